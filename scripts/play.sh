#!/usr/bin/env bash
# The main job: builds the player and runs it. With a display it opens the game's window (close it to stop);
# without one it runs headless on the built-in scenes for a few seconds and exits. Extra arguments are passed on.
set -euo pipefail
cd "$(dirname "$0")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1
dotnet build src/Brim.Player -c Release -nologo -clp:ErrorsOnly
player=src/Brim.Player/bin/Release/net10.0/Brim.Player.dll
if [ -n "${DISPLAY:-}" ]; then
  exec dotnet "$player" "$@"
fi
echo "No display: running headless for 180 frames." >&2
exec dotnet "$player" --headless --frames 180 "$@"
