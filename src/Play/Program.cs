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
// Straight to the standard streams: the console's own writers set up the terminal first, which costs start-up time.
using var output = new StreamWriter(Console.OpenStandardOutput(), new System.Text.UTF8Encoding(false)) { AutoFlush = true };
using var errors = new StreamWriter(Console.OpenStandardError(), new System.Text.UTF8Encoding(false)) { AutoFlush = true };
return new PlayHost(options, output, errors, clock).Run();
