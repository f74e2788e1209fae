#!/usr/bin/env bash
# The standalone service as one self-contained folder: the .NET runtime inside, the level content
# the replay checker plays, nothing else. It starts from any working directory that holds its
# settings file (docs/OPERATING.md, "First day").
#
#   scripts/publish-server.sh [OUT_DIR]      writes OUT_DIR (default out/server)
#
# The last line printed is the folder's path.
set -euo pipefail
cd "$(dirname "$0")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

out="${1:-out/server}"
rid="linux-$(uname -m | sed "s/x86_64/x64/;s/aarch64/arm64/")"
rm -rf "$out"
mkdir -p "$out"
out="$(cd "$out" && pwd)"
log="$(mktemp)"
trap 'rm -f "$log"' EXIT

echo "publish-server: self-contained build for $rid" >&2
dotnet publish src/Server -c Release -r "$rid" --self-contained -p:DebugType=none -o "$out" --nologo -v quiet >"$log" 2>&1 \
  || { cat "$log" >&2; exit 1; }
mkdir -p "$out/content"
cp -r content/levels "$out/content/levels"
echo "$out"
