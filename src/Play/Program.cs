using Play;

// First, so that the start-up trace's first step ends here.
var clock = ProcessClock.FromProcessStart();
// Before any thread opens a file, which could take the number of a closed standard stream.
using var output = StandardStreams.Output();
using var errors = StandardStreams.Error();
// Our lines go through the writers above. The console's own writer is given to no one else: a library that traces
// to it (the table checker does, on a large table) would put foreign lines among ours.
Console.SetOut(TextWriter.Null);
vx.GameBoot.BeginWarmUp();
var options = PlayOptions.Parse(args);
if (options.Help)
{
    options.WriteHelp(output);
    return 0;
}
if (options.Error != null)
{
    errors.WriteLine("error: " + PlayHost.Escaped(options.Error));
    errors.WriteLine(PlayOptions.Usage);
    return 2;
}
if (LiveProgress.Wanted(options)) return LiveProgress.Run(options, errors, clock);
return new PlayHost(options, output, errors, clock).Run();
