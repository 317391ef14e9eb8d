#!/usr/bin/env bash
# Screenshots of the store: the doll level, the item level, the purchase dialog when the balance pays and
# when it does not, the bought item, both achievement pop-ups and the achievement list. They are taken by
# the store's scripted tests. Needs xvfb-run and the shared test photos.
#   scripts/shots-store.sh [OUT_DIR]     (default: a new folder under /tmp)
set -euo pipefail
cd "$(dirname "$0")/.."
out=$(realpath -m "${1:-$(mktemp -d /tmp/glowette-store-shots.XXXXXX)}")
mkdir -p "$out"
dotnet build -c Release tests/Glowette.Store.Tests -v q -nologo -clp:NoSummary
GLOWETTE_SHOTS="$out" xvfb-run -a -s "-screen 0 1280x2048x24" \
  dotnet test tests/Glowette.Store.Tests -c Release --no-build -nologo --filter "FullyQualifiedName~EndToEnd"
echo "screenshots in $out"
