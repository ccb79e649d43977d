#!/usr/bin/env bash
# Many game-frame runs with the frame ledger on, one after another (un-niced, as benches run), then the summary across
# them: each run's seed and load, each region's mean, runs and largest run, and every rare region frame by frame.
# A rare burst's seed replays it: PRISMFALL_BENCH_SEED=<seed> PRISMFALL_BENCH_LEDGER=<file> Prismfall.Game.Bench game-frame
#
#   bench/ledger-soak.sh OUT_DIR [RUNS=10] [BUSY_LOOPS=0]
#
# BUSY_LOOPS > 0 starts that many `nice -n 19` busy loops for the soak's length (stopped by pid at its end), to see
# whether a loaded machine changes what the runs allocate. Build first: dotnet build -c Release bench/Game.Bench
set -euo pipefail

out=${1:?usage: bench/ledger-soak.sh OUT_DIR [RUNS] [BUSY_LOOPS]}
runs=${2:-10}
loops=${3:-0}
here=$(cd "$(dirname "$0")" && pwd)
bench=${PRISMFALL_BENCH_BIN:-$here/Game.Bench/bin/Release/net10.0/Prismfall.Game.Bench}
[[ -x $bench ]] || { echo "no built bench at $bench: dotnet build -c Release bench/Game.Bench" >&2; exit 2; }
mkdir -p "$out"

busy=()
stop_busy() { for pid in "${busy[@]}"; do kill "$pid" 2>/dev/null || true; done; busy=(); }
trap stop_busy EXIT
for ((i = 0; i < loops; i++)); do
    nice -n 19 bash -c 'while :; do :; done' &
    busy+=($!)
done

for ((i = 1; i <= runs; i++)); do
    PRISMFALL_BENCH_LEDGER="$out/ledger-$i.txt" "$bench" game-frame > "$out/bench-$i.out" 2> "$out/bench-$i.err" || echo "run $i failed (see $out/bench-$i.err)" >&2
    echo "run $i: $(tail -n 1 "$out/bench-$i.out")"
done
stop_busy
"$bench" ledger-summary "$out" | tee "$out/summary.out"
