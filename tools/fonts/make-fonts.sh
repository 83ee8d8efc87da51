#!/bin/sh
# Rebuilds assets/fonts/QuellarySans-{Regular,Bold}.otf from the system's Noto Sans CJK.
# Re-run after adding texts whose characters are outside the font (see extra-chars.txt).
set -eu
here="$(cd "$(dirname "$0")" && pwd)"

if [ ! -f /usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc ] \
    || ! command -v pyftsubset >/dev/null 2>&1 \
    || ! /usr/bin/python3 -c "import fontTools" 2>/dev/null; then
    sudo=""
    [ "$(id -u)" -eq 0 ] || sudo="sudo"
    $sudo apt-get update
    $sudo apt-get install -y fonts-noto-cjk fonttools python3-fonttools
fi

/usr/bin/python3 "$here/build_fonts.py"
