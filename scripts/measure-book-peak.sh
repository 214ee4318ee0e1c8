#!/usr/bin/env bash
# The peak memory of opening a book page with 14 pictures at the largest size an image may be (4,096 x 4,096, 64 MB
# decoded each, so the book's 512 MB picture budget takes eight) against the same page with 14 pictures of
# 1,024 x 768. Each case runs in its own process with the app's collector settings (a blocking, memory-conserving
# heap, as the desktop program is built), three times; the peak resident set (VmHWM) and the managed heap are read
# by the benchmark itself (bench/BookPicturePeakBenchmark.cs). Usage: scripts/measure-book-peak.sh [ROUNDS]
set -euo pipefail
cd "$(dirname "$0")/.."
rounds=${1:-3}
dotnet build bench -c Release -nologo -v quiet >/dev/null
for round in $(seq 1 "$rounds"); do
  for which in normal hostile; do
    DOTNET_GCConserveMemory=5 DOTNET_gcConcurrent=0 dotnet bench/bin/Release/net10.0/Wumblet.Bench.dll bookpeak "$which" | sed 1d
  done
done
