#!/usr/bin/env bash
# Puts Canopy in your own folders, so that it starts from the desktop's application menu:
# the release build in ~/.local/share/canopy, a desktop entry and an icon beside the desktop's own.
#   usage: tools/install-linux.sh [PUBLISHED_FOLDER]
#   Without a folder, it publishes the release build for this machine first (needs the .NET SDK).
#   tools/install-linux.sh --uninstall removes what it put there (your save is kept).
set -euo pipefail
cd "$(dirname "$0")/.."
data="${XDG_DATA_HOME:-$HOME/.local/share}"
app="$data/canopy"
entry="$data/applications/canopy.desktop"
icon="$data/icons/hicolor/scalable/apps/canopy.svg"

if [ "${1:-}" = "--uninstall" ]; then
  rm -rf "$app"; rm -f "$entry" "$icon"
  echo "Canopy removed from $app (your save is kept in the game's data folder)."
  exit 0
fi

case "$(uname -m)" in
  x86_64) rid=linux-x64 ;;
  aarch64|arm64) rid=linux-arm64 ;;
  *) echo "install-linux: no release build for $(uname -m)" >&2; exit 1 ;;
esac

src="${1:-}"
if [ -z "$src" ]; then
  src="$(mktemp -d)"
  trap 'rm -rf "$src"' EXIT
  echo "Publishing the release build for $rid ..."
  dotnet publish src/Canopy.App -c Release -r "$rid" --self-contained -o "$src" -v q -nologo
fi
[ -x "$src/Canopy.App" ] || { echo "install-linux: no Canopy.App program in $src" >&2; exit 1; }

mkdir -p "$app" "$(dirname "$entry")" "$(dirname "$icon")"
rm -rf "$app"/*
cp -R "$src"/. "$app"/
install -m 0644 tools/linux/canopy.svg "$icon"
cat > "$entry" <<ENTRY
[Desktop Entry]
Type=Application
Name=Canopy
GenericName=Endless runner
Comment=Dash through the jungle on three lanes: dodge, jump, roll and collect coins
Exec="$app/Canopy.App"
Icon=canopy
Terminal=false
Categories=Game;ActionGame;
Keywords=runner;jungle;arcade;
StartupWMClass=Canopy
ENTRY
chmod 0644 "$entry"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$(dirname "$entry")" || true
echo "Canopy installed in $app; it is in your application menu as Canopy."
