using Play;

// First, so that the start-up trace's first step ends here.
var clock = ProcessClock.FromProcessStart();
var options = PlayOptions.Parse(args);
if (options.Error != null)
{
    Console.Error.WriteLine(options.Error);
    Console.Error.WriteLine(PlayOptions.Usage);
    return 2;
}
return new PlayHost(options, Console.Out, Console.Error, clock).Run();
