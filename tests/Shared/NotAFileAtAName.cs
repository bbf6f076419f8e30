/// <summary>What the tests put at a file's name that is not a plain file, the way a damaged folder or a hostile hand would.</summary>
public static class NotAFileAtAName
{
    public enum Thing { Folder, LinkToAFile, LinkToAFolder, BrokenLink, Device, NamedPipe }

    /// <summary>
    /// Puts <paramref name="thing"/> at <paramref name="path"/>; links point at <paramref name="target"/>, which a
    /// link to a file expects to exist already (its content is the test's own).
    /// </summary>
    public static void Make(Thing thing, string path, string target)
    {
        switch (thing)
        {
            case Thing.Folder: Directory.CreateDirectory(Path.Combine(path, "inside")); break;
            case Thing.LinkToAFile: File.CreateSymbolicLink(path, target); break;
            case Thing.LinkToAFolder: Directory.CreateDirectory(target); Directory.CreateSymbolicLink(path, target); break;
            case Thing.BrokenLink: File.CreateSymbolicLink(path, target); break;
            case Thing.Device: File.CreateSymbolicLink(path, "/dev/zero"); break;
            case Thing.NamedPipe: MakePipe(path); break;
        }
    }

    public static void MakePipe(string path)
    {
        var (exit, _, error) = ChildRun.Run(new System.Diagnostics.ProcessStartInfo("mkfifo", [path]));
        if (!File.Exists(path)) throw new InvalidOperationException($"mkfifo made nothing at {path} (exit {exit}): {error}");
    }
}
