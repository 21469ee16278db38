#!/usr/bin/env bash
# The player's build: self-contained linux-x64 folders, compiled ahead of time (ReadyToRun), that
# run without the .NET SDK or runtime installed.
#   artifacts/vela-parking-linux-x64/          the game: ./vela-parking (see README.txt inside)
#   artifacts/vela-parking-server-linux-x64/   the standalone room server: ./vela-parking-server
# Usage: packaging/publish.sh [OUTPUT_DIR]   (default: artifacts/ at the repository's root)
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
root="$(dirname "$here")"
out="$(mkdir -p "${1:-$root/artifacts}" && cd "${1:-$root/artifacts}" && pwd)"
game="$out/vela-parking-linux-x64"
server="$out/vela-parking-server-linux-x64"
rm -rf "$game" "$server"

publish() {
  dotnet publish "$1" -c Release -r linux-x64 --self-contained true \
    -p:PublishReadyToRun=true -p:SatelliteResourceLanguages=en -o "$2" -nologo -v quiet
}
publish "$root/src/Vela.App/Vela.App.csproj" "$game"
publish "$root/src/Vela.Net.Server/Vela.Net.Server.csproj" "$server"

# The executables under the names a player types; each finds its assembly by the name built into it.
mv "$game/Vela.App" "$game/vela-parking"
mv "$server/Vela.Net.Server" "$server/vela-parking-server"

# The desktop icon at the usual sizes, painted by the game itself from its logo.
"$game/vela-parking" --write-icons "$game/icons"
cp "$here/vela-parking.desktop" "$here/install-desktop-entry.sh" "$game/"
chmod +x "$game/install-desktop-entry.sh"
cp "$here/README-game.txt" "$game/README.txt"
cp "$here/README-server.txt" "$server/README.txt"

# Licences: the game's parts, the font (also beside it in Fonts/) and the .NET runtime inside the folder.
for dir in "$game" "$server"; do
  mkdir -p "$dir/licenses"
  cp "$here/THIRD-PARTY-NOTICES.txt" "$dir/licenses/"
  dotnet_root="$(dirname "$(readlink -f "$(command -v dotnet)")")"
  for f in LICENSE.txt ThirdPartyNotices.txt; do
    if [ -f "$dotnet_root/$f" ]; then cp "$dotnet_root/$f" "$dir/licenses/dotnet-$f"; fi
  done
done
cp "$game/Fonts/LICENSE-DejaVu.txt" "$game/licenses/"
jitter="$(find "${NUGET_PACKAGES:-$HOME/.nuget/packages}/jitter2" -maxdepth 2 -name LICENSE 2>/dev/null | head -n 1)"
if [ -n "$jitter" ]; then cp "$jitter" "$game/licenses/LICENSE-Jitter2.txt"; fi

echo "game:   $game ($(du -sh "$game" | cut -f1))"
echo "server: $server ($(du -sh "$server" | cut -f1))"
"$game/vela-parking" --version
