#!/usr/bin/env bash
# Installs what is missing, builds and runs every test; window tests run under Xvfb.
set -uo pipefail
cd "$(dirname "$0")"
scripts/install-deps.sh || exit 1
dotnet build -c Release Glowette.slnx -v q -nologo || exit 1
scripts/gen-assets.sh || exit 1
dotnet build -c Release Glowette.slnx -v q -nologo || exit 1
results=$(mktemp -d)
status=0
for proj in tests/*/*.csproj; do
  name=$(basename "$proj" .csproj)
  xvfb-run -a -s "-screen 0 1280x2048x24" \
    dotnet test "$proj" -c Release --no-build -nologo \
      --logger "trx;LogFileName=$name.trx" --results-directory "$results" || status=1
done
python3 - "$results" <<'PY' || true
import sys, glob, re
p = f = s = 0
for path in glob.glob(sys.argv[1] + "/*.trx"):
    text = open(path, encoding="utf-8").read()
    m = re.search(r'<Counters [^>]*>', text)
    if not m: continue
    c = dict(re.findall(r'(\w+)="(\d+)"', m.group(0)))
    p += int(c.get("passed", 0)); f += int(c.get("failed", 0)) + int(c.get("error", 0))
    s += int(c.get("notExecuted", 0))
print(f"tests: {p} passed, {f} failed, {s} skipped")
PY
exit $status
