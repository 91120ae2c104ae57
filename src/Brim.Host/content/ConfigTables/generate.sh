#!/usr/bin/env bash
# Regenerates the C# accessors and builders of the configuration tables from their schemas.
# Needs Debian's flatbuffers-compiler (flatc 2.0.8). Its output targets the 2.0.x runtime; the project uses
# Google.FlatBuffers 25.2.10, whose wire format is the same, so two lines are adapted to it:
#   - the runtime's namespace is Google.FlatBuffers (it was FlatBuffers);
#   - ValidateVersion names the runtime in use, so it still fails to build against any other one.
set -euo pipefail
cd "$(dirname "$0")"

runtime_version=25_2_10

rm -f ./*.cs
flatc --csharp --no-warnings -o . GameConfig.fbs LanguageConfig.fbs
for file in ./*.cs; do
  sed -i \
    -e 's/^using global::FlatBuffers;$/using global::Google.FlatBuffers;/' \
    -e "s/FlatBufferConstants\.FLATBUFFERS_[0-9_]*()/FlatBufferConstants.FLATBUFFERS_${runtime_version}()/" \
    "$file"
done
