#!/usr/bin/env bash
# Plays two seconds of a scripted match from an unpacked Linux release, with no SDK on PATH and no DOTNET_ROOT,
# and checks its report: the archive must run on a player's machine as it is.
#   bash tools/release/smoke.sh artifacts/bossbash-VERSION-linux-x64.tar.gz
set -euo pipefail
archive=${1:?usage: smoke.sh ARCHIVE}
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
tar -C "$work" -xzf "$archive"
game=$(find "$work" -maxdepth 2 -type f -name BossBash | head -n1)
[ -x "$game" ] || { echo "smoke: no executable BossBash in $archive" >&2; exit 1; }
mkdir -p "$work/home" "$work/empty-path"
printf 'every 0.25 from 0.3 to 1.8 tap-boss\n' > "$work/taps.txt"
# A bare environment: nothing of the SDK can be found, as on a player's machine.
env -i HOME="$work/home" PATH="$work/empty-path" LANG=C.UTF-8 \
  "$game" --headless --level 1 --seconds 2 --seed 7 --script "$work/taps.txt" \
  --data-dir "$work/data" --report "$work/report.json" > "$work/out.txt" 2>&1 || {
    echo "smoke: the release exited with $?" >&2; cat "$work/out.txt" >&2; exit 1; }
report=$(tr -d ' \n' < "$work/report.json")
fail=0
check() { if ! grep -qE "$1" <<< "$report"; then echo "smoke: report lacks $2" >&2; fail=1; fi; }
check '"version":"[0-9]+\.[0-9]+\.[0-9]+"' "a version"
check '"scene":1,' "the rooftop"
check '"frames":120,' "120 frames"
check '"launched":[1-9]' "a launched weapon"
check '"logErrors":0,' "zero logged errors"
check '"exceptions":0,' "zero exceptions"
if [ $fail -ne 0 ]; then cat "$work/report.json" >&2; exit 1; fi
echo "smoke: $(basename "$archive") plays a scripted match without the SDK ($(grep -o '"launched":[0-9]*' <<< "$report"))"
