#!/usr/bin/env bash
# The player's package: the desktop's native build (no .NET needed to run it), the level content, a
# menu entry and an icon, in one archive that unpacks into a folder of its own.
#
#   scripts/package.sh [OUT_DIR]        writes OUT_DIR/vorn-blast-<rid>.tar.gz (OUT_DIR defaults to out/)
#
# The last line printed is the archive's path.
set -euo pipefail
cd "$(dirname "$0")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

out_dir="${1:-out}"
mkdir -p "$out_dir"
out_dir="$(cd "$out_dir" && pwd)"
rid="linux-$(uname -m | sed "s/x86_64/x64/;s/aarch64/arm64/")"
archive="$out_dir/vorn-blast-$rid.tar.gz"

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
publish="$work/publish"
pkg="$work/vorn-blast"

echo "package: native build for $rid" >&2
dotnet publish src/Desktop -c Release -r "$rid" -p:PublishAot=true -o "$publish" --nologo -v quiet >"$work/publish.txt" 2>&1 \
  || { cat "$work/publish.txt" >&2; exit 1; }

# What the game needs at run time, and nothing the build leaves beside it (debug symbols, the
# embedded service's runtimeconfig, which only a JIT host reads).
mkdir -p "$pkg"
cp "$publish/VornBlast.Desktop" "$publish"/lib*.so "$publish/appsettings.json" "$pkg/"
cp -r "$publish/content" "$pkg/content"
[ -d "$pkg/content/levels" ] || { echo "package: the build has no content/levels" >&2; exit 1; }

"$pkg/VornBlast.Desktop" --export-icon "$pkg/vorn-blast.png" >"$work/icon.txt" 2>&1 \
  || { cat "$work/icon.txt" >&2; exit 1; }

# The entry as it is installed; install-menu-entry.sh fills in the folder the package was unpacked to.
cat >"$pkg/vorn-blast.desktop" <<'EOF'
[Desktop Entry]
Type=Application
Version=1.5
Name=Vorn-Blast
GenericName=Ball-chain shooter
Comment=Clear the rolling chains of coloured balls before they reach the hole
Exec=VornBlast.Desktop
Icon=vorn-blast
Terminal=false
Categories=Game;ArcadeGame;
Keywords=game;shooter;puzzle;
StartupWMClass=Vorn-Blast
EOF

cat >"$pkg/install-menu-entry.sh" <<'EOF'
#!/bin/sh
# Adds Vorn-Blast to the desktop's application menu (for this user), pointing at this folder.
# Run it again after moving the folder; "--remove" takes the entry and the icon out again.
set -eu
here="$(cd "$(dirname "$0")" && pwd)"
data="${XDG_DATA_HOME:-$HOME/.local/share}"
entry="$data/applications/vorn-blast.desktop"
icon="$data/icons/hicolor/256x256/apps/vorn-blast.png"
if [ "${1:-}" = "--remove" ]; then
  rm -f "$entry" "$icon"
  echo "removed $entry"
  exit 0
fi
mkdir -p "$(dirname "$entry")" "$(dirname "$icon")"
cp "$here/vorn-blast.png" "$icon"
# The Exec path is quoted with ", `, $ and \ escaped, then every \ doubled as in any string value of
# the desktop entry format; a literal % is doubled.
exe="$(printf '%s' "$here/VornBlast.Desktop" | sed -e 's/[\\"`$]/\\&/g' -e 's/\\/\\\\/g' -e 's/%/%%/g')"
{
  grep -v -e '^Exec=' -e '^Icon=' "$here/vorn-blast.desktop"
  printf 'Exec="%s"\n' "$exe"
  printf 'Icon=%s\n' "$icon"
} >"$entry.tmp"
mv "$entry.tmp" "$entry"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$data/applications" >/dev/null 2>&1 || true
echo "added $entry"
EOF
chmod +x "$pkg/install-menu-entry.sh" "$pkg/VornBlast.Desktop"

cat >"$pkg/README.txt" <<'EOF'
Vorn-Blast

Start the game:           ./VornBlast.Desktop
Add it to the app menu:   ./install-menu-entry.sh      (./install-menu-entry.sh --remove takes it out)

Your progress and account key are kept in ~/.local/share/vorn-blast (or $XDG_DATA_HOME/vorn-blast),
not in this folder, so a newer package can replace this one. ./VornBlast.Desktop --help lists the options.
Needs a 64-bit Linux desktop with OpenGL 3.3 and the DejaVu fonts (Debian/Ubuntu: fonts-dejavu-core).
EOF

tar -C "$work" --owner=0 --group=0 --numeric-owner --mode=u+rwX,go+rX,go-w -czf "$archive.tmp" vorn-blast
mv "$archive.tmp" "$archive"
echo "package: $(du -h "$archive" | cut -f1) $(tar -tzf "$archive" | wc -l) files" >&2
echo "$archive"
