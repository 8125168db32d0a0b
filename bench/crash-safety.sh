#!/usr/bin/env bash
# The crash-safety run: a writer on the preferences store is killed with SIGKILL at a random
# moment, RUNS times (default 200); after each kill the store is opened as the game's next start
# would open it. Prints the acknowledged writes, the acknowledged writes lost and the write calls
# that held their caller up more than 5 ms; the last two must be 0 (exit code 0).
# Then the same beside another process that keeps taking the store's lock (300 ms of every 400).
# Not part of the test run: it takes a few minutes.
set -euo pipefail
cd "$(dirname "$0")/.."
runs="${1:-200}"
dotnet build tests/Eggbloom.StoreProbe -c Release -v quiet -nologo >/dev/null
probe=tests/Eggbloom.StoreProbe/bin/Release/net10.0/Eggbloom.StoreProbe.dll
status=0
dotnet "$probe" crash-bench "$runs" || status=1
dotnet "$probe" crash-bench "$runs" --lock || status=1
exit $status
