#!/usr/bin/env bash
# Makes docs/screenshots/{home,map,level,complete}.png with the real window, under
# Xvfb when no display is set. Each shot runs the game with a fresh data folder.
set -euo pipefail
cd "$(dirname "$0")/.."
out="docs/screenshots"
mkdir -p "$out"

if [ -z "${DISPLAY:-}" ]; then
  command -v Xvfb >/dev/null || { echo "screenshots: Xvfb is needed (apt-get install xvfb)" >&2; exit 1; }
  export DISPLAY=:96
  Xvfb "$DISPLAY" -screen 0 1280x1024x24 -nolisten tcp >/tmp/vornblast-shots-xvfb.log 2>&1 &
  xvfb_pid=$!
  trap 'kill $xvfb_pid 2>/dev/null || true' EXIT
  for _ in $(seq 50); do [ -e /tmp/.X11-unix/X96 ] && break; sleep 0.1; done
fi
if [ -z "${ALSA_CONFIG_PATH:-}" ]; then
  alsa_conf="$(mktemp)"
  echo 'pcm.!default { type null }' > "$alsa_conf"
  export ALSA_CONFIG_PATH="$alsa_conf"
fi

dotnet build src/Desktop -c Release -v quiet -nologo >/dev/null
exe="src/Desktop/bin/Release/net10.0/VornBlast.Desktop.dll"

shot() { # name, seconds, flags... (SEED from the environment, 11 by default)
  local name=$1 seconds=$2; shift 2
  local data rc=0; data="$(mktemp -d)"
  dotnet "$exe" --data-dir "$data" --seed "${SEED:-11}" --quit-after "$seconds" --screenshot "$out/$name.png" "$@" >/dev/null || rc=$?
  rm -rf "$data"
  [ $rc -eq 0 ] && echo "screenshots: $out/$name.png"
  return $rc
}

only=("$@") # names of the shots to make; all when none are given
pick() { [ ${#only[@]} -eq 0 ] || [[ " ${only[*]} " == *" $1 "* ]]; }

pick home && shot home 3 --scene home
# The tournament board: a standalone backend seeded with a week of runs (free entry and a high
# points rate, so the seeding takes a second), the desktop's player 13th, the first-visit
# tutorial pressed through.
if pick leaderboard; then
  port=$((20000 + RANDOM % 20000)); db="$(mktemp -d)"; data="$(mktemp -d)"
  id="$(head -c 32 /dev/urandom | od -An -tx1 | tr -d ' \n')"
  dotnet run -c Release --project src/Server -- --urls "http://127.0.0.1:$port" --Backend:DatabasePath="$db/backend.db" \
    --Rewards:TournamentFee=0 --Rewards:TournamentPointsPerSecond=1000000 >/dev/null 2>&1 &
  server=$!
  for _ in $(seq 100); do curl -sf "http://127.0.0.1:$port/health" >/dev/null && break; sleep 0.2; done
  python3 scripts/leaderboard-shot.py "http://127.0.0.1:$port" "$id"
  printf '%s' "$id" > "$data/installation-id"
  dotnet "$exe" --data-dir "$data" --backend "http://127.0.0.1:$port" --quit-after 25 --screenshot "$out/leaderboard.png" \
    --press ButtonInfoOk,ButtonLeaderboard,ButtonTutorialNext,ButtonTutorialNext,ButtonTutorialNext,Tab_weekly \
    --shot-when LeaderboardFooter >/dev/null && echo "screenshots: $out/leaderboard.png"
  kill $server; rm -rf "$db" "$data"
fi
# Level 5 unlocked: far enough along to show stars and the road, short of the rate request at 6.
pick map && shot map 3 --scene map --set-unlock-level 5
# In play: the bot shoots, so the frame shows a score, a flying ball and the aim guide.
pick level && shot level 14 --level 4 --autoplay
# The bot wins most seeds; an autoplayed run replays exactly, so try a few seeds until one is won.
if pick complete; then
  for seed in 11 12 13 14 15; do
    SEED=$seed shot complete 120 --level 1 --autoplay --speed 3 --shot-when CompleteDialog --shot-text "Level complete!" && break
  done
fi
