#!/bin/sh
# Start-up of the whole host process, side by side: the build as it is (ReadyToRun) against the same code as plain
# IL, and a bare .NET program for scale. Each run starts a new player in a new temporary folder and stops after
# 0.1 simulated seconds in the lobby (no battle); the host's --json output holds the time of every start-up step
# ("startup" line).
#   bench/startup.sh [runs]
set -e
cd "$(dirname "$0")/.."
runs=${1:-10}
out=$(mktemp -d)
dotnet build -c Release src/Play -v q -nologo >/dev/null
dotnet build -c Release src/Play -v q -nologo -p:GameReadyToRun=false -o "$out/il" >/dev/null
mkdir -p "$out/hello" && printf 'System.Console.WriteLine("hello");\n' >"$out/hello/Program.cs"
printf '<Project Sdk="Microsoft.NET.Sdk"><PropertyGroup><OutputType>Exe</OutputType><TargetFramework>net10.0</TargetFramework></PropertyGroup></Project>\n' >"$out/hello/hello.csproj"
dotnet build -c Release "$out/hello" -v q -nologo -o "$out/hello/bin" >/dev/null

time_runs() {
  # median wall seconds of $runs runs of the command
  for i in $(seq "$runs"); do
    data=$(mktemp -d)
    /usr/bin/time -f %e "$@" --data "$data" --seed 1 --seconds 0.1 --chapter 0 2>&1 >/dev/null | tail -1
    rm -rf "$data"
  done | sort -n | awk '{ a[NR] = $1 } END { print a[int((NR + 1) / 2)] }'
}

echo "ready-to-run  $(time_runs dotnet src/Play/bin/Release/net10.0/Play.dll) s"
echo "plain IL      $(time_runs dotnet "$out/il/Play.dll") s"
echo "bare program  $(for i in $(seq "$runs"); do /usr/bin/time -f %e dotnet "$out/hello/bin/hello.dll" 2>&1 >/dev/null | tail -1; done | sort -n | awk '{ a[NR] = $1 } END { print a[int((NR + 1) / 2)] }') s"
data=$(mktemp -d)
echo "start-up steps of one run:"
dotnet src/Play/bin/Release/net10.0/Play.dll --data "$data" --seed 1 --seconds 0.1 --chapter 0 --json | grep '"event":"startup"'
rm -rf "$data" "$out"
