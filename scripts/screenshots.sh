#!/usr/bin/env bash
# Makes docs/screenshots/{home,name-panel,map,tutorial,celebration,level,complete}.png with the real window, under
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

# A fresh install: logged in, asked for a name.
pick name-panel && shot name-panel 3 --scene home
# A player with a name and a won level's Zuvo: the account is made on a backend of its own
# first, with the installation id the game will find in its data folder.
if pick home; then
  dotnet build src/Server -c Release -v quiet -nologo >/dev/null
  data="$(mktemp -d)"
  id="$(od -An -tx1 -N32 /dev/urandom | tr -d ' \n')"
  printf '%s\n' "$id" > "$data/installation-id"
  log="$data/server.log"
  dotnet src/Server/bin/Release/net10.0/VornBlast.Server.dll --urls http://127.0.0.1:0 \
    --Backend:DatabasePath="$data/backend.db" --Logging:LogLevel:Microsoft.Hosting.Lifetime=Information >"$log" 2>&1 &
  server_pid=$!
  for _ in $(seq 100); do grep -q "Now listening on" "$log" && break; sleep 0.1; done
  url="$(grep -o 'http://127.0.0.1:[0-9]*' "$log" | head -1)"
  post() { curl -s -X POST "$url/Client/$1" -H 'Content-Type: application/json' ${3:+-H "X-Authorization: $3"} -d "$2"; }
  ticket="$(post LoginWithCustomID "{\"TitleId\":\"VB01\",\"CustomId\":\"$id\",\"CreateAccount\":true}" | python3 -c 'import json,sys; print(json.load(sys.stdin)["data"]["SessionTicket"])')"
  post UpdateUserTitleDisplayName '{"DisplayName":"Marble_Ace"}' "$ticket" >/dev/null
  post ExecuteCloudScript '{"FunctionName":"startLevelRun","FunctionParameter":{"level":1}}' "$ticket" >/dev/null
  sleep 12 # level 1's shortest payable run
  post ExecuteCloudScript '{"FunctionName":"UpdateBalance","FunctionParameter":{"amount":1,"type":"Adding Zuvo On Complete","symbol":"ZVO"}}' "$ticket" >/dev/null
  # the wallet information shows on the first two starts; the third is the plain home screen
  for _ in 1 2; do dotnet "$exe" --data-dir "$data" --backend "$url" --quit-after 2 >/dev/null; done
  dotnet "$exe" --data-dir "$data" --backend "$url" --seed "${SEED:-11}" --quit-after 3 --screenshot "$out/home.png" --scene home >/dev/null
  kill $server_pid 2>/dev/null || true
  rm -rf "$data"
  echo "screenshots: $out/home.png"
fi
# The tournament board: a standalone backend seeded with a week of runs (free entry, scores taken
# as claimed instead of played from replays, so the seeding takes a second), the desktop's player
# 13th, the first-visit tutorial pressed through.
if pick leaderboard; then
  port=$((20000 + RANDOM % 20000)); db="$(mktemp -d)"; data="$(mktemp -d)"
  id="$(head -c 32 /dev/urandom | od -An -tx1 | tr -d ' \n')"
  dotnet run -c Release --project src/Server -- --urls "http://127.0.0.1:$port" --Backend:DatabasePath="$db/backend.db" \
    --Rewards:TournamentFee=0 --Rewards:TournamentPointsPerSecond=1000000 --Replays:TrustClaimedScores=true >/dev/null 2>&1 &
  server=$!
  for _ in $(seq 100); do curl -sf "http://127.0.0.1:$port/health" >/dev/null && break; sleep 0.2; done
  python3 scripts/leaderboard-shot.py "http://127.0.0.1:$port" "$id"
  printf '%s' "$id" > "$data/installation-id"
  dotnet "$exe" --data-dir "$data" --backend "http://127.0.0.1:$port" --quit-after 25 --screenshot "$out/leaderboard.png" \
    --press ButtonInfoOk,ButtonLeaderboard,ButtonTutorialNext,ButtonTutorialNext,ButtonTutorialNext,Tab_weekly \
    --shot-when LeaderboardFooter >/dev/null && echo "screenshots: $out/leaderboard.png"
  kill $server; rm -rf "$db" "$data"
fi
# The enrolment offer: a player with the one Zuvo a level win earns, on a backend whose fee is 1
# (the level-end credit taken by its type, so no replay is needed for it).
if pick tournament-enrol; then
  port=$((20000 + RANDOM % 20000)); db="$(mktemp -d)"; data="$(mktemp -d)"
  id="$(head -c 32 /dev/urandom | od -An -tx1 | tr -d ' \n')"
  dotnet build src/Server -c Release -v quiet -nologo >/dev/null
  dotnet src/Server/bin/Release/net10.0/VornBlast.Server.dll --urls "http://127.0.0.1:$port" --Backend:DatabasePath="$db/backend.db" \
    --Rewards:TournamentFee=1 --Replays:TrustLevelOutcomes=true >/dev/null 2>&1 &
  server=$!
  for _ in $(seq 100); do curl -sf "http://127.0.0.1:$port/health" >/dev/null && break; sleep 0.2; done
  url="http://127.0.0.1:$port"
  post() { curl -s -X POST "$url/Client/$1" -H 'Content-Type: application/json' ${3:+-H "X-Authorization: $3"} -d "$2"; }
  ticket="$(post LoginWithCustomID "{\"TitleId\":\"VB01\",\"CustomId\":\"$id\",\"CreateAccount\":true}" | python3 -c 'import json,sys; print(json.load(sys.stdin)["data"]["SessionTicket"])')"
  post UpdateUserTitleDisplayName '{"DisplayName":"You_Play"}' "$ticket" >/dev/null
  post ExecuteCloudScript '{"FunctionName":"startLevelRun","FunctionParameter":{"level":1}}' "$ticket" >/dev/null
  sleep 12 # level 1's shortest payable run
  post ExecuteCloudScript '{"FunctionName":"UpdateBalance","FunctionParameter":{"amount":1,"type":"Adding Zuvo On Complete","symbol":"ZVO"}}' "$ticket" >/dev/null
  printf '%s' "$id" > "$data/installation-id"
  dotnet "$exe" --data-dir "$data" --backend "$url" --quit-after 25 --screenshot "$out/tournament-enrol.png" \
    --press ButtonInfoOk,ButtonLeaderboard,ButtonTutorialNext,ButtonTutorialNext,ButtonTutorialNext,Tab_weekly \
    --shot-when RunRules >/dev/null && echo "screenshots: $out/tournament-enrol.png"
  kill $server; rm -rf "$db" "$data"
fi
# Level 5 unlocked: far enough along to show stars and the road, short of the rate request at 6.
pick map && shot map 3 --scene map --set-unlock-level 5
# A fresh install's first level: the tutorial's first step, its bubble clear of the track.
pick tutorial && shot tutorial 4 --level 1
# A won level's celebration, half a second in: the stars flying in from the bar, the confetti.
pick celebration && SEED=12 shot celebration 150 --level 1 --autoplay --shot-when WinCelebration --shot-hold 0.55
# In play: the bot shoots, so the frame shows a score, a flying ball and the aim guide.
pick level && shot level 14 --level 4 --autoplay
# The bot wins most seeds; an autoplayed run replays exactly, so try a few seeds until one is won.
# At normal speed: the backend pays the Zuvo only for a run that lasted the level's minimum.
if pick complete; then
  for seed in 11 12 13 14 15; do
    SEED=$seed shot complete 150 --level 1 --autoplay --shot-when CompleteDialog --shot-text "Level complete!" && break
  done
fi
