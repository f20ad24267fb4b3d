#!/bin/sh
# Fuzzes the save decoder, the whole loader, the replay decoder or replay playback with AFL++ (Debian's afl++ package) through SharpFuzz.
# Usage: fuzz/run.sh [decode|load|replay|playback] [SECONDS]   (from anywhere; work files go to a fresh temporary folder)
set -eu
target=${1:-decode}
seconds=${2:-600}
here=$(cd "$(dirname "$0")" && pwd)
work=$(mktemp -d -t zagmotor-fuzz-XXXXXX)

dotnet publish "$here/Zagmotor.Fuzz" -c Release -o "$work/bin" >/dev/null
# The seeds come from the game's own code, so they are written before it is instrumented: instrumented code run
# outside afl-fuzz has no trace memory to write to.
dotnet "$work/bin/Zagmotor.Fuzz.dll" seeds "$work/in" "$target"
(cd "$here" && dotnet tool restore >/dev/null && dotnet sharpfuzz "$work/bin/Zagmotor.dll")

export TMPDIR="$work" AFL_SKIP_BIN_CHECK=1 AFL_SKIP_CPUFREQ=1 AFL_I_DONT_CARE_ABOUT_MISSING_CRASHES=1 AFL_NO_UI=1
afl-fuzz -i "$work/in" -o "$work/out" -t 5000 -m none -V "$seconds" -- dotnet "$work/bin/Zagmotor.Fuzz.dll" "$target" || true

echo "results in $work/out/default: $(ls "$work/out/default/crashes" | grep -vc README || true) crashes"
grep -E '^(execs_done|run_time|saved_crashes|saved_hangs|corpus_count)' "$work/out/default/fuzzer_stats"
