#!/usr/bin/env bash
# Re-creates every sound of the game from scratch, by synthesis only:
# sox (tones, noise, filters, envelopes, reverb) and espeak-ng (the cheers),
# then oggenc to keep them small. Nothing is sampled or downloaded.
#
#   tools/make-sounds.sh            write every sound
#   tools/make-sounds.sh sfx        only the effect sounds
#   tools/make-sounds.sh vo         only the voice-over cheers
#   tools/make-sounds.sh loops      only the room ambiences and the menu music
#
# Output: Ogg Vorbis (quality 6) of 16-bit, 44.1 kHz sound. Effects and cheers are mono and peak at
# -3 dBFS; ambiences and the menu music are stereo, seamless loops.
# Noise uses sox's fixed random seed (-R) and every "random" choice comes from a
# small seeded generator below, so a run gives the same files every time.
set -euo pipefail
cd "$(dirname "$0")/.."

command -v sox >/dev/null || { echo "sox missing: apt-get install sox" >&2; exit 1; }
command -v espeak-ng >/dev/null || { echo "espeak-ng missing: apt-get install espeak-ng" >&2; exit 1; }
command -v oggenc >/dev/null || { echo "oggenc missing: apt-get install vorbis-tools" >&2; exit 1; }

WHAT=${1:-all}
SND=assets/sounds
ROOMS=assets/rooms
SR=44100
AMB_RMS=-15        # loudness (dB RMS) the room ambiences aim for ...
AMB_PEAK=-4        # ... but their peaks never go above this (dBFS); with these soft,
                   # tonal loops the peak limit wins and they land near -19..-23 dB RMS
mkdir -p "$SND"

T=$(mktemp -d)
# KEEP=1 keeps the working files (their folder is printed) to look at single layers
if [ -n "${KEEP:-}" ]; then echo "working files: $T"; else trap 'rm -rf "$T"' EXIT; fi
mkdir -p "$T/c"

FL=(-e floating-point -b 32)           # working format: float, so nothing clips in between
S() { sox -R -D -V2 "$@"; }            # fixed random seed, no dither, warnings on

