#!/usr/bin/env bash
# Fuzzes one of the game's file readers with afl-fuzz through SharpFuzz.
#   fuzz/run.sh profile|gatemap [SECONDS]     (default 600 seconds)
# Needs afl++ (apt-get install -y afl++) and the SharpFuzz instrumenter (dotnet tool restore).
set -euo pipefail
cd "$(dirname "$0")/.."
target="${1:?give a target: profile or gatemap}"
seconds="${2:-600}"
case "$target" in profile) dict=(-x fuzz/profile.dict) ;; gatemap) dict=() ;; *) echo "unknown target $target"; exit 2 ;; esac
out="${FUZZ_OUT:-artifacts/fuzz-$target}"
bin="$out/bin"
built=fuzz/Mirovale.Fuzz/bin/Release/net10.0

dotnet tool restore >/dev/null
dotnet build -c Release fuzz/Mirovale.Fuzz -v q -nologo >/dev/null
mkdir -p "$out"
rm -rf "$out/seeds" "$bin"
# Seeds come from the plain build: the instrumented one runs only under afl-fuzz.
dotnet "$built/Mirovale.Fuzz.dll" "$target" --seeds "$out/seeds"
# Coverage comes from the game's own assemblies: instrument copies of them beside the target.
cp -r "$built" "$bin"
for dll in Mirovale.Game.dll Mirovale.Engine.dll Mirovale.Content.dll; do
    dotnet sharpfuzz "$bin/$dll" >/dev/null
done

export AFL_SKIP_BIN_CHECK=1 AFL_NO_UI=1 AFL_SKIP_CPUFREQ=1 AFL_I_DONT_CARE_ABOUT_MISSING_CRASHES=1
input=(-i "$out/seeds")
[[ -d "$out/findings/default/queue" ]] && input=(-i -) # resume the last run
afl-fuzz "${input[@]}" -o "$out/findings" -V "$seconds" -t 5000 -m none "${dict[@]}" -- dotnet "$bin/Mirovale.Fuzz.dll" "$target"
stats="$out/findings/default/fuzzer_stats"
grep -E '^(run_time|execs_done|corpus_count|saved_crashes|saved_hangs) ' "$stats"
