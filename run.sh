#!/usr/bin/env bash
# Installs what is missing, builds and starts Glowette. Extra arguments go to the app (see README.md).
set -euo pipefail
cd "$(dirname "$0")"
scripts/install-deps.sh
scripts/gen-assets.sh
dotnet build -c Release src/Glowette/Glowette.csproj -v q -nologo
exec dotnet src/Glowette/bin/Release/net10.0/Glowette.dll "$@"
