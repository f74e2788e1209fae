#!/usr/bin/env bash
# The crowd load scenario for as long as asked: scripts/load.sh MINUTES [PLAYERS] [PACE] [STORES]
#   PLAYERS: simulated players (1000); PACE: how many times faster than a person they play
#   (1, a person's pace); STORES: sqlite, postgres or both (both). PostgreSQL runs durable
#   (fsync on) with two instances; one instance is restarted at a third of the run and the
#   database at two thirds; the SQLite service is killed (SIGKILL) and restarted halfway.
# The report (p99 per request, ledger and lost-write figures, memory per instance) is printed
# and appended to load-report.md. Run it under the shared bench lock when figures matter:
#   flock /work/wt/bench.lock scripts/load.sh 60
set -euo pipefail
cd "$(dirname "$0")/.."
minutes="${1:?usage: scripts/load.sh MINUTES [PLAYERS] [PACE] [STORES]}"
export VB_LOAD_SECONDS=$(( minutes * 60 )) VB_LOAD_PLAYERS="${2:-1000}" VB_LOAD_PACE="${3:-1}" VB_LOAD_DURABLE=1
export VB_LOAD_REPORT="$(pwd)/load-report.md"
stores="${4:-both}"
echo "## $(date -u +%FT%TZ): $minutes min, $VB_LOAD_PLAYERS players, pace $VB_LOAD_PACE; load before: $(cut -d' ' -f1-3 /proc/loadavg)" >> "$VB_LOAD_REPORT"
status=0
if [ "$stores" != postgres ]; then
  dotnet test tests/VornBlast.Server.Tests -c Release --filter "FullyQualifiedName~Load.CrowdTests" --logger "console;verbosity=detailed" || status=1
fi
if [ "$stores" != sqlite ]; then
  dotnet test tests/VornBlast.Server.Tests.Postgres -c Release --filter "FullyQualifiedName~Load.CrowdTests" --logger "console;verbosity=detailed" || status=1
fi
echo "load after: $(cut -d' ' -f1-3 /proc/loadavg)" >> "$VB_LOAD_REPORT"
exit $status
