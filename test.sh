#!/usr/bin/env bash
# Installs what is missing, builds and runs every test; window tests run under Xvfb.
set -uo pipefail
cd "$(dirname "$0")"
scripts/install-deps.sh || exit 1
scripts/gen-assets.sh || exit 1
results=$(mktemp -d)
trap 'rm -rf "$results"' EXIT
status=0
built=(tests/*/*.csproj)
if ! dotnet build -c Release Glowette.slnx -v q -nologo; then
  # run what still builds, so one broken project does not hide every other result
  status=1
  built=()
  for proj in tests/*/*.csproj; do
    if dotnet build -c Release "$proj" -v q -nologo >/dev/null 2>&1; then built+=("$proj")
    else echo "test.sh: $(basename "$proj" .csproj) does not build" >&2; fi
  done
fi
aborted=0
run_project() {
  xvfb-run -a -s "-screen 0 1280x2048x24" \
    dotnet test "$1" -c Release --no-build -nologo --filter "Category!=Goal" --blame-hang-timeout 20m --blame-hang-dump-type none \
      --logger "trx;LogFileName=$2.trx" --results-directory "$results" 2>&1 | tee "$3"
  return "${PIPESTATUS[0]}"
}
for proj in "${built[@]}"; do
  name=$(basename "$proj" .csproj)
  log="$results/$name.log"
  run_project "$proj" "$name" "$log"; rc=$?
  # a test host that crashed (not a failed test) is run again, up to twice, and says so; a third crash counts
  # (reopening raylib windows in one process now and then crashes Mesa under a loaded Xvfb)
  for again in 1 2; do
    grep -q "Test Run Aborted" "$log" || break
    echo "test.sh: $name's test host crashed; running $name again ($again of 2)" >&2
    rm -f "$results/$name.trx"
    run_project "$proj" "$name" "$log"; rc=$?
  done
  [ "$rc" -eq 0 ] || status=1
  [ -f "$results/$name.trx" ] || { echo "test.sh: $name produced no results" >&2; status=1; }
  # a test host that crashed leaves its tests unrun: count the run as a failure
  if grep -q "Test Run Aborted" "$log"; then echo "test.sh: $name aborted" >&2; aborted=$((aborted + 1)); fi
done
passed=0 failed=0 skipped=0
counter() { grep -o "<Counters [^>]*>" "$1" | head -1 | grep -o " $2=\"[0-9]*\"" | grep -o '[0-9]\+' || echo 0; }
for trx in "$results"/*.trx; do
  [ -f "$trx" ] || continue
  passed=$((passed + $(counter "$trx" passed)))
  failed=$((failed + $(counter "$trx" failed) + $(counter "$trx" error)))
  # a skipped test is a result with outcome NotExecuted; the counters' notExecuted stays 0 for them
  skipped=$((skipped + $(grep -o '<UnitTestResult [^>]*outcome="NotExecuted"' "$trx" | wc -l)))
done
failed=$((failed + aborted))
echo "tests: $passed passed, $failed failed, $skipped skipped"
exit $status
