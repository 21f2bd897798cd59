#!/usr/bin/env bash
# Draws the game screen's own sprites with ImageMagick into content/Sprites.
#   tools/assets/sprites.sh [content-dir]
set -euo pipefail
out="${1:-$(dirname "$0")/../../content}/Sprites"
mkdir -p "$out"
tmp=$(mktemp -d); trap 'rm -rf "$tmp"' EXIT
# PNGs without the date chunks ImageMagick would write, so a second run gives the same bytes
convert() { command convert -define png:exclude-chunk=date,time "$@"; }

# the fader's veils
convert -size 8x8 xc:white "$out/white.png"
convert -size 8x8 xc:black "$out/black.png"

# (the turning sky, Sprites/sky, is painted by tools/pictures/scenes.py)

# the stat-check paper: a small sheet of old paper with a soft dark edge
convert -size 160x140 xc: -seed 21 +noise Random -channel R -separate +channel -blur 0x3 -auto-level \
  +level-colors '#d8c08e','#f4ead0' \
  \( -size 160x140 xc:black -fill white -draw 'roundrectangle 3,3 156,136 10,10' -blur 0x2 \) \
  -alpha off -compose CopyOpacity -composite \
  -fill none -stroke '#8a6a3a' -strokewidth 2 -draw 'roundrectangle 6,6 153,133 8,8' -depth 8 "$out/paper.png"

# success circle and failure cross
convert -size 128x128 xc:none -fill none -stroke '#e02020' -strokewidth 14 -draw 'circle 64,64 64,14' -depth 8 "$out/maru.png"
convert -size 128x128 xc:none -stroke '#2040d0' -strokewidth 16 -draw 'line 22,22 106,106' -draw 'line 106,22 22,106' -depth 8 "$out/batu.png"

# the place tag's ribbon, fading out to the right
convert -size 300x48 gradient:'#1a1208'-'#1a1208' \
  \( -size 48x300 gradient:white-'#000000' -rotate -90 -level 0,100% -evaluate multiply 0.92 \) \
  -alpha off -compose CopyOpacity -composite \
  -fill '#d8b870' -draw 'rectangle 0,0 300,1' -draw 'rectangle 0,46 300,47' -depth 8 "$out/placetag.png"

# the character window's strip and its bars
convert -size 540x76 gradient:'#2a2233'-'#120e18' -fill none -stroke '#b09a66' -strokewidth 2 \
  -draw 'line 0,74 540,74' -depth 8 "$out/charawindow.png"
convert -size 200x14 gradient:'#ff7a6a'-'#b3201a' -depth 8 "$out/hpbar.png"
convert -size 200x8 gradient:'#9ad8ff'-'#2a6cc0' -depth 8 "$out/expbar.png"
# (the gold coin is painted by tools/pictures/sprites.py)
convert -size 32x32 xc:none -fill '#d02828' -stroke white -strokewidth 2 -draw 'circle 16,16 16,2' -depth 8 "$out/badge.png"
# the film director's gilded choice plate, and its pressed look
convert -size 512x48 gradient:'#f4b13c'-'#b8650e' \( +clone -alpha extract -fill black -colorize 100 -fill white -draw 'roundrectangle 0,0 511,47 10,10' \) \
  -alpha off -compose CopyOpacity -composite -fill none -stroke '#fff2c0' -strokewidth 2 -draw 'roundrectangle 1,1 510,46 10,10' -depth 8 "$out/btn_vip.png"
convert "$out/btn_vip.png" -modulate 80,100,100 -depth 8 "$out/btn_vip_p.png"
echo "sprites in $out: $(ls "$out" | wc -l)"
