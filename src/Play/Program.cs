using Play;

// First, so that the start-up trace's first step ends here.
var clock = ProcessClock.FromProcessStart();
vx.GameBoot.BeginWarmUp();
var options = PlayOptions.Parse(args);
if (options.Error != null)
{
    Console.Error.WriteLine(options.Error);
    Console.Error.WriteLine(PlayOptions.Usage);
    return 2;
}
using var output = StandardStreams.Output();
using var errors = StandardStreams.Error();
return new PlayHost(options, output, errors, clock).Run();
