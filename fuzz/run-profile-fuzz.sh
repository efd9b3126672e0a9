#!/usr/bin/env bash
# Fuzzes the profile reader with afl-fuzz through SharpFuzz for SECONDS (default 600).
# Needs afl++ (apt-get install -y afl++) and the SharpFuzz instrumenter (dotnet tool restore).
set -euo pipefail
cd "$(dirname "$0")/.."
seconds="${1:-600}"
out="${FUZZ_OUT:-artifacts/fuzz-profile}"
bin="$out/bin"

dotnet tool restore >/dev/null
dotnet build -c Release fuzz/ProfileFuzz -v q -nologo >/dev/null
# Coverage comes from the game's own assemblies: instrument copies of them beside the target.
mkdir -p "$out"
rm -rf "$out/seeds" "$bin"
dotnet fuzz/ProfileFuzz/bin/Release/net10.0/ProfileFuzz.dll --seeds "$out/seeds" # before instrumenting: that build runs only under afl-fuzz
cp -r fuzz/ProfileFuzz/bin/Release/net10.0 "$bin"
for dll in Mirovale.Game.dll Mirovale.Engine.dll; do
    dotnet sharpfuzz "$bin/$dll" >/dev/null
done

export AFL_SKIP_BIN_CHECK=1 AFL_NO_UI=1 AFL_SKIP_CPUFREQ=1 AFL_I_DONT_CARE_ABOUT_MISSING_CRASHES=1
resume=(-i "$out/seeds")
[[ -d "$out/findings/default/queue" ]] && resume=(-i -)
afl-fuzz "${resume[@]}" -o "$out/findings" -V "$seconds" -t 5000 -m none -x fuzz/json.dict -- dotnet "$bin/ProfileFuzz.dll"
echo "crashes: $(find "$out/findings/default/crashes" -type f -name 'id:*' | wc -l), hangs: $(find "$out/findings/default/hangs" -type f -name 'id:*' | wc -l)"
