#!/usr/bin/env bash
# Installs what is missing, builds and starts Glowette. Extra arguments go to the app (see README.md);
# relative paths in them are taken from the folder you run this from.
set -euo pipefail
here=$(pwd)
cd "$(dirname "$0")"
repo=$(pwd)
scripts/install-deps.sh
scripts/gen-assets.sh
dotnet build -c Release src/Glowette/Glowette.csproj -v q -nologo -clp:NoSummary
cd "$here"
exec dotnet "$repo/src/Glowette/bin/Release/net10.0/Glowette.dll" "$@"
