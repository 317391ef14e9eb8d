#!/usr/bin/env bash
# Draws the pictures under assets/Resources (all generated, never committed) when the generators changed.
set -euo pipefail
cd "$(dirname "$0")/.."
scripts/fetch-models.sh
stamp=assets/.generated-stamp
hash=$(cat $(git ls-files tools/ContentGen tools/MakeupGen assets/Catalogues 2>/dev/null | sort) /dev/null 2>/dev/null | sha256sum | cut -d' ' -f1)
if [ -f "$stamp" ] && [ "$(cat "$stamp")" = "$hash" ] && [ -d assets/Resources ]; then
  exit 0
fi
for gen in ContentGen MakeupGen; do
  if [ -f "tools/$gen/$gen.csproj" ]; then
    echo "gen-assets: running $gen"
    dotnet run -c Release --project "tools/$gen" -- --out assets/Resources
  fi
done
echo "$hash" > "$stamp"
