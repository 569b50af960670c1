#!/usr/bin/env bash
# Draws the game's icon (the boss's face over his collar and tie) with ImageMagick and writes it at the usual sizes.
# The pictures are committed; run this again only when the drawing changes.
set -euo pipefail
cd "$(dirname "$0")/../.."
out=src/BossBash.Desktop/Assets/Icon
mkdir -p "$out"
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT

# 512 px master: a rounded orange tile, the suit's shoulders and tie, a bald head with a moustache and cross brows.
convert -size 512x512 xc:none -fill white -draw 'roundrectangle 16,16 496,496 96,96' "$tmp/mask.png"
convert -size 512x512 gradient:'#ffc061'-'#e0641a' "$tmp/mask.png" -compose CopyOpacity -composite "$tmp/tile.png"
convert "$tmp/tile.png" \
  -fill '#1f3a7a' -draw 'ellipse 256,520 200,150 180,360' \
  -fill '#ffffff' -draw 'polygon 206,380 256,440 306,380 256,365' \
  -fill '#d8262e' -draw 'polygon 244,400 268,400 282,500 256,512 230,500' \
  -fill '#e8b48a' -draw 'rectangle 222,330 290,392' \
  -fill '#f1c39b' -stroke '#5a3a22' -strokewidth 10 -draw 'ellipse 256,230 128,146 0,360' \
  -stroke none -fill '#e8b48a' -draw 'ellipse 130,240 22,34 0,360' -draw 'ellipse 382,240 22,34 0,360' \
  -fill '#fbe0c8' -draw 'ellipse 218,140 40,22 0,360' \
  -stroke '#3a2414' -strokewidth 16 -draw 'line 178,196 238,214' -draw 'line 334,196 274,214' -stroke none \
  -fill '#ffffff' -draw 'ellipse 214,240 24,20 0,360' -draw 'ellipse 298,240 24,20 0,360' \
  -fill '#2a1a10' -draw 'circle 218,242 218,252' -draw 'circle 294,242 294,252' \
  -fill '#d99a74' -draw 'ellipse 256,282 18,22 0,360' \
  -fill '#4a2c18' -draw 'ellipse 226,318 38,14 0,360' -draw 'ellipse 286,318 38,14 0,360' \
  -fill '#8a2a2a' -draw 'ellipse 256,350 22,7 0,360' \
  "$tmp/master.png"

for s in 16 24 32 48 64 128 256; do
  convert "$tmp/master.png" -filter Lanczos -resize ${s}x${s} -strip "$out/bossbash-$s.png"
done
convert "$out"/bossbash-{16,24,32,48,64,128,256}.png "$out/bossbash.ico"
echo "wrote $out"
