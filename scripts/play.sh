#!/usr/bin/env bash
# The main job: builds the player and the bundler, bundles the demo game as version 1 (packaged with the player)
# and version 2 (on a local resource server), serves version 2 on 127.0.0.1 and starts the player against it.
# With a display the game opens in a window (close it to stop, which stops the server too); without one it runs
# headless for a fixed number of frames. Extra arguments go to the player.
set -euo pipefail
cd "$(dirname "$0")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1

out=artifacts/play
packaged="$out/packaged"
server="$out/server"
# Kept between runs, like a phone keeps the installed game: the next start only downloads what changed.
data="$out/data"
platform=Android

# The window loads X11 and OpenGL; a run without a display needs neither.
if [ -n "${DISPLAY:-}" ]; then
  bash scripts/setup.sh window
fi

dotnet build src/Brim.Player -c Release -nologo -clp:ErrorsOnly
dotnet build tools/Brim.Bundler -c Release -nologo -clp:ErrorsOnly
player=src/Brim.Player/bin/Release/net10.0/Brim.Player.dll
bundler=tools/Brim.Bundler/bin/Release/net10.0/Brim.Bundler.dll

# Version 1 goes into the player's packaged folder and onto the server; version 2 (the content with the update
# laid over it) joins it on the server, whose version file then names version 2.
dotnet "$bundler" --content game/content --build-file game/build.json \
  --platform "$platform" --packaged "$packaged" --server "$server"
dotnet "$bundler" --content game/content --overlay game/update/content --build-file game/update/build.json \
  --platform "$platform" --server "$server"

serve_log="$(mktemp)"
server_pid=""
cleanup() {
  if [ -n "$server_pid" ]; then
    kill -TERM "$server_pid" 2>/dev/null || true
    wait "$server_pid" 2>/dev/null || true
  fi
  rm -f "$serve_log"
}
trap cleanup EXIT
trap 'exit 130' INT
trap 'exit 143' TERM

# Port 0: the server takes a free port and names its address in its first line.
dotnet "$bundler" serve --folder "$server" --port 0 >"$serve_log" 2>&1 &
server_pid=$!
remote_url=""
for _ in $(seq 1 100); do
  remote_url="$(sed -n 's/^Serving .* at \(http:\/\/127\.0\.0\.1:[0-9]*\)$/\1/p' "$serve_log")"
  [ -n "$remote_url" ] && break
  if ! kill -0 "$server_pid" 2>/dev/null; then
    cat "$serve_log" >&2
    echo "The resource server did not start." >&2
    exit 1
  fi
  sleep 0.1
done
if [ -z "$remote_url" ]; then
  echo "The resource server did not report its address in time." >&2
  exit 1
fi
echo "Resource server: $remote_url (serving $server)"

run=(dotnet "$player" --remote-url "$remote_url" --packaged "$packaged" --data "$data" --platform "$platform")
if [ -n "${DISPLAY:-}" ]; then
  "${run[@]}" "$@"
else
  headless=(--headless)
  # A --frames of the caller's wins over the default length of a headless run.
  [[ " $* " == *" --frames "* ]] || headless+=(--frames 600)
  echo "No display: running headless (${headless[*]})." >&2
  "${run[@]}" "${headless[@]}" "$@"
fi
