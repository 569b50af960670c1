#!/usr/bin/env bash
# Records a rooftop match through the game's --audio-out and prints its figures.
#   tools/sounds/record-match.sh [OUT_DIR] [SECONDS]
# A fresh store that owns every weapon; a throw at the boss every 0.3 s from 1 s on, stepping through the
# weapon bar (its ten buttons) throw by throw, restarting whenever a match ends. Runs the real window (under xvfb-run when there is no display).
# Needs the .NET SDK, python3 and, without a display, xvfb. Writes OUT_DIR/match.wav, OUT_DIR/report.json and
# OUT_DIR/last.png (the last frame).
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
root="$(cd "$here/../.." && pwd)"
out="${1:-$(mktemp -d)}"
seconds="${2:-30}"
mkdir -p "$out"
data="$out/data"
rm -rf "$data"

dotnet build -c Release "$root/src/BossBash.Desktop" -v quiet -nologo >/dev/null
game="$root/src/BossBash.Desktop/bin/Release/net10.0/BossBash.Desktop.dll"

# One frame makes the store; then every weapon is owned.
dotnet "$game" --headless --level 1 --frames 1 --data-dir "$data" >/dev/null
python3 - "$data/progress.db" <<'PY'
import sqlite3, sys
db = sqlite3.connect(sys.argv[1])
with db:
    for i in range(10):
        db.execute("INSERT OR REPLACE INTO prefs VALUES (?, ?)", (f"Inventory_item_{i}", i))
    db.execute("INSERT OR REPLACE INTO prefs VALUES ('Inventory_items_count', 10)")
PY

python3 - "$out/script.txt" "$seconds" <<'PY'
import sys
path, seconds = sys.argv[1], float(sys.argv[2])
lines = []
t, k = 1.0, 0
while t <= seconds + 0.7:
    lines.append(f"at {t - 0.05:.2f} click Weapon{k % 10 + 1}")
    lines.append(f"at {t:.2f} tap-boss")
    t += 0.3
    k += 1
# A knocked-out boss ends the match; once the result window is up, restart, so the throws go on.
lines.append(f"every 0.5 from 2 to {seconds + 1:.1f} click RestartButton")
open(path, "w").write("\n".join(lines) + "\n")
PY

# Fixed 1/60 s frames with a screenshot run flat out and draw only the last frame: the same figures on any machine.
run=(dotnet "$game" --level 1 --seconds "$(python3 -c "print($seconds + 1.5)")" --seed 7 --script "$out/script.txt"
     --dt 0.0166667 --screenshot "$out/last.png"
     --data-dir "$data" --audio-out "$out/match.wav" --report "$out/report.json" --size 1280x720)
if [ -n "${DISPLAY:-}" ]; then "${run[@]}" >/dev/null; else xvfb-run -a -s "-screen 0 1280x720x24" "${run[@]}" >/dev/null; fi

python3 "$here/measure-mix.py" "$out/match.wav" --from 1 --to "$(python3 -c "print($seconds + 1)")"
python3 - "$out/report.json" <<'PY'
import json, sys
r = json.load(open(sys.argv[1]))
a = r["audio"]
print(f"throws                   {len(a['launchTimes'])}")
print(f"boss hits                {len(a['hitTimes'])}")
print(f"voices started           {a['voicesStarted']}")
print(f"immediate repeats        {a['immediateRepeats']}")
print(f"voices held back         {a['voicesLimited']} (family voice limit)")
print(f"boss                     {r['boss']['state'] if r.get('boss') else '-'}, result {r.get('resultText')}")
PY
echo "recording: $out/match.wav"
