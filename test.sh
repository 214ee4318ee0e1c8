#!/usr/bin/env bash
# Builds everything and runs all tests (the windowed smoke runs use xvfb-run).
set -uo pipefail
cd "$(dirname "$0")"
scripts/setup.sh || exit 1
dotnet build Wumblet.sln -c Release -nologo -v quiet || exit 1
log=$(mktemp)
dotnet test Wumblet.sln -c Release --no-build -nologo 2>&1 | tee "$log"
rc=${PIPESTATUS[0]}
passed=$(grep -oE 'Passed: +[0-9]+' "$log" | grep -oE '[0-9]+' | paste -sd+ | bc 2>/dev/null || echo 0)
failed=$(grep -oE 'Failed: +[0-9]+' "$log" | grep -oE '[0-9]+' | paste -sd+ | bc 2>/dev/null || echo 0)
# The app holds no mutable static state; a reference against the app's layers breaks the build.
scripts/check-app-layers.sh || { [ $rc -eq 0 ] && rc=1; }
scripts/check-layer-rule.sh || { [ $rc -eq 0 ] && rc=1; }
# The native program toured beside the JIT build (compiled first when a source changed: about a minute).
scripts/native-smoke.sh >"$log" 2>&1
smoke=$?
if [ $smoke -eq 0 ]; then echo "Native smoke: passed ($(grep -c 'same as the JIT run' "$log") tours alike)"
else cat "$log"; echo "Native smoke: FAILED"; [ $rc -eq 0 ] && rc=$smoke; fi
rm -f "$log"
echo "Tests: ${passed:-0} passed, ${failed:-0} failed"
exit $rc
