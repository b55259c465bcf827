#!/usr/bin/env bash
# Outcome table of the shipped content: every map x difficulty x talent line at seeds 1-5, and the
# random mode, played headless by `Sim sweep` (one process over all cores, each run in its own world
# and data folder, starting from a save with every difficulty unlocked; locked lines are unlocked by
# the auto-player through the rewarded video, as a player would). Prints one `run ...` line per cell,
# then a summary (V victory, Dl-p defeat at level l part p).
#
#   tools/balance-table.sh [--time-scale X] [--step S]
set -euo pipefail
root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
"$root/tools/sim.sh" sweep --seeds 1-5 --random --out "$work/unsorted.txt" "$@" >/dev/null
sort "$work/unsorted.txt" > "$work/lines.txt"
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
