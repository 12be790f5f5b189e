#!/usr/bin/env bash
# Runs every test project of the solution and ends with one summary line: "tests: N passed, N failed, N skipped".
set -uo pipefail
cd "$(dirname "$0")"
log=$(mktemp)
trap 'rm -f "$log"' EXIT
# One test project at a time: window tests of two projects at once share the display and take each other's focus.
dotnet test RoverRocket.sln --nologo -m:1 "$@" 2>&1 | tee "$log"
status=${PIPESTATUS[0]}
python3 - "$log" "$status" <<'PY'
import re, sys
text = open(sys.argv[1], errors="replace").read()
p = f = s = 0
for m in re.finditer(r"Failed:\s*(\d+),\s*Passed:\s*(\d+),\s*Skipped:\s*(\d+)", text):
    f += int(m.group(1)); p += int(m.group(2)); s += int(m.group(3))
# A crashed test host still prints a "Passed!" line for what ran before the crash: count the run as failed.
aborted = text.count("Test Run Aborted")
f += aborted
if p == 0 and f == 0 and sys.argv[2] != "0":
    f = 1
print(f"tests: {p} passed, {f} failed, {s} skipped")
PY
exit "$status"
