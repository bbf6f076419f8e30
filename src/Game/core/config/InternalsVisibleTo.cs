using System.Runtime.CompilerServices;

// The tests and the benchmarks reset the configuration store between runs.
[assembly: InternalsVisibleTo("Game.Tests")]
[assembly: InternalsVisibleTo("Game.Bench")]
