#!/bin/sh
# Whole host processes timed from outside, each run paired with a run of a bare .NET program compiled ahead of time
# (ReadyToRun) the same way, so that the ratio holds when the machine's speed drifts: the lobby's start-up for a new
# and for a continued player (stopped after 0.1 simulated seconds in the lobby, no battle) and chapter 1 from a new
# player, process start to exit, for the published native host (`dotnet publish -c Release src/Play`) and for the
# built ReadyToRun one (`dotnet Play.dll`), and the same lobby start-up from plain IL (`-p:GameReadyToRun=false`).
# Each run has a new temporary folder; a continued player's folder is made by one untimed run first. Prints the median
# wall time of each and the median of the pair-by-pair ratios, then the start-up steps of one run of each host
# ("startup" line).
#   bench/startup.sh [runs]
set -e
cd "$(dirname "$0")/.."
runs=${1:-20}
out=$(mktemp -d)
dotnet publish -c Release src/Play -v q -nologo -o "$out/native" >/dev/null
dotnet build -c Release src/Play -v q -nologo >/dev/null
dotnet build -c Release src/Play -v q -nologo -p:GameReadyToRun=false -o "$out/il" >/dev/null
mkdir -p "$out/bare" && printf 'System.Console.WriteLine("hello");\n' >"$out/bare/Program.cs"
printf '<Project Sdk="Microsoft.NET.Sdk"><PropertyGroup><OutputType>Exe</OutputType><TargetFramework>net10.0</TargetFramework><RuntimeIdentifier>%s</RuntimeIdentifier><SelfContained>false</SelfContained><PublishReadyToRun>true</PublishReadyToRun></PropertyGroup></Project>\n' \
  "$(dotnet --info | awk '$1 == "RID:" { print $2; exit }')" >"$out/bare/bare.csproj"
dotnet publish -c Release "$out/bare" -v q -nologo -o "$out/bare/bin" >/dev/null
play=src/Play/bin/Release/net10.0/Play.dll
native=$out/native/Play

now() { date +%s%N; }
# wall milliseconds of one run of the command
timed() {
  start=$(now)
  "$@" >/dev/null 2>&1
  echo "$(( ($(now) - start) / 1000 ))" | awk '{ printf "%.1f\n", $1 / 1000 }'
}
median() { sort -n | awk '{ a[NR] = $1 } END { print a[int((NR + 1) / 2)] }'; }

# one case: its name, then the host's arguments; "continued" runs the same arguments once untimed in the folder first
measure() {
  name=$1; shift
  : >"$out/a"; : >"$out/b"; : >"$out/r"
  for i in $(seq "$runs"); do
    data=$(mktemp -d)
    case $name in *continued*) "$@" --data "$data" >/dev/null 2>&1 ;; esac
    a=$(timed "$@" --data "$data")
    b=$(timed dotnet "$out/bare/bin/bare.dll")
    rm -rf "$data"
    echo "$a" >>"$out/a"; echo "$b" >>"$out/b"
    echo "$a $b" | awk '{ printf "%.2f\n", $1 / $2 }' >>"$out/r"
  done
  printf '%-34s %7s ms   bare program %5s ms   ratio %5s\n' "$name" "$(median <"$out/a")" "$(median <"$out/b")" "$(median <"$out/r")"
}

echo "medians of $runs paired runs (wall time, whole process):"
lobby="--seed 1 --seconds 0.1 --chapter 0"
measure "native: lobby, new player" "$native" $lobby
measure "native: lobby, continued player" "$native" $lobby
measure "native: chapter 1, new player" "$native" --seed 1 --chapter 1
measure "Play.dll: lobby, new player" dotnet "$play" $lobby
measure "Play.dll: lobby, continued player" dotnet "$play" $lobby
measure "Play.dll: chapter 1, new player" dotnet "$play" --seed 1 --chapter 1
measure "Play.dll: lobby, new, plain IL" dotnet "$out/il/Play.dll" $lobby
for host in "$native" "dotnet $play"; do
  data=$(mktemp -d)
  echo "start-up steps of one run of $host:"
  $host --data "$data" $lobby --json | grep '"event":"startup"'
  rm -rf "$data"
done
rm -rf "$out"
