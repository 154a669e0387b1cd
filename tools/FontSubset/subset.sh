#!/usr/bin/env bash
# tools/FontSubset/subset.sh — rewrites desktop/Fonts/wqy-microhei-subset.ttf, the UI font the game
# ships, from WenQuanYi Micro Hei (Debian's fonts-wqy-microhei) with only the characters of the
# game's texts (subset.py says which). Run it after a translation table or a literal text gains a
# character; the font test in tests/Popbot.Desktop.Tests fails until then.
# Needs the Debian packages fonts-wqy-microhei and fonttools (installed here when run as root).
set -euo pipefail
here=$(cd "$(dirname "$0")/../.." && pwd)

source_font=/usr/share/fonts/truetype/wqy/wqy-microhei.ttc
# The font file and the fontTools release the committed subset was made with: other releases may
# lay the same glyphs out in other bytes.
source_sha256=2420e8078af796b19a3f6ef13de527a1a91c1e7171eea115926c614ced1009b3
fonttools_version=4.38.0
python=/usr/bin/python3

packages=()
[ -f "$source_font" ] || packages+=(fonts-wqy-microhei)
"$python" -c 'import fontTools' 2>/dev/null || packages+=(fonttools)
if [ ${#packages[@]} -gt 0 ]; then
  if [ "$(id -u)" -eq 0 ] && command -v apt-get >/dev/null 2>&1; then
    export DEBIAN_FRONTEND=noninteractive
    apt-get install -y -qq "${packages[@]}" >/dev/null || { apt-get update -qq && apt-get install -y -qq "${packages[@]}" >/dev/null; }
  else
    echo "subset: missing packages ${packages[*]} (sudo apt-get install ${packages[*]})" >&2
    exit 1
  fi
fi

actual_sha=$(sha256sum "$source_font" | cut -d' ' -f1)
actual_version=$("$python" -c 'import fontTools; print(fontTools.version)')
[ "$actual_sha" = "$source_sha256" ] || echo "subset: note: $source_font is not the file the shipped subset was cut from" >&2
[ "$actual_version" = "$fonttools_version" ] || echo "subset: note: fontTools $actual_version here, the shipped subset was made with $fonttools_version" >&2

exec "$python" "$here/tools/FontSubset/subset.py" "$here" "$source_font" "$here/desktop/Fonts/wqy-microhei-subset.ttf"
