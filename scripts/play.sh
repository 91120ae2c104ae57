#!/usr/bin/env bash
# The main job: builds the player and runs it.
# For now the player runs headless on its built-in scenes for a few seconds and exits; extra arguments are passed on.
set -euo pipefail
cd "$(dirname "$0")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1
dotnet build src/Brim.Player -c Release -nologo -clp:ErrorsOnly
exec dotnet src/Brim.Player/bin/Release/net10.0/Brim.Player.dll --headless --frames 180 "$@"
