#!/usr/bin/env bash
# Draws the game's icon (an office chair on an orange tile) with ImageMagick: src/Game/Content/Icon/swivel.png.
set -euo pipefail
cd "$(dirname "$0")/.."
out=src/Game/Content/Icon/swivel.png
mkdir -p "$(dirname "$out")"
convert -size 256x256 xc:none \
  -fill '#FF7A00' -draw 'roundrectangle 8,8 247,247 48,48' \
  -fill '#FFFFFF33' -draw 'roundrectangle 8,8 247,128 48,48' \
  -fill '#00000030' -draw 'ellipse 128,222 70,12 0,360' \
  -stroke '#B8C0CC' -strokewidth 12 -fill none \
    -draw 'line 128,150 128,196' -draw 'line 128,196 68,212' -draw 'line 128,196 188,212' -draw 'line 128,196 128,214' \
  -stroke none -fill '#2E3440' \
    -draw 'circle 68,214 68,226' -draw 'circle 188,214 188,226' -draw 'circle 128,216 128,228' \
    -draw 'roundrectangle 70,44 186,128 26,26' \
    -draw 'roundrectangle 56,124 200,156 16,16' \
    -draw 'roundrectangle 44,104 62,146 8,8' -draw 'roundrectangle 194,104 212,146 8,8' \
  -fill '#E63946' -draw 'roundrectangle 196,60 222,124 10,10' \
  -fill '#1D3557' -draw 'rectangle 203,50 215,62' \
  -fill '#FFFFFF66' -draw 'roundrectangle 84,56 110,110 10,10' \
  -strip "$out"
echo "wrote $out"
