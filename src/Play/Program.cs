using Engine;
using Play;

var options = PlayOptions.Parse(args);
if (options.Error != null)
{
    Console.Error.WriteLine(options.Error);
    Console.Error.WriteLine(PlayOptions.Usage);
    return 2;
}
return new PlayHost(options, Console.Out, Console.Error).Run();
