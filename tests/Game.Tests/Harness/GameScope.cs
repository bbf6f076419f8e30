using System.Globalization;
using Engine;
using Google.FlatBuffers;
using vx;

namespace Game.Tests.Harness;

/// <summary>
/// A game world of its own (<see cref="TestWorld"/>) with empty configuration, text and pool stores, and helpers
/// that write assets, tables and text references.
/// </summary>
internal sealed class GameScope : IDisposable
{
    private readonly TestWorld world;

    public GameScope(int seed = 7) => world = new TestWorld("langtest-", seed);

    public Runtime Runtime => world.Runtime;

    public string Root => world.Root;

    public MemoryLogSink Logs => world.Logs;

    /// <summary>The build output, where the shipped content lies.</summary>
    public static string Output => AppContext.BaseDirectory;

    /// <summary>Writes a file into the streaming assets, where the file search finds it on the desktop.</summary>
    public void WriteAsset(string relativePath, string text) => WriteAsset(relativePath, System.Text.Encoding.UTF8.GetBytes(text));

    public void WriteAsset(string relativePath, byte[] bytes)
    {
        var path = Path.Combine(Runtime.Paths.StreamingAssetsPath, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>Copies the shipped tables and language files of this build into the scope's streaming assets.</summary>
    public void ShipContent()
    {
        var shipped = Path.Combine(Output, "StreamingAssets");
        foreach (var file in Directory.GetFiles(shipped, "*", SearchOption.AllDirectories))
            WriteAsset(Path.GetRelativePath(shipped, file), File.ReadAllBytes(file));
    }

    /// <summary>A Language table file with the given rows (a null text leaves that column absent).</summary>
    public static byte[] LanguageTable(params (int Id, string? En, string? Cn)[] rows)
    {
        var b = new FlatBufferBuilder(256);
        var offsets = new int[rows.Length];
        for (int i = 0; i < rows.Length; i++)
        {
            var (id, en, cn) = rows[i];
            int enAt = en == null ? 0 : b.CreateString(en).Value;
            int cnAt = cn == null ? 0 : b.CreateString(cn).Value;
            b.StartTable(7);
            b.AddInt(0, id, 0);
            if (en != null) b.AddOffset(1, enAt, 0);
            if (cn != null) b.AddOffset(2, cnAt, 0);
            offsets[i] = b.EndTable();
        }
        b.StartVector(4, offsets.Length, 4);
        for (int i = offsets.Length - 1; i >= 0; i--) b.AddOffset(offsets[i]);
        int vector = b.EndVector().Value;
        b.StartTable(1);
        b.AddOffset(0, vector, 0);
        b.Finish(b.EndTable());
        return b.SizedByteArray();
    }

    /// <summary>A text reference (a Language id with format arguments) in a buffer of its own.</summary>
    public static FLang TextRef(int id, params string[] args)
    {
        var b = new FlatBufferBuilder(64);
        var strings = args.Select(a => b.CreateString(a).Value).ToArray();
        int vector = 0;
        if (args.Length > 0)
        {
            b.StartVector(4, strings.Length, 4);
            for (int i = strings.Length - 1; i >= 0; i--) b.AddOffset(strings[i]);
            vector = b.EndVector().Value;
        }
        b.StartTable(2);
        b.AddInt(0, id, 0);
        if (args.Length > 0) b.AddOffset(1, vector, 0);
        b.Finish(b.EndTable());
        var bb = new ByteBuffer(b.SizedByteArray());
        var lang = default(FLang);
        lang.__init(bb.GetInt(bb.Position) + bb.Position, bb);
        return lang;
    }

    /// <summary>Runs an action under a culture, then puts the culture back.</summary>
    public static void InCulture(string name, Action action)
    {
        var saved = CultureInfo.CurrentCulture;
        var savedUi = CultureInfo.CurrentUICulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo(name);
            action();
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
            CultureInfo.CurrentUICulture = savedUi;
        }
    }

    public void Dispose() => world.Dispose();
}
