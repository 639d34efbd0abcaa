#!/usr/bin/env bash
# Re-creates the items' own sounds (assets/sounds/items/), by synthesis only with
# sox: the control panel's sound button plays one of these for an item whose name
# matches a pattern of assets/item-sounds.json. Nothing is sampled or downloaded.
#
#   tools/make-item-sounds.sh
#
# Output: mono 16-bit PCM, 44.1 kHz, each under a second, peaking at -12 dBFS
# (softer than the effects: they play on every press of the button), with short
# fades at both ends so none starts or stops with a click. Noise uses sox's fixed
# random seed (-R), so a run gives the same files every time.
set -euo pipefail
cd "$(dirname "$0")/.."

command -v sox >/dev/null || { echo "sox missing: apt-get install sox" >&2; exit 1; }
command -v oggenc >/dev/null || { echo "oggenc missing: apt-get install vorbis-tools" >&2; exit 1; }

OUT=assets/sounds/items
SR=44100
PEAK=-12
mkdir -p "$OUT"
T=$(mktemp -d)
trap 'rm -rf "$T"' EXIT

FL=(-e floating-point -b 32)
S() { sox -R -D -V2 "$@"; }
# gen OUT EFFECTS...       a mono working file from nothing (synth first)
gen() { local o=$1; shift; S -r $SR -c 1 -n "${FL[@]}" "$T/$o.wav" "$@"; }
# cat_ OUT IN...           working files one after another
cat_() { local o=$1; shift; local a=(); for f in "$@"; do a+=("$T/$f.wav"); done; S "${a[@]}" "${FL[@]}" "$T/$o.wav"; }
# mix OUT IN...            working files summed
mix() { local o=$1; shift; local a=(); for f in "$@"; do a+=("$T/$f.wav"); done; S -m "${a[@]}" "${FL[@]}" "$T/$o.wav"; }
# done_ IN NAME FADEIN FADEOUT   the finished sound: fades, then peak at $PEAK dBFS, 16-bit, kept as Ogg Vorbis
# like the game's other sounds (quality 6, a fixed stream serial so runs are alike byte for byte)
done_() {
  S "$T/$1.wav" -b 16 -e signed-integer "$T/$2.final.wav" fade t "$3" 0 "$4" gain -n $PEAK
  oggenc -Q -q 6 -s 1 -o "$OUT/$2.ogg" "$T/$2.final.wav"
}

# lamp: a switch's small click, the spring's faint ring after it
gen lc1 synth 0.012 noise vol 0.3 highpass 1800 lowpass 6000 fade t 0.001 0 0.008
gen lc2 synth 0.09 sine 2400 fade l 0 0.09 0.088 vol 0.15
gen lpad synth 0.05 sine 0 vol 0
mix lclick lc1 lc2
cat_ lamp lpad lclick lpad
done_ lamp lamp_click 0.004 0.02

# tap: a short run of water, a bright trickle over a soft rush
gen w1 synth 0.75 pinknoise vol 0.3 bandpass 1400 900 tremolo 11 60 vol 0.8
gen w2 synth 0.75 brownnoise vol 0.3 lowpass 700 vol 0.6
mix water w1 w2
done_ water tap_water 0.08 0.2

# cat: a contented purr, a low rumble breathing in and out
gen p1 synth 0.9 brownnoise vol 0.3 lowpass 320 tremolo 24 90
gen p2 synth 0.9 sine 48 tremolo 24 80 vol 0.35
mix purr p1 p2
S "$T/purr.wav" "${FL[@]}" "$T/purr2.wav" tremolo 1.3 60
done_ purr2 cat_purr 0.12 0.25

# dog: a small, friendly woof
gen b1 synth 0.2 sawtooth 560-300 vol 0.3 lowpass 1300 overdrive 6 fade q 0.01 0.2 0.12
gen b2 synth 0.2 sine 280-180 vol 0.7 fade q 0.01 0.2 0.12
mix woof b1 b2
gen wpad synth 0.04 sine 0 vol 0
cat_ woof2 wpad woof wpad
done_ woof2 dog_woof 0.004 0.03

# bell: a little hand bell's ring, its overtones dying first
gen r1 synth 0.9 sine 1320 fade l 0 0.9 0.88
gen r2 synth 0.9 sine 2650 fade l 0 0.5 0.49 vol 0.5
gen r3 synth 0.9 sine 3960 fade l 0 0.3 0.29 vol 0.25
mix ring r1 r2 r3
S "$T/ring.wav" "${FL[@]}" "$T/ring2.wav" tremolo 6 15
done_ ring2 bell_ring 0.003 0.1

# clock: tick, then a lower tock
gen tick synth 0.03 noise vol 0.3 bandpass 3200 600 fade t 0.001 0.03 0.025
gen tock synth 0.04 noise vol 0.3 bandpass 1300 400 fade t 0.001 0.04 0.035
gen tgap synth 0.3 sine 0 vol 0
gen tend synth 0.2 sine 0 vol 0
cat_ ticktock tgap tick tgap tock tend
done_ ticktock clock_ticktock 0.01 0.05

# bird: two quick chirps and a shorter third
gen c1 synth 0.07 sine 2600-4200 fade q 0.005 0.07 0.03
gen c2 synth 0.05 sine 2900-4400 fade q 0.005 0.05 0.02
gen cgap synth 0.06 sine 0 vol 0
cat_ chirp c1 cgap c1 cgap c2 cgap
done_ chirp bird_chirp 0.004 0.03

# fish, kettle, soap: two round bubbles rising
gen u1 synth 0.09 sine 320-980 fade q 0.004 0.09 0.05
gen u2 synth 0.07 sine 420-1200 fade q 0.004 0.07 0.04
gen ugap synth 0.08 sine 0 vol 0
cat_ bubble u1 ugap u2 ugap
done_ bubble bubble 0.004 0.04

# toys and ducks: a rubber squeak, up and a little back down
gen q1 synth 0.28 square 900-1500 vol 0.2 lowpass 2600 fade q 0.02 0.28 0.1
gen q2 synth 0.28 sine 900-1500 vol 0.3 fade q 0.02 0.28 0.1
mix squeak q1 q2
S "$T/squeak.wav" "${FL[@]}" "$T/squeak2.wav" bend 0.14,-300,0.12
done_ squeak2 squeak 0.006 0.04

# cups, pots, plates: a glassy clink
gen k1 synth 0.5 sine 3150 fade l 0 0.5 0.49
gen k2 synth 0.5 sine 4480 fade l 0 0.3 0.29 vol 0.6
gen k3 synth 0.5 sine 6120 fade l 0 0.15 0.14 vol 0.35
gen k4 synth 0.006 noise vol 0.2 highpass 4000
mix clink k1 k2 k3 k4
done_ clink clink 0.002 0.06

echo "wrote $(ls "$OUT"/*.ogg | wc -l) item sounds into $OUT"
