#!/usr/bin/env bash
# Fuzzes every parser that reads outside input: afl-fuzz (Debian's afl++) drives SharpFuzz targets in
# tools/FruitRails.Reliability, each for a bounded time, all targets at once, seeded from its corpus/ folder.
#   scripts/fuzz.sh [seconds-per-target] [target ...]      targets: level progress profile request answers ranking
# Findings land in $FUZZ_OUT (default /tmp/fruitrails-fuzz)/findings/TARGET; the summary gives executions, crashes
# and hangs per target. Replay a crash outside the fuzzer with the uninstrumented copy:
#   dotnet $FUZZ_OUT/replay/FruitRails.Reliability.dll fuzz-replay TARGET FILE
set -euo pipefail
cd "$(dirname "$0")/.."

seconds="${1:-600}"
shift || true
targets=("$@")
[ ${#targets[@]} -gt 0 ] || targets=(level progress profile request answers ranking)
out="${FUZZ_OUT:-/tmp/fruitrails-fuzz}"
src="${FUZZ_SRC:-$PWD}"

command -v afl-fuzz >/dev/null || { apt-get update -qq && apt-get install -y -qq afl++ >/dev/null; }
[ -x "$out/tools/sharpfuzz" ] || dotnet tool install SharpFuzz.CommandLine --version 2.3.0 --tool-path "$out/tools" >/dev/null

rm -rf "$out/bin" "$out/replay"
dotnet publish "$src/tools/FruitRails.Reliability" -c Release -o "$out/bin" --artifacts-path "$out/art" -nologo -clp:ErrorsOnly
# the instrumented assemblies need afl's shared memory; replays run on this untouched copy
cp -r "$out/bin" "$out/replay"
# coverage comes from the assemblies that hold the parsers (and the YAML library behind them)
for dll in FruitRails.Game FruitRails.Protocol FruitRails.Server YamlDotNet; do
  "$out/tools/sharpfuzz" "$out/bin/$dll.dll" >/dev/null
done

export AFL_SKIP_BIN_CHECK=1 AFL_NO_UI=1 AFL_SKIP_CPUFREQ=1 AFL_I_DONT_CARE_ABOUT_MISSING_CRASHES=1
export AFL_FORKSRV_INIT_TMOUT=60000 AFL_NO_AFFINITY=1
# a bounded heap: an input that makes a parser allocate without end fails as a crash instead of eating the machine
export DOTNET_GCHeapHardLimit=0x20000000 DOTNET_TieredPGO=0
for target in "${targets[@]}"; do
  rm -rf "$out/findings/$target"
  mkdir -p "$out/findings/$target"
  afl-fuzz -V "$seconds" -t 5000 -m none -i "tools/FruitRails.Reliability/corpus/$target" -o "$out/findings/$target" \
    -- dotnet "$out/bin/FruitRails.Reliability.dll" fuzz "$target" >"$out/findings/$target.log" 2>&1 &
done
wait

printf '%-10s %12s %8s %8s %10s\n' target executions crashes hangs execs/s
for target in "${targets[@]}"; do
  stats="$out/findings/$target/default/fuzzer_stats"
  if [ -f "$stats" ]; then
    value() { awk -F' *: *' -v k="$1" '$1 == k { print $2 }' "$stats"; }
    printf '%-10s %12s %8s %8s %10s\n' "$target" "$(value execs_done)" "$(value saved_crashes)" "$(value saved_hangs)" "$(value execs_per_sec)"
  else
    printf '%-10s did not run: see %s\n' "$target" "$out/findings/$target.log"
  fi
done
echo "replay: dotnet $out/replay/FruitRails.Reliability.dll fuzz-replay TARGET $out/findings/TARGET/default/crashes"