# gen OUT EFFECTS...          make a mono working file from nothing (use synth first)
gen() { local o=$1; shift; S -r $SR -c 1 -n "${FL[@]}" "$o" "$@"; }
# fx IN OUT EFFECTS...        process a working file
fx() { local i=$1 o=$2; shift 2; S "$i" "${FL[@]}" "$o" "$@"; }
# mixv OUT VOL FILE [VOL FILE]...   sum files with the given volumes
mixv() {
  local o=$1; shift; local a=()
  while (($#)); do a+=(-v "$1" "$2"); shift 2; done
  if ((${#a[@]} == 2)); then S "${a[1]}" "${FL[@]}" "$o" vol "${a[0]}"; else S -m "${a[@]}" "${FL[@]}" "$o"; fi
}
# cat_ OUT FILE... concatenate
cat_() { local o=$1; shift; S "$@" "${FL[@]}" "$o"; }
# ogg IN.wav OUT.ogg   the finished 16-bit sound as the game ships it: Vorbis quality 6 keeps it alike to the
# ear at about a tenth of the size; a fixed stream serial keeps runs alike byte for byte
ogg() { oggenc -Q -q 6 -s 1 -o "$2" "$1"; }

# ---- small deterministic random generator ---------------------------------
SEED=1
seed() { SEED=$1; }
# rf LOW HIGH -> RF, a number between LOW and HIGH
rf() {
  SEED=$(( (SEED * 1103515245 + 12345) & 0x7fffffff ))
  RF=$(awk -v r=$SEED -v a="$1" -v b="$2" 'BEGIN{printf "%.4f", a+(b-a)*r/2147483648}')
}
# pick WORD... -> PK, one of the words
pick() {
  SEED=$(( (SEED * 1103515245 + 12345) & 0x7fffffff ))
  local a=("$@"); PK=${a[$(( (SEED >> 8) % ${#a[@]} ))]}
}
hz() { awk -v m="$1" 'BEGIN{printf "%.4f", 440*2^((m-69)/12)}'; }
calc() { awk "BEGIN{printf \"%.6f\", $*}"; }

# ---- sound building blocks -------------------------------------------------
# tone OUT FREQ DUR [WAVE] [ATTACK]   tone that dies away (exponentially) over DUR
tone() { gen "$1" synth "$3" "${4:-sine}" "$2" vol 0.5 fade h "${5:-0.002}" fade l 0 "$3" "$3"; }

# noise OUT DUR [COLOUR] [OFFSET]   noise; OFFSET picks another stretch of the seeded stream
noise() { gen "$1" synth "$(calc "$2 + ${4:-0}")" "${3:-whitenoise}" vol 0.5 trim "${4:-0}"; }

# bell OUT FREQ ATTACK "RATIO:GAIN:DUR ..."   additive tone, each partial with its own decay
bell() {
  local o=$1 f=$2 at=$3 k=0 parts=()
  for p in $4; do
    IFS=: read -r r g d <<<"$p"
    tone "$T/bp$k.wav" "$(calc "$f * $r")" "$d" sine "$at"
    parts+=("$g" "$T/bp$k.wav"); k=$((k + 1))
  done
  mixv "$o" "${parts[@]}"
}

# chirp OUT SEGSAMPLES F0 F1 F2...   smooth sine following a pitch contour (phase continuous)
chirp() {
  local o=$1 seg=$2; shift 2; local a=()
  while read -r f0 f1 ph; do
    a+=("|sox -R -D -V1 -r $SR -c 1 -n -p synth ${seg}s sine $f0:$f1 0 $ph vol 0.5")
  done < <(awk -v seg="$seg" -v sr=$SR 'BEGIN{ph=0; for(i=1;i<ARGC-1;i++){a=ARGV[i]; b=ARGV[i+1];
           printf "%s %s %.6f\n", a, b, ph*100; ph += (a+b)/2*seg/sr; ph -= int(ph)} }' "$@")
  if ((${#a[@]} == 1)); then S "${a[0]}" "${FL[@]}" "$o"; else S "${a[@]}" "${FL[@]}" "$o"; fi
}

# swish OUT DUR F0 F1 [BANDS] [Q] [OFFSET]   noise whose colour glides from F0 to F1 (Hz)
swish() {
  local o=$1 d=$2 f0=$3 f1=$4 n=${5:-8} q=${6:-1.2} off=${7:-0} parts=() i
  local step seg
  step=$(calc "$d / ($n + 1)"); seg=$(calc "2 * $d / ($n + 1)")
  for ((i = 0; i < n; i++)); do
    local fc st
    fc=$(calc "$f0 * ($f1 / $f0) ^ ($i / ($n - 1))"); st=$(calc "$i * $step")
    noise "$T/sw$i.wav" "$(calc "$seg + 0.05")" whitenoise "$(calc "$off + $i * 0.37")"
    fx "$T/sw$i.wav" "$T/swb$i.wav" bandpass "$fc" "${q}q" trim 0.02 "$seg" fade h "$(calc "$seg / 2")" -0 "$(calc "$seg / 2")" pad "$st"
    parts+=(1 "$T/swb$i.wav")
  done
  mixv "$T/swm.wav" "${parts[@]}"
  fx "$T/swm.wav" "$o" norm -6
}

# finish IN NAME [EFFECTS...]   write assets/sounds/NAME.ogg: mono, 16 bit, trimmed tail, -3 dBFS peak
finish() {
  local i=$1 n=$2; shift 2
  S "$i" "${FL[@]}" -c 1 -r $SR "$T/fin.wav" "$@" highpass 40 norm -3 reverse silence 1 0.0005 -70d reverse
  S "$T/fin.wav" -b 16 -e signed-integer "$T/fin16.wav" fade t 0.001 -0 0.004 norm -3
  [ "$(soxi -s "$T/fin16.wav")" -gt 0 ] || { echo "$n came out empty" >&2; exit 1; }
  ogg "$T/fin16.wav" "$SND/$n.ogg"
  printf '  %-22s %ss\n' "$n.ogg" "$(soxi -D "$T/fin16.wav")"
}

# ---- events on a time line (for chimes and music) ------------------------
EV=()
# ev FILE START GAIN [PAN]   PAN -1 (left) .. 1 (right); without PAN the event is mono
ev() {
  local rm=""
  if [ -n "${4:-}" ]; then
    rm=$(awk -v p="$4" 'BEGIN{a=(p+1)*atan2(1,1); printf "remix 1v%.4f 1v%.4f", cos(a), sin(a)}')
  fi
  EV+=("|sox -R -D -V1 $1 -p vol $3 $rm pad $2")
}
# render OUT SAMPLES CHANNELS   mix every event into one file of exactly SAMPLES (then clears EV)
render() {
  local o=$1 len=$2 ch=$3 i=0 k=0 chunk parts=()
  while ((i < ${#EV[@]})); do
    chunk=(-v 1 "|sox -V1 -r $SR -c $ch -n -p trim 0 1000s")
    for e in "${EV[@]:i:24}"; do chunk+=(-v 1 "$e"); done
    S -m "${chunk[@]}" "${FL[@]}" "$T/rc$k.wav"
    parts+=(-v 1 "$T/rc$k.wav"); i=$((i + 24)); k=$((k + 1))
  done
  parts+=(-v 1 "|sox -V1 -r $SR -c $ch -n -p trim 0 ${len}s")
  S -m "${parts[@]}" "${FL[@]}" "$o" trim 0 "${len}s"
  EV=()
}
# fold IN OUT SAMPLES   wrap everything after SAMPLES back onto the start, so the file loops
fold() {
  local n
  n=$(soxi -s "$1")
  if ((n > $3)); then
    S -m -v 1 "|sox -V1 $1 -p trim 0 $3s" -v 1 "|sox -V1 $1 -p trim $3s" "${FL[@]}" "$2"
  else
    S "$1" "${FL[@]}" "$2" pad 0 "$(($3 - n))s"
  fi
}
# cyc IN OUT SAMPLES EFFECTS...   apply effects to a looping file so the result still loops:
# three copies in a row go through the effects, the middle copy is kept
cyc() { local i=$1 o=$2 n=$3; shift 3; S "$i" "${FL[@]}" "$o" repeat 2 "$@" trim "${n}s" "${n}s"; }
# layer OUT SAMPLES CHANNELS [EFFECTS...]   render the events as one seamless loop
layer() {
  local o=$1 n=$2 ch=$3; shift 3
  render "$T/ly_r.wav" $((n * 2)) "$ch"
  fold "$T/ly_r.wav" "$T/ly_f.wav" "$n"
  if (($#)); then cyc "$T/ly_f.wav" "$o" "$n" "$@"; else mv "$T/ly_f.wav" "$o"; fi
}
# drone OUT SAMPLES FREQ   steady stereo sine tuned to a whole number of cycles per loop
drone() {
  local f
  f=$(calc "int($3 * $2 / $SR + 0.5) * $SR / $2")
  S -r $SR -c 2 -n "${FL[@]}" "$1" synth "$2s" sine "$f" sine "$f" 0 25 vol 0.5
}
# lvl IN OUT rms|pk DB   set a layer to a given RMS or peak level, so layers mix in fixed proportions
lvl() {
  local v g
  v=$(sox "$1" -n stats 2>&1 | awk -v m="$3" 'm=="rms" && /RMS lev dB/{print $4} m=="pk" && /Pk lev dB/{print $4}')
  g=$(calc "$4 - ($v)")
  S "$1" "${FL[@]}" "$2" gain "$g"
}
# mixl OUT FILE rms|pk DB [FILE rms|pk DB]...   level each layer, then add them up
mixl() {
  local o=$1 k=0 a=(); shift
  # (everything 12 dB lower than asked, to leave room for the sum; the loop is levelled at the end)
  while (($#)); do lvl "$1" "$T/ml$k.wav" "$2" "$(calc "$3 - 12")"; a+=(1 "$T/ml$k.wav"); k=$((k + 1)); shift 3; done
  mixv "$o" "${a[@]}"
}
# loop_out IN FILE PEAK_DB|amb   write a loop; "amb" levels it for ambience (no fades: it must loop)
loop_out() {
  local i=$1 o=$2 mode=$3 rms pk g
  mkdir -p "$(dirname "$o")"
  if [ "$mode" = amb ]; then
    # round off the loudest note onsets a little so the loop sits evenly under everything
    lvl "$i" "$T/lo.wav" pk -6
    cyc "$T/lo.wav" "$T/lc.wav" "$(soxi -s "$i")" compand 0.001,0.25 6:-80,-80,-30,-30,0,-15 0 -20
    i=$T/lc.wav
    read -r rms pk < <(sox "$i" -n stats 2>&1 | awk '/RMS lev dB/{r=$4} /Pk lev dB/{p=$4} END{print r, p}')
    g=$(awk -v r="$rms" -v p="$pk" -v tr="$AMB_RMS" -v tp="$AMB_PEAK" 'BEGIN{g=tr-r; if (p+g>tp) g=tp-p; printf "%.3f", g}')
    S "$i" -b 16 -e signed-integer -r $SR "$T/loop16.wav" gain "$g"
  else
    S "$i" -b 16 -e signed-integer -r $SR "$T/loop16.wav" gain -n "$mode"
  fi
  [ "$(soxi -s "$T/loop16.wav")" = "$(soxi -s "$1")" ] || { echo "$o: wrong length" >&2; exit 1; }
  ogg "$T/loop16.wav" "$o"
  printf '  %-34s %ss\n' "$o" "$(soxi -D "$T/loop16.wav")"
}

# ============================================================================
# Effect sounds
# ============================================================================
make_sfx() {
  echo "effects:"

  # place: an item lands, a soft wooden "tok"
  tone "$T/a.wav" 560/380 0.13 sine 0.001
  tone "$T/b.wav" 1320 0.045 sine 0.0005
  tone "$T/c.wav" 170/120 0.11 sine 0.002
  noise "$T/n.wav" 0.02 whitenoise 0.1
  fx "$T/n.wav" "$T/d.wav" bandpass 2600 1.5q fade l 0 0.02 0.02
  mixv "$T/m.wav" 1 "$T/a.wav" 0.35 "$T/b.wav" 0.7 "$T/c.wav" 0.5 "$T/d.wav"
  fx "$T/m.wav" "$T/x.wav" lowpass 4500 pad 0 0.12 reverb 18 60 20 100 0 -4
  finish "$T/x.wav" place

  # pickup: a soft lifting "bloop"
  gen "$T/a.wav" synth 0.15 sine 300/880 vol 0.5 fade h 0.006 -0 0.12
  gen "$T/b.wav" synth 0.15 sine 600/1760 vol 0.5 fade h 0.006 -0 0.1
  mixv "$T/m.wav" 1 "$T/a.wav" 0.12 "$T/b.wav"
  fx "$T/m.wav" "$T/x.wav" lowpass 5000 pad 0 0.1 reverb 20 50 25 100 0 -5
  finish "$T/x.wav" pickup

  # drop: let go, a falling "bwup" with a tiny bounce
  gen "$T/a.wav" synth 0.13 sine 720/300 vol 0.5 fade h 0.004 0.13 0.07
  tone "$T/b.wav" 420/300 0.1 sine 0.001
  tone "$T/c.wav" 150/100 0.12 sine 0.003
  fx "$T/b.wav" "$T/b2.wav" pad 0.1
  fx "$T/b.wav" "$T/b3.wav" pad 0.19 vol 0.35
  fx "$T/c.wav" "$T/c2.wav" pad 0.1
  mixv "$T/m.wav" 0.8 "$T/a.wav" 0.8 "$T/b2.wav" 0.6 "$T/b3.wav" 0.6 "$T/c2.wav"
  fx "$T/m.wav" "$T/x.wav" lowpass 4000 pad 0 0.1 reverb 18 60 20 100 0 -5
  finish "$T/x.wav" drop

  # bin: a papery whoosh down into the bin, then the lid clacks shut (and bounces once)
  swish "$T/w.wav" 0.34 3400 700 9 1.0 2
  fx "$T/w.wav" "$T/w2.wav" tremolo 31 45 fade h 0.12 -0 0.12 lowpass 6000
  tone "$T/a.wav" 980/760 0.05 sine 0.0005
  tone "$T/b.wav" 2300 0.02 sine 0.0005
  noise "$T/n.wav" 0.025 whitenoise 0.7
  fx "$T/n.wav" "$T/d.wav" bandpass 2000 1.2q fade l 0 0.025 0.025
  mixv "$T/k.wav" 1 "$T/a.wav" 0.4 "$T/b.wav" 0.9 "$T/d.wav"
  fx "$T/k.wav" "$T/k1.wav" pad 0.33
  fx "$T/k.wav" "$T/k2.wav" pad 0.42 vol 0.3
  mixv "$T/m.wav" 0.8 "$T/w2.wav" 0.8 "$T/k1.wav" 0.8 "$T/k2.wav"
  fx "$T/m.wav" "$T/x.wav" lowpass 6500 pad 0 0.15 reverb 20 60 30 100 0 -4
  finish "$T/x.wav" bin

  # surface_change: two brushy strokes, like a paint roller going up and down
  swish "$T/s1.wav" 0.3 900 2300 8 0.9 5
  swish "$T/s2.wav" 0.32 2100 1000 8 0.9 9
  fx "$T/s1.wav" "$T/t1.wav" tremolo 17 35 fade h 0.08 -0 0.1
  fx "$T/s2.wav" "$T/t2.wav" tremolo 19 35 fade h 0.08 -0 0.12 pad 0.24
  mixv "$T/m.wav" 1 "$T/t1.wav" 0.9 "$T/t2.wav"
  fx "$T/m.wav" "$T/x.wav" lowpass 5500 highpass 300 pad 0 0.12 reverb 25 50 30 100 0 -5
  finish "$T/x.wav" surface_change

  # sparkles: three magical chime variants
  local CH="1:1:0.75 2.756:0.3:0.22 5.404:0.12:0.08" m t i parts
  parts=(); i=0
  for nt in "84 0" "88 0.06" "91 0.12" "96 0.18"; do
    read -r m t <<<"$nt"
    bell "$T/bb.wav" "$(hz "$m")" 0.001 "$CH"; fx "$T/bb.wav" "$T/sp$i.wav" pad "$t"
    parts+=(0.5 "$T/sp$i.wav"); i=$((i + 1))
  done
  mixv "$T/m.wav" "${parts[@]}"
  fx "$T/m.wav" "$T/y.wav" highpass 500 pad 0 0.3 reverb 40 40 50 100 0 -3
  fx "$T/y.wav" "$T/x.wav" trim 0 0.95 fade t 0 -0 0.25
  finish "$T/x.wav" sparkle_1

  parts=(); i=0
  for nt in "98 0" "95 0.035" "93 0.07" "91 0.105" "88 0.14" "86 0.175" "84 0.21"; do
    read -r m t <<<"$nt"
    bell "$T/bb.wav" "$(hz "$m")" 0.001 "1:1:0.6 2.756:0.3:0.18 5.404:0.1:0.06"; fx "$T/bb.wav" "$T/sp$i.wav" pad "$t"
    parts+=(0.45 "$T/sp$i.wav"); i=$((i + 1))
  done
  mixv "$T/m.wav" "${parts[@]}"
  fx "$T/m.wav" "$T/y.wav" highpass 500 pad 0 0.3 reverb 45 40 50 100 0 -3
  fx "$T/y.wav" "$T/x.wav" trim 0 0.9 fade t 0 -0 0.25
  finish "$T/x.wav" sparkle_2

  parts=(); i=0
  for nt in "88 0" "95 0.01" "91 0.13" "98 0.14" "100 0.27"; do
    read -r m t <<<"$nt"
    bell "$T/bb.wav" "$(hz "$m")" 0.001 "$CH"; fx "$T/bb.wav" "$T/sp$i.wav" pad "$t"
    parts+=(0.45 "$T/sp$i.wav"); i=$((i + 1))
  done
  noise "$T/n.wav" 0.6 whitenoise 1.3
  fx "$T/n.wav" "$T/d.wav" highpass 6000 lowpass 11000 tremolo 23 80 fade h 0.1 -0 0.4 vol 0.07
  mixv "$T/m.wav" "${parts[@]}" 1 "$T/d.wav"
  fx "$T/m.wav" "$T/y.wav" highpass 500 pad 0 0.3 reverb 40 40 50 100 0 -3
  fx "$T/y.wav" "$T/x.wav" trim 0 0.95 fade t 0 -0 0.25
  finish "$T/x.wav" sparkle_3

  # shutter: a friendly little "ch-chik"
  noise "$T/n.wav" 0.012 whitenoise 2.1
  fx "$T/n.wav" "$T/a.wav" bandpass 3600 1.2q fade l 0 0.012 0.012
  tone "$T/b.wav" 1700 0.03 sine 0.0005
  swish "$T/w.wav" 0.06 2200 5200 5 1.2 3
  fx "$T/w.wav" "$T/w2.wav" fade h 0.02 -0 0.03 vol 0.4 pad 0.01
  noise "$T/n.wav" 0.016 whitenoise 2.4
  fx "$T/n.wav" "$T/c.wav" bandpass 2400 1.2q fade l 0 0.016 0.016
  tone "$T/d.wav" 1150 0.04 sine 0.0005
  mixv "$T/k2.wav" 1 "$T/c.wav" 0.5 "$T/d.wav"
  fx "$T/k2.wav" "$T/k3.wav" pad 0.075
  mixv "$T/m.wav" 1 "$T/a.wav" 0.4 "$T/b.wav" 0.7 "$T/w2.wav" 0.9 "$T/k3.wav"
  fx "$T/m.wav" "$T/x.wav" lowpass 7000 pad 0 0.12 reverb 22 50 25 100 0 -4
  finish "$T/x.wav" shutter

  # buttons: soft pops
  gen "$T/a.wav" synth 0.06 sine 640/420 vol 0.5 fade h 0.001 fade l 0 0.06 0.06
  noise "$T/n.wav" 0.004 whitenoise 3.0
  fx "$T/n.wav" "$T/d.wav" highpass 2500 fade l 0 0.004 0.004
  mixv "$T/m.wav" 1 "$T/a.wav" 0.15 "$T/d.wav"
  fx "$T/m.wav" "$T/x.wav" lowpass 5000 pad 0 0.03 reverb 12 60 15 100 0 -6
  finish "$T/x.wav" button_down

  gen "$T/a.wav" synth 0.055 sine 560/820 vol 0.5 fade h 0.002 fade l 0 0.055 0.055
  mixv "$T/m.wav" 1 "$T/a.wav" 0.1 "$T/d.wav"
  fx "$T/m.wav" "$T/x.wav" lowpass 5000 pad 0 0.03 reverb 12 60 15 100 0 -6
  finish "$T/x.wav" button_up

  gen "$T/a.wav" synth 0.08 sine 420/900 vol 0.5 fade h 0.002 fade l 0 0.08 0.08
  tone "$T/b.wav" 1320 0.06 sine 0.001
  fx "$T/b.wav" "$T/b2.wav" pad 0.035
  mixv "$T/m.wav" 1 "$T/a.wav" 0.3 "$T/b2.wav" 0.12 "$T/d.wav"
  fx "$T/m.wav" "$T/x.wav" lowpass 5500 pad 0 0.04 reverb 14 60 15 100 0 -6
  finish "$T/x.wav" button_pressed

  # grow / shrink: little springy boings, up and down
  local up=() down=() k f
  for ((k = 0; k <= 36; k++)); do
    f=$(awk -v k=$k 'BEGIN{x=k/36; b=260*(3^x); w=1+0.09*sin(k*1.9)*(1-x); printf "%.2f", b*w}')
    up+=("$f")
  done
  for ((k = 0; k <= 36; k++)); do
    f=$(awk -v k=$k 'BEGIN{x=k/36; b=780/(3^x); w=1+0.09*sin(k*1.9)*(1-x); printf "%.2f", b*w}')
    down+=("$f")
  done
  chirp "$T/a.wav" 441 "${up[@]}"
  fx "$T/a.wav" "$T/b.wav" fade t 0.01 -0 0.3 lowpass 4000
  fx "$T/b.wav" "$T/c.wav" speed 2 vol 0.15
  mixv "$T/m.wav" 1 "$T/b.wav" 1 "$T/c.wav"
  fx "$T/m.wav" "$T/x.wav" pad 0 0.1 reverb 18 50 20 100 0 -6
  finish "$T/x.wav" control_grow

  chirp "$T/a.wav" 441 "${down[@]}"
  fx "$T/a.wav" "$T/b.wav" fade t 0.01 -0 0.3 lowpass 4000
  fx "$T/b.wav" "$T/c.wav" speed 2 vol 0.15
  mixv "$T/m.wav" 1 "$T/b.wav" 1 "$T/c.wav"
  fx "$T/m.wav" "$T/x.wav" pad 0 0.1 reverb 18 50 20 100 0 -6
  finish "$T/x.wav" control_shrink

  # mirror: a quick "fwip", up and back down, as the item flips over
  swish "$T/w.wav" 0.16 900 4200 7 1.4 4
  fx "$T/w.wav" "$T/w2.wav" fade h 0.04 -0 0.08
  gen "$T/a.wav" synth 0.1 sine 500/1500 vol 0.5 fade h 0.01 -0 0.06
  gen "$T/b.wav" synth 0.09 sine 1300/700 vol 0.5 fade h 0.01 -0 0.06
  fx "$T/b.wav" "$T/b2.wav" pad 0.085
  mixv "$T/m.wav" 1 "$T/w2.wav" 0.3 "$T/a.wav" 0.22 "$T/b2.wav"
  fx "$T/m.wav" "$T/x.wav" lowpass 7000 pad 0 0.1 reverb 20 50 20 100 0 -6
  finish "$T/x.wav" control_mirror

  # delete: a soft "poof" of dust
  noise "$T/n.wav" 0.45 pinknoise 4.0
  fx "$T/n.wav" "$T/a.wav" lowpass 1600 fade h 0.012 fade l 0 0.45 0.45
  swish "$T/w.wav" 0.28 2600 500 7 1.0 6
  fx "$T/w.wav" "$T/w2.wav" fade h 0.01 -0 0.2 vol 0.6
  tone "$T/c.wav" 200/80 0.16 sine 0.004
  mixv "$T/m.wav" 0.8 "$T/a.wav" 0.8 "$T/w2.wav" 0.7 "$T/c.wav"
  fx "$T/m.wav" "$T/x.wav" lowpass 5000 pad 0 0.2 reverb 35 50 40 100 0 -3
  finish "$T/x.wav" control_delete

  # effect: a cute magic "whee-ding": a wobbly rising whistle and two chimes
  local wh=()
  for ((k = 0; k <= 24; k++)); do
    wh+=("$(awk -v k=$k 'BEGIN{x=k/24; printf "%.2f", 520*(2.4^x)*(1+0.045*sin(k*2.3))}')")
  done
  chirp "$T/a.wav" 441 "${wh[@]}"
  fx "$T/a.wav" "$T/b.wav" fade h 0.03 -0 0.08 lowpass 5000
  bell "$T/c.wav" "$(hz 96)" 0.001 "$CH"
  bell "$T/d.wav" "$(hz 100)" 0.001 "$CH"
  fx "$T/c.wav" "$T/c2.wav" pad 0.2
  fx "$T/d.wav" "$T/d2.wav" pad 0.28
  noise "$T/n.wav" 0.45 whitenoise 5.0
  fx "$T/n.wav" "$T/e.wav" highpass 6000 lowpass 11000 tremolo 27 85 fade h 0.05 -0 0.3 vol 0.06 pad 0.18
  mixv "$T/m.wav" 0.5 "$T/b.wav" 0.45 "$T/c2.wav" 0.4 "$T/d2.wav" 1 "$T/e.wav"
  fx "$T/m.wav" "$T/y.wav" highpass 250 pad 0 0.25 reverb 35 45 40 100 0 -3
  fx "$T/y.wav" "$T/x.wav" trim 0 0.85 fade t 0 -0 0.2
  finish "$T/x.wav" control_effect

  # tab: a light tick
  tone "$T/a.wav" 1650 0.035 sine 0.0005
  tone "$T/b.wav" 2480 0.015 sine 0.0005
  noise "$T/n.wav" 0.003 whitenoise 6.0
  fx "$T/n.wav" "$T/d.wav" highpass 3000 fade l 0 0.003 0.003
  mixv "$T/m.wav" 1 "$T/a.wav" 0.35 "$T/b.wav" 0.3 "$T/d.wav"
  fx "$T/m.wav" "$T/x.wav" lowpass 6000 pad 0 0.04 reverb 12 60 15 100 0 -6
  finish "$T/x.wav" tab
}

# ============================================================================
# Voice-over cheers
# ============================================================================
# vo NAME TEXT [PITCH] [SPEED]
vo() {
  local n=$1 text=$2 p=${3:-68} s=${4:-135}
  # a warm, light voice, and the same voice again a little higher to double it
  espeak-ng -v en+f4 -p "$p" -s "$s" -w "$T/v1.wav" "$text"
  espeak-ng -v en+f4 -p "$((p + 6))" -s "$s" -w "$T/v2.wav" "$text"
  local clean=(rate -v $SR silence 1 0.005 -50d reverse silence 1 0.005 -50d reverse)
  fx "$T/v1.wav" "$T/va.wav" "${clean[@]}" pitch 160 tempo -s 0.94
  fx "$T/v2.wav" "$T/vb.wav" "${clean[@]}" pitch 175 tempo -s 0.94 pad 0.014
  mixv "$T/vm.wav" 1 "$T/va.wav" 0.32 "$T/vb.wav"
  fx "$T/vm.wav" "$T/vx.wav" norm -10 highpass 130 equalizer 250 1.2q 2.5 equalizer 4800 1q -4 lowpass 6500 \
    norm -6 chorus 0.8 0.85 38 0.22 0.3 2 -s \
    compand 0.005,0.12 -70,-70,-40,-34,-20,-16,0,-8 0 -70 0.01 \
    pad 0.02 0.4 reverb 20 55 35 100 8 -6
  fx "$T/vx.wav" "$T/vy.wav" fade h 0.008 -0 0.12
  finish "$T/vy.wav" "$n"
}

make_vo() {
  echo "voice-over:"
  vo vo_wow "Wow!" 72 120
  vo vo_great "Great!" 68 130
  vo vo_awesome "Awesome!" 70 135
  vo vo_beautiful "Beautiful!" 66 135
  vo vo_nice "Nice!" 70 125
  vo vo_well_done "Well done!" 66 130
  vo vo_fantastic "Fantastic!" 68 140
  vo vo_lovely "Lovely!" 68 130
}

# ============================================================================
# Loops: room ambiences and menu music
# ============================================================================
# instrument notes, made once per pitch and kept in $T/c
mbox() {  # music box tine
  local f="$T/c/mb$1.wav"
  [ -f "$f" ] || bell "$f" "$(hz "$1")" 0.002 "1:1:2.6 2:0.22:1.0 3:0.08:0.45 5.2:0.05:0.15"
  echo "$f"
}
glock() {  # soft glockenspiel
  local f="$T/c/gl$1.wav"
  [ -f "$f" ] || bell "$f" "$(hz "$1")" 0.002 "1:1:1.5 2.756:0.22:0.4 5.404:0.08:0.12"
  echo "$f"
}
chime() {  # thin chime
  local f="$T/c/ch$1.wav"
  [ -f "$f" ] || bell "$f" "$(hz "$1")" 0.001 "1:1:2.4 2.756:0.25:0.7 5.404:0.08:0.2"
  echo "$f"
}
mallet() {  # wooden mallet, for short chords
  local f="$T/c/ml$1.wav"
  [ -f "$f" ] || bell "$f" "$(hz "$1")" 0.003 "1:1:0.55 4:0.14:0.12 10:0.03:0.03"
  echo "$f"
}
epiano() {  # warm electric-piano-like tone
  local f="$T/c/ep$1.wav"
  [ -f "$f" ] || bell "$f" "$(hz "$1")" 0.006 "1:1:4.0 2:0.3:1.6 3:0.07:0.7 7:0.012:0.2"
  echo "$f"
}
bass() {  # round soft bass
  local f="$T/c/bs$1.wav"
  [ -f "$f" ] || bell "$f" "$(hz "$1")" 0.008 "1:1:1.1 2:0.25:0.45 3:0.06:0.2"
  echo "$f"
}
# padn MIDI DUR ATTACK RELEASE   soft held note (two slightly detuned sines and an octave)
padn() {
  local f="$T/c/pd$1_$2_$3_$4.wav" fr
  if [ ! -f "$f" ]; then
    fr=$(hz "$1")
    gen "$T/pa.wav" synth "$2" sine "$fr" vol 0.5
    gen "$T/pb.wav" synth "$2" sine "$(calc "$fr * 1.0035")" vol 0.5
    gen "$T/pc.wav" synth "$2" triangle "$(calc "$fr * 2")" vol 0.5
    mixv "$T/pm.wav" 1 "$T/pa.wav" 0.7 "$T/pb.wav" 0.08 "$T/pc.wav"
    fx "$T/pm.wav" "$f" lowpass 1800 fade h "$3" -0 "$4"
  fi
  echo "$f"
}

# the bedroom: a gentle music box lullaby over a soft pad (12 s, 80 bpm)
amb_bedroom() {
  local N=$((SR * 12)) B=0.75 b m
  local mel="0:81 1:84 2:89 3:84 4:86 5:84 6:81 7:77 8:82 9:86 10:89 11:86 12:88 13:86 14:84 15:79"
  local p=-0.25
  for e in $mel; do
    IFS=: read -r b m <<<"$e"
    ev "$(mbox "$m")" "$(calc "$b * $B")" 0.8 "$p"; p=$(calc "-1 * $p")
  done
  for e in "0:65:72" "4:62:69" "8:58:65" "12:60:67"; do
    IFS=: read -r b m n2 <<<"$e"
    ev "$(mbox "$m")" "$(calc "$b * $B")" 0.55 0
    ev "$(mbox "$n2")" "$(calc "($b + 2) * $B")" 0.35 0.1
  done
  layer "$T/bed_mb.wav" $N 2 highpass 150
  for e in "0:53 57 60" "4:50 57 62" "8:46 53 58 62" "12:48 55 64"; do
    b=${e%%:*}
    for m in ${e#*:}; do ev "$(padn "$m" 4.4 1.2 1.6)" "$(calc "$b * $B")" 0.3 0; done
  done
  layer "$T/bed_pad.wav" $N 2 lowpass 1100
  mixl "$T/bed.wav" "$T/bed_mb.wav" rms -20 "$T/bed_pad.wav" rms -27
  cyc "$T/bed.wav" "$T/bed2.wav" $N reverb 60 50 80 100 20 -2 highpass 40
  loop_out "$T/bed2.wav" "$ROOMS/Bedroom/ambience.ogg" amb
}

# the living room: warm soft chords and a faint wall clock (12 s)
amb_livingroom() {
  local N=$((SR * 12)) t k m j
  for e in "0:53 57 60 64" "3:52 55 59 62" "6:50 57 60 65" "9:48 55 59 64"; do
    t=${e%%:*}; j=0
    for m in ${e#*:}; do
      ev "$(epiano "$m")" "$(calc "$t + $j * 0.045")" 0.5 "$(calc "-0.3 + $j * 0.2")"
      if ((j > 0)); then ev "$(epiano "$m")" "$(calc "$t + 1.5 + $j * 0.03")" 0.22 "$(calc "-0.3 + $j * 0.2")"; fi
      j=$((j + 1))
    done
  done
  layer "$T/lr_ch.wav" $N 2 tremolo 4 18 lowpass 2600
  for e in "0:41" "3:40" "6:38" "9:36"; do
    t=${e%%:*}; m=${e#*:}
    ev "$(padn "$m" 3.4 0.25 1.2)" "$t" 0.6 0
  done
  layer "$T/lr_bs.wav" $N 2 lowpass 400
  # clock: tick, tock
  tone "$T/ck1.wav" 2500 0.03 sine 0.0005
  tone "$T/ck2.wav" 1250 0.05 sine 0.001
  noise "$T/ckn.wav" 0.006 whitenoise 7
  fx "$T/ckn.wav" "$T/ck3.wav" bandpass 3200 2q
  mixv "$T/tick.wav" 0.6 "$T/ck1.wav" 0.5 "$T/ck2.wav" 0.5 "$T/ck3.wav"
  fx "$T/tick.wav" "$T/tock.wav" speed 0.82
  for ((k = 0; k < 12; k++)); do
    if ((k % 2 == 0)); then ev "$T/tick.wav" "$k.25" 0.22 0.55; else ev "$T/tock.wav" "$k.25" 0.2 0.55; fi
  done
  layer "$T/lr_ck.wav" $N 2 lowpass 5000
  mixl "$T/lr.wav" "$T/lr_ch.wav" rms -20 "$T/lr_bs.wav" rms -28 "$T/lr_ck.wav" pk -24
  cyc "$T/lr.wav" "$T/lr2.wav" $N reverb 45 60 60 100 10 -3 highpass 40
  loop_out "$T/lr2.wav" "$ROOMS/LivingRoom/ambience.ogg" amb
}

# the bathroom: water drips and little bubbles over an airy pad (14 s)
amb_bathroom() {
  local N=$((SR * 14)) t m k f g
  for e in "0:50 57 62 66 69" "7:47 55 59 62 66"; do
    t=${e%%:*}
    for m in ${e#*:}; do ev "$(padn "$m" 8.8 2.4 3.0)" "$t" 0.28 0; done
  done
  layer "$T/ba_pad.wav" $N 2 lowpass 1400
  # drips: a quick upward "plink"
  seed 7
  for t in 0.6 2.3 3.1 5.0 6.4 8.1 9.9 10.7 12.4; do
    rf 0.8 1.35; f=$RF
    gen "$T/dr.wav" synth 0.07 sine "$(calc "820 * $f")/$(calc "2100 * $f")" vol 0.5 fade h 0.002 fade l 0 0.07 0.07
    cp "$T/dr.wav" "$T/c/drip$t.wav"
    rf 0.45 0.9; g=$RF; rf -0.7 0.7
    ev "$T/c/drip$t.wav" "$t" "$g" "$RF"
  done
  # bubbles: small clusters of rising blips
  k=0
  for c in 1.5 4.2 7.7 11.3; do
    rf 3 6; local nb=${RF%.*} tt=$c i
    for ((i = 0; i < nb; i++)); do
      rf 220 520; f=$RF; rf 0.03 0.06; local d=$RF
      gen "$T/c/bub$k.wav" synth "$d" sine "$f/$(calc "$f * 2.3")" vol 0.5 fade h 0.004 -0 "$(calc "$d * 0.6")"
      rf 0.25 0.6; g=$RF; rf -0.5 0.5
      ev "$T/c/bub$k.wav" "$tt" "$g" "$RF"
      rf 0.04 0.14; tt=$(calc "$tt + $RF"); k=$((k + 1))
    done
  done
  layer "$T/ba_wt.wav" $N 2 highpass 200
  # soft air in the room
  S -r $SR -c 2 -n "${FL[@]}" "$T/ba_air0.wav" synth "${N}s" whitenoise whitenoise vol 0.5
  cyc "$T/ba_air0.wav" "$T/ba_air.wav" $N lowpass 600 lowpass 600
  mixl "$T/ba.wav" "$T/ba_pad.wav" rms -26 "$T/ba_wt.wav" pk -3 "$T/ba_air.wav" rms -40
  cyc "$T/ba.wav" "$T/ba2.wav" $N reverb 65 40 100 100 15 -2 highpass 40
  loop_out "$T/ba2.wav" "$ROOMS/Bathroom/ambience.ogg" amb
}

# the kitchen: a gently bubbling pot and soft chimes (12 s)
amb_kitchen() {
  local N=$((SR * 12)) t f g d k=0
  # the pot: many low bubbles, a little muffled by the lid
  seed 11
  t=0.02
  while awk -v t="$t" 'BEGIN{exit !(t < 11.95)}'; do
    rf 130 300; f=$RF; rf 0.025 0.06; d=$RF
    gen "$T/c/pot$k.wav" synth "$d" sine "$f/$(calc "$f * 2.2")" vol 0.5 fade h 0.006 -0 "$(calc "$d * 0.5")"
    rf 0.2 0.7; g=$RF; rf -0.25 0.25
    ev "$T/c/pot$k.wav" "$t" "$g" "$RF"
    rf 0.03 0.2; t=$(calc "$t + $RF"); k=$((k + 1))
  done
  layer "$T/ki_pot.wav" $N 2 lowpass 1400
  S -r $SR -c 2 -n "${FL[@]}" "$T/ki_sim0.wav" synth "${N}s" whitenoise whitenoise vol 0.5
  cyc "$T/ki_sim0.wav" "$T/ki_sim.wav" $N lowpass 350 lowpass 350 tremolo 0.5 30
  # soft chimes, a few notes from a pentatonic scale
  seed 5
  for t in 0.8 3.6 4.1 6.9 9.4 10.0; do
    pick 84 86 88 91 93 96; rf 0.3 0.5; g=$RF; rf -0.8 0.8
    ev "$(chime "$PK")" "$t" "$g" "$RF"
  done
  layer "$T/ki_ch.wav" $N 2 highpass 400
  # a faint warm drone underneath
  drone "$T/kd1.wav" $N "$(hz 48)"; drone "$T/kd2.wav" $N "$(hz 55)"; drone "$T/kd3.wav" $N "$(hz 64)"
  mixv "$T/kd.wav" 0.4 "$T/kd1.wav" 0.3 "$T/kd2.wav" 0.2 "$T/kd3.wav"
  cyc "$T/kd.wav" "$T/ki_dr.wav" $N tremolo 0.25 40
  mixl "$T/ki.wav" "$T/ki_pot.wav" rms -22 "$T/ki_sim.wav" rms -36 "$T/ki_ch.wav" pk -10 "$T/ki_dr.wav" rms -32
  cyc "$T/ki.wav" "$T/ki2.wav" $N reverb 40 60 50 100 10 -3 highpass 40
  loop_out "$T/ki2.wav" "$ROOMS/Kitchen/ambience.ogg" amb
}

# the menu: a cheerful, gentle tune (20 s, 96 bpm, 8 bars)
menu_music() {
  local N=$((SR * 20)) B=0.625 b m bar k
  local mel="0:76 1:79 2:81 2.5:79 3:76 4:72 5:76 6:74 8:81 9:84 10:81 10.5:79 11:77
             12:79 13:81 14:79 15:74 16:76 17:79 18:84 18.5:86 19:88 20:84 21:81 22:76 23:81
             24:81 25:77 26:76 27:74 28:79 29:77 30:76 30.5:74 31:72 31.5:74"
  for e in $mel; do
    IFS=: read -r b m <<<"$e"
    ev "$(glock "$m")" "$(calc "$b * $B")" 0.7 -0.2
  done
  layer "$T/mm_lead.wav" $N 2 highpass 200
  local chords=("60 64 67" "57 60 64" "60 65 69" "59 62 67") roots=("48 55" "45 52" "41 48" "43 50")
  for ((bar = 0; bar < 8; bar++)); do
    local c=${chords[$((bar % 4))]} o=$((bar * 4))
    for b in 1 3 3.5; do
      local g=0.35; [ "$b" = 3.5 ] && g=0.2
      for m in $c; do ev "$(mallet "$m")" "$(calc "($o + $b) * $B")" "$g" 0.3; done
    done
  done
  layer "$T/mm_acc.wav" $N 2
  for ((bar = 0; bar < 8; bar++)); do
    local r=(${roots[$((bar % 4))]}) o=$((bar * 4))
    ev "$(bass "${r[0]}")" "$(calc "$o * $B")" 0.8 0
    ev "$(bass "${r[1]}")" "$(calc "($o + 2) * $B")" 0.6 0
  done
  layer "$T/mm_bs.wav" $N 2 lowpass 900
  # shaker on the eighths and a soft bump on each bar
  noise "$T/sh0.wav" 0.05 whitenoise 8
  fx "$T/sh0.wav" "$T/sh.wav" highpass 5000 lowpass 11000 fade h 0.008 -0 0.04
  gen "$T/kk.wav" synth 0.16 sine 120/55 vol 0.5 fade h 0.003 fade l 0 0.16 0.16
  for ((k = 0; k < 64; k++)); do
    local g=0.18; ((k % 2 == 1)) && g=0.3
    ev "$T/sh.wav" "$(calc "$k * $B / 2")" "$g" 0.35
  done
  for ((bar = 0; bar < 8; bar++)); do ev "$T/kk.wav" "$(calc "$bar * 4 * $B")" 0.35 0; done
  layer "$T/mm_dr.wav" $N 2
  mixl "$T/mm.wav" "$T/mm_lead.wav" rms -20 "$T/mm_acc.wav" rms -23 "$T/mm_bs.wav" rms -25 "$T/mm_dr.wav" pk -15
  cyc "$T/mm.wav" "$T/mm2.wav" $N reverb 45 55 70 100 10 -2 highpass 35
  loop_out "$T/mm2.wav" "$SND/menu_music.ogg" -3
}

make_loops() {
  echo "loops:"
  amb_bedroom
  amb_livingroom
  amb_bathroom
  amb_kitchen
  menu_music
}

case "$WHAT" in
  all) make_sfx; make_vo; make_loops ;;
  sfx) make_sfx ;;
  vo) make_vo ;;
  loops) make_loops ;;
  *) echo "usage: $0 [all|sfx|vo|loops]" >&2; exit 2 ;;
esac
echo "done"
