#!/usr/bin/env bash
# Re-exports every SVG source under assets/ to a PNG beside it, at twice the
# design density (an SVG drawn in design pixels becomes a PNG twice its size;
# the game's icon in assets/icon/ becomes one PNG per desktop icon size),
# and, with --sheets, writes one contact sheet per room into build/sheets/.
# Needs librsvg2-bin (rsvg-convert) and, for sheets, imagemagick (montage).
#
#   tools/export-assets.sh            export changed SVGs
#   tools/export-assets.sh --all      export every SVG
#   tools/export-assets.sh --sheets   also write contact sheets
#   tools/export-assets.sh DIR...     export only SVGs under these folders
set -euo pipefail
cd "$(dirname "$0")/.."

all=0; sheets=0; roots=()
for arg in "$@"; do
  case "$arg" in
    --all) all=1 ;;
    --sheets) sheets=1 ;;
    *) roots+=("$arg") ;;
  esac
done
[ ${#roots[@]} -eq 0 ] && roots=(assets)

command -v rsvg-convert >/dev/null || { echo "rsvg-convert missing: apt-get install librsvg2-bin" >&2; exit 1; }

count=0
while IFS= read -r -d '' svg; do
  if [[ $svg == */icon/* ]]; then
    # The game's icon comes in every size the desktops ask for, each drawn from the one source.
    for size in 16 32 48 64 128 256 512; do
      png="${svg%.svg}-$size.png"
      if [ $all -eq 1 ] || [ ! -f "$png" ] || [ "$svg" -nt "$png" ]; then
        rsvg-convert --width "$size" --height "$size" --format png --output "$png" "$svg"
        count=$((count + 1))
      fi
    done
    continue
  fi
  png="${svg%.svg}.png"
  if [ $all -eq 1 ] || [ ! -f "$png" ] || [ "$svg" -nt "$png" ]; then
    rsvg-convert --zoom 2 --format png --output "$png" "$svg"
    count=$((count + 1))
  fi
done < <(find "${roots[@]}" -name '*.svg' -print0 | sort -z)
echo "exported $count svg file(s)"

if [ $sheets -eq 1 ]; then
  command -v montage >/dev/null || { echo "montage missing: apt-get install imagemagick" >&2; exit 1; }
  mkdir -p build/sheets
  # Each picture is labelled with its name, drawn in the game's own font file so no system font is needed.
  # montage applies a setting such as -label only to the pictures read after it: it goes before the inputs.
  font=assets/fonts/DejaVuSans-Bold.ttf
  [ -f "$font" ] || { echo "$font missing: the sheets' labels are drawn with it" >&2; exit 1; }
  labels=(-font "$font" -pointsize 14 -label '%t')
  for room in assets/rooms/*/; do
    name=$(basename "$room")
    for part in items surfaces; do
      [ -d "$room$part" ] || continue
      montage "${labels[@]}" "$room$part"/*.png -geometry 256x256+8+8 -tile 6x -background '#f4efe8' \
        "build/sheets/${name}_${part}.png"
      echo "sheet build/sheets/${name}_${part}.png"
    done
  done
  for dir in assets/ui assets/screens assets/particles; do
    [ -d "$dir" ] || continue
    name=$(basename "$dir")
    # The inputs must come before the output, or montage would write over the last picture.
    mapfile -d '' pictures < <(find "$dir" -name '*.png' -print0 | sort -z)
    [ ${#pictures[@]} -gt 0 ] || continue
    montage "${labels[@]}" "${pictures[@]}" -geometry 256x256+8+8 -tile 6x -background '#8a8a8a' \
      "build/sheets/${name}.png"
    echo "sheet build/sheets/${name}.png"
  done
fi
