using ContentBuild;

// ContentBuild <tables folder> <schema file> <output folder>
// Writes <output folder>/Configs/<Table>.bin for every table and <output folder>/Sound/ with a made sound for every
// sound and music name, or prints why the content is refused and exits 1.
if (args.Length != 3)
{
    Console.Error.WriteLine("usage: ContentBuild <tables folder> <schema file> <output folder>");
    return 2;
}

string tables = Path.GetFullPath(args[0]);
string schemaPath = Path.GetFullPath(args[1]);
string outputRoot = Path.GetFullPath(args[2]);
string output = Path.Combine(outputRoot, "Configs");

ContentResult result;
try
{
    result = ContentCompiler.Compile(tables, File.ReadAllText(schemaPath));
}
catch (FormatException e)
{
    Console.Error.WriteLine($"{schemaPath}: error CONTENT: {e.Message}");
    return 1;
}

if (!result.Ok)
{
    // The form "file: error CODE: text" is what the build shows as an error of that file.
    foreach (var error in result.Errors)
        Console.Error.WriteLine($"{Path.Combine(tables, error.Table + ".json")}: error CONTENT: {error}");
    Console.Error.WriteLine($"ContentBuild: the content was refused ({result.Errors.Count} problems).");
    return 1;
}

Directory.CreateDirectory(output);
foreach (var (name, bytes) in result.Files)
    File.WriteAllBytes(Path.Combine(output, name + ".bin"), bytes);
// The sound folder holds exactly this build's sounds: a name the content no longer uses does not ship.
string soundFolder = Path.Combine(outputRoot, "Sound");
if (Directory.Exists(soundFolder)) Directory.Delete(soundFolder, true);
Directory.CreateDirectory(soundFolder);
foreach (var (relative, bytes) in result.Sounds)
    File.WriteAllBytes(Path.Combine(outputRoot, relative), bytes);
// The list of what was made, last: the build's sign that the sounds are complete.
File.WriteAllLines(Path.Combine(outputRoot, "sounds.txt"), result.Sounds.Keys);
Console.WriteLine($"ContentBuild: {result.Files.Count} tables written to {output}, {result.Sounds.Count} sounds to {soundFolder}");
return 0;
