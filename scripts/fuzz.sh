#!/usr/bin/env bash
# Runs one fuzz class for a given time: scripts/fuzz.sh CLASS MINUTES [THREADS]
#   CLASS: wire | functions | levels | replays | deeplinks | settings | all
#   (wire-pg and functions-pg: the same two against a PostgreSQL store)
# Each class first replays its kept findings, then generated inputs until the time is up; a
# failure prints the input (and a CsCheck seed to reproduce it). Figures: one line per class
# (class, executions, seconds) on the output and in fuzz-figures.tsv.
set -euo pipefail
cd "$(dirname "$0")/.."
class="${1:?usage: scripts/fuzz.sh CLASS MINUTES [THREADS]}"
minutes="${2:?usage: scripts/fuzz.sh CLASS MINUTES [THREADS]}"
threads="${3:-4}"

target() {
  case "$1" in
    wire)      echo "tests/VornBlast.Server.Tests ServiceFuzz.Wire_request_bodies" ;;
    functions) echo "tests/VornBlast.Server.Tests ServiceFuzz.Function_parameters" ;;
    wire-pg)   echo "tests/VornBlast.Server.Tests.Postgres ServiceFuzz.Wire_request_bodies" ;;
    functions-pg) echo "tests/VornBlast.Server.Tests.Postgres ServiceFuzz.Function_parameters" ;;
    levels)    echo "tests/VornBlast.Game.Tests FileFuzz.Level_files" ;;
    replays)   echo "tests/VornBlast.Game.Tests FileFuzz.Replay_files" ;;
    deeplinks) echo "tests/VornBlast.Game.Tests FileFuzz.Deep_links" ;;
    settings)  echo "tests/VornBlast.Desktop.Tests SettingsFuzz.Settings_files" ;;
    *) echo "unknown class '$1'" >&2; exit 2 ;;
  esac
}

classes=("$class")
[ "$class" = all ] && classes=(wire functions wire-pg functions-pg levels replays deeplinks settings)
report="$(pwd)/fuzz-figures.tsv"
export VB_FUZZ_SECONDS=$(( minutes * 60 )) VB_FUZZ_THREADS="$threads" VB_FUZZ_REPORT="$report"
status=0
for c in "${classes[@]}"; do
  read -r project test < <(target "$c")
  echo "fuzz: $c for $minutes min on $threads threads ($project)"
  dotnet test "$project" -c Release --filter "FullyQualifiedName~.Fuzz.$test" --logger "console;verbosity=normal" || status=1
done
echo "class	executions	seconds"
cat "$report"
exit $status
