#!/usr/bin/env bash
# Tunes the campaign's difficulty curve on the tuning seeds 1..SEEDS (default 200): ROUNDS times
# (default 6) it writes the levels, plays them with both players and moves each level's ease
# (tools/LevelGen/curve.txt) towards the curve's target win rate; then it writes the bot's won
# runs' scores on seeds 1..SCORE_SEEDS (default 400; the star targets) and the levels once more.
# The held-out check is separate:
#   dotnet run -c Release --project tools/Sim -- --check-levels --seeds 200 --seed-base 9000 --seconds 600 --write-docs
# JOBS (default 6) bounds the simulator's threads.
set -euo pipefail
cd "$(dirname "$0")/.."
rounds="${ROUNDS:-6}" seeds="${SEEDS:-200}" score_seeds="${SCORE_SEEDS:-400}" jobs="${JOBS:-6}"
dotnet build -c Release tools/LevelGen -v quiet --nologo >/dev/null
dotnet build -c Release tools/Sim -v quiet --nologo >/dev/null
gen() { dotnet tools/LevelGen/bin/Release/net10.0/VornBlast.LevelGen.dll content/levels "$@" >/dev/null; }
sim=(dotnet tools/Sim/bin/Release/net10.0/VornBlast.Sim.dll --levels-dir content/levels)
check="$(mktemp)"
trap 'rm -f "$check"' EXIT
for round in $(seq "$rounds"); do
  gen
  "${sim[@]}" --check-levels --seeds "$seeds" --seconds 600 --jobs "$jobs" >"$check"
  echo "tune: round $round: $(grep -c '^| [0-9]' "$check") rows measured"
  gen --tune "$check"
done
gen
"${sim[@]}" --check-levels --seeds "$score_seeds" --players bot --seconds 600 --jobs "$jobs" --scores tools/LevelGen/win-scores.txt >"$check"
gen
echo "tune: levels written with the star targets of $score_seeds tuning seeds"
