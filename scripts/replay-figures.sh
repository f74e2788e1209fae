#!/bin/bash
# replay size and playback cost per minute of play: autoplayed runs recorded by the simulator, each replayed 3 times
S=${SIM:-tools/Sim/bin/Debug/net10.0/VornBlast.Sim.dll}
LD=${LEVELS_DIR:-content/levels}
out=$(mktemp -d); mkdir -p $out
echo "load: $(cut -d' ' -f1-3 /proc/loadavg)"
tb=0; ts=0; tw=0; n=0
for l in 1 5 10 20 30 40 50; do for s in 1 2 3; do
  f=$out/l$l-s$s.vbr
  live=$(dotnet $S --levels-dir $LD --level $l --seed $s --autoplay --seconds 300 --record $f)
  secs=$(echo "$live" | grep -o '"simulatedSeconds":[0-9.]*' | cut -d: -f2)
  bytes=$(stat -c %s $f)
  for r in 1 2 3; do
    rep=$(dotnet $S --levels-dir $LD --replay $f) || echo "NOT REPRODUCED $f"
    [ "$(echo "$live" | sed 's/,"wallMs":[0-9]*//')" = "$(echo "$rep" | sed 's/,"wallMs":[0-9]*//')" ] || echo "JSON DIFFERS $f"
    w=$(echo "$rep" | grep -o '"wallMs":[0-9]*' | cut -d: -f2); tw=$((tw + w)); n=$((n+1))
  done
  tb=$((tb + bytes)); ts=$(echo "$ts + $secs" | bc)
done; done
echo "runs: 21, played: $ts s, replay bytes: $tb"
echo "bytes per minute of play: $(echo "$tb * 60 / $ts" | bc)"
echo "playback wall ms per minute of play (mean of 3 playbacks each): $(echo "scale=1; ($tw / 3) * 60 / $ts" | bc)"
echo "load: $(cut -d' ' -f1-3 /proc/loadavg)"
