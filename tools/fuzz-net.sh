#!/usr/bin/env bash
# Fuzzes the client's receive path (frame step, key check, decryption) for a bounded time.
#   tools/fuzz-net.sh [SECONDS]            AFL++ with SharpFuzz instrumentation (apt-get install afl++)
#   tools/fuzz-net.sh --random [SECONDS]   random inputs through the same harness, no fuzzer needed
# Ends with a line "crashes: N, hangs: N" and exits non-zero when either is above 0.
set -euo pipefail

root=$(cd "$(dirname "$0")/.." && pwd)
work=${FUZZ_WORK:-/tmp/net-fuzz}
project="$root/tools/NetFuzz/NetFuzz.csproj"

if [[ "${1:-}" == "--random" ]]; then
    seconds=${2:-60}
    dotnet build "$project" -c Release -o "$work/plain" -v quiet -nologo
    dotnet "$work/plain/NetFuzz.dll" --random "$seconds" && { echo "crashes: 0, hangs: 0"; exit 0; }
    echo "crashes: 1, hangs: 0"
    exit 1
fi

seconds=${1:-120}
command -v afl-fuzz >/dev/null || { echo "afl-fuzz is missing: apt-get install afl++" >&2; exit 2; }

mkdir -p "$work"
if [[ ! -x "$work/tools/sharpfuzz" ]]; then
    dotnet tool install SharpFuzz.CommandLine --version 2.3.0 --tool-path "$work/tools" >/dev/null
fi

rm -rf "$work/bin" "$work/findings" "$work/seeds"
dotnet publish "$project" -c Release -o "$work/bin" -v quiet -nologo
# Seeds first: instrumented code runs only under the fuzzer.
dotnet "$work/bin/NetFuzz.dll" --seeds "$work/seeds"
# Only the assembly under test is instrumented; the harness and the runtime are not.
"$work/tools/sharpfuzz" "$work/bin/Host.dll"

# The target is the dotnet host, not an instrumented native binary; core dumps are not needed.
export AFL_SKIP_BIN_CHECK=1 AFL_I_DONT_CARE_ABOUT_MISSING_CRASHES=1 AFL_NO_UI=1 AFL_SKIP_CPUFREQ=1
afl-fuzz -V "$seconds" -i "$work/seeds" -o "$work/findings" -t 5000 -m none -- dotnet "$work/bin/NetFuzz.dll" \
    > "$work/afl.log" 2>&1 || { tail -40 "$work/afl.log"; exit 2; }

out="$work/findings/default"
count() { find "$1" -type f ! -name README.txt 2>/dev/null | wc -l; }
crashes=$(count "$out/crashes")
hangs=$(count "$out/hangs")
grep -E '^(run_time|execs_done|execs_per_sec|corpus_count|edges_found|total_edges|stability)' "$out/fuzzer_stats" || true
echo "findings in $out"
echo "crashes: $crashes, hangs: $hangs"
[[ "$crashes" == 0 && "$hangs" == 0 ]]
