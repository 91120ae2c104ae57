#!/usr/bin/env bash
# Builds the solution and runs every test project, then prints one total line:
#   N passed, N failed[, N skipped]
# Exits non-zero when the build fails, a test fails, or no test ran.
set -uo pipefail
cd "$(dirname "$0")/.."

# flatc, Xvfb and the window's libraries come first: installed here when this user can, else the one command to run.
bash scripts/setup.sh tests || exit 1

# The window tests need an X display. Without one, the run goes under a private Xvfb. -noreset keeps that server
# up between windows: by default an X server resets when its last client leaves, and refuses the connections of
# the next window test while it does.
if [ -z "${DISPLAY:-}" ] && command -v xvfb-run >/dev/null 2>&1; then
  exec xvfb-run -a -s "-screen 0 1280x1024x24 -noreset" bash scripts/test.sh "$@"
fi

results="$(mktemp -d)"
trap 'rm -rf "$results"' EXIT

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1

if ! dotnet build Brim.sln -c Release -nologo -clp:ErrorsOnly; then
  echo "build failed"
  echo "0 passed, 1 failed"
  exit 1
fi

# Test assemblies run one after another: the window tests share one display and must not compete with the
# rest of the suite for it, and the whole suite takes well under a minute this way.
dotnet test Brim.sln -c Release --no-build --nologo \
  --logger "trx" --logger "console;verbosity=minimal" \
  --results-directory "$results" -m:1 "$@"
status=$?

passed=0; failed=0; skipped=0; executed=0
for trx in "$results"/*.trx; do
  [ -f "$trx" ] || continue
  counters=$(grep -o '<Counters [^>]*>' "$trx" | head -n 1)
  get() { echo "$counters" | sed -n "s/.* $1=\"\([0-9]*\)\".*/\1/p"; }
  p=$(get passed); f=$(get failed); x=$(get executed); t=$(get total)
  e=$(get error); to=$(get timeout); a=$(get aborted)
  passed=$((passed + ${p:-0}))
  failed=$((failed + ${f:-0} + ${e:-0} + ${to:-0} + ${a:-0}))
  executed=$((executed + ${x:-0}))
  skipped=$((skipped + ${t:-0} - ${x:-0}))
done

# A test host that crashed leaves no failed count of its own; it still fails the run.
if [ "$status" -ne 0 ] && [ "$failed" -eq 0 ]; then
  echo "a test run was aborted (test host crashed)" >&2
  failed=1
fi

line="$passed passed, $failed failed"
[ "$skipped" -gt 0 ] && line="$line, $skipped skipped"
echo "$line"

if [ "$executed" -eq 0 ]; then
  echo "no test ran" >&2
  exit 1
fi
[ "$failed" -eq 0 ] && [ "$status" -eq 0 ] || exit 1
