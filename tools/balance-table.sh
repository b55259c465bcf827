#!/usr/bin/env bash
# Outcome table of the shipped content: every map x difficulty x talent line at seeds 1-5, and the
# random mode, played headless by `Sim run`. Each cell starts from its own data folder holding a save
# with every difficulty unlocked (made with `Sim save encode`); locked lines are unlocked by the
# auto-player through the rewarded video, as a player would. Prints one `run ...` line per cell, then
# a summary (V victory, Dl-p defeat at level l part p).
#
#   tools/balance-table.sh [--time-scale X] [--step S]
set -euo pipefail
root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
dotnet build "$root/src/Sim/Stonewalk.Sim.csproj" -c Release -nologo -v q >/dev/null
sim=(dotnet "$root/src/Sim/bin/Release/net10.0/stonewalk-sim.dll")
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
cat > "$work/unlocked.json" <<'JSON'
{ "bgmVolume": 1, "sfxVolume": 1, "fpsSwitch": true,
  "talents": [ { "type": 0, "isUnlocked": true }, { "type": 1, "isUnlocked": true }, { "type": 2 }, { "type": 3 } ],
  "mapProgress": { "unlockedDifficulties": [3, 3, 3] } }
JSON
"${sim[@]}" save encode "$work/unlocked.json" "$work/unlocked.dat" >/dev/null
cells=()
for map in 1 2 3; do for d in 1 2 3; do for talent in Physical Magic Mechanical Summoner; do for seed in 1 2 3 4 5; do
  cells+=("--map $map --difficulty $d --talent $talent --seed $seed")
done; done; done; done
for talent in Physical Magic Mechanical Summoner; do for seed in 1 2 3 4 5; do
  cells+=("--random --talent $talent --seed $seed")
done; done
export SIM="${sim[*]}" ROOT="$root" WORK="$work" EXTRA="$*"
printf '%s\n' "${cells[@]}" | xargs -P "$(nproc)" -I{} bash -c '
  d=$(mktemp -d "$WORK/cell.XXXX"); cp "$WORK/unlocked.dat" "$d/player_save.dat"
  # Each cell writes its line to a file of its own: lines of parallel cells never interleave.
  $SIM run --root "$ROOT" --data-dir "$d" {} $EXTRA > "$d.line" 2>/dev/null || true
  rm -rf "$d"'
cat "$work"/cell.*.line | sort > "$work/lines.txt"
cat "$work/lines.txt"
echo
# One summary line per cell: the outcomes of seeds 1-5 in order.
awk '{
  for (i = 3; i <= NF; i++) { split($i, kv, "="); v[kv[1]] = kv[2] }
  r = ($2 == "victory") ? "V" : ($2 == "defeat") ? "D" v["level"] "-" v["part"] : $2
  printf "%s map=%s difficulty=%s %-10s %s %s\n", v["mode"], v["map"], v["difficulty"], v["talent"], v["seed"], r
}' "$work/lines.txt" | sort -k1,4 -k5n | awk '{
  key = $1 " " $2 " " $3 " " $4
  if (key != last) { if (last != "") print line; line = key ":"; last = key }
  line = line " " $6
} END { print line }'
