#!/usr/bin/env bash
# Regenerates the game's sounds into src/BossBash.Content/Assets/Sounds/.
#   tools/sounds/make-sounds.sh            all sounds (replaces the folder's WAVs)
#   tools/sounds/make-sounds.sh impact_    only the names starting with the given prefixes
# Needs python3 (standard library only) and sox. Output is reproducible: every sound has a fixed seed.
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
root="$(cd "$here/../.." && pwd)"
out="$root/src/BossBash.Content/Assets/Sounds"

for tool in python3 sox; do
    command -v "$tool" >/dev/null || { echo "make-sounds: $tool not found (apt-get install -y python3 sox)" >&2; exit 1; }
done

export PYTHONDONTWRITEBYTECODE=1
tmp="$(mktemp -d)"
trap 'rm -rf "$tmp"' EXIT

python3 "$here/gen.py" "$tmp" "$@" >/dev/null

# Every file must be non-silent and peak just under full scale (normalised, never clipped).
bad=0
for f in "$tmp"/*.wav; do
    pk="$(sox "$f" -n stats 2>&1 | awk '/^Pk lev dB/ {print $4}')"
    if ! awk -v p="$pk" 'BEGIN { exit !(p > -1.5 && p < -0.5) }'; then
        echo "make-sounds: $(basename "$f") peaks at $pk dBFS" >&2
        bad=1
    fi
done
[ "$bad" = 0 ] || exit 1

mkdir -p "$out"
[ "$#" -gt 0 ] || rm -f "$out"/*.wav
cp "$tmp"/*.wav "$out"/

printf '%-22s %8s %9s %s\n' file seconds bytes channels
for f in "$tmp"/*.wav; do
    printf '%-22s %8.2f %9d %s\n' "$(basename "$f")" "$(soxi -D "$f")" "$(stat -c %s "$f")" "$(soxi -c "$f")"
done
printf 'total %s in %s files\n' "$(du -ch "$out"/*.wav | tail -1 | cut -f1)" "$(ls "$out"/*.wav | wc -l)"
