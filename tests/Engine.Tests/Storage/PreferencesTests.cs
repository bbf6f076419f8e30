/*
 * Checks the key-value store behind Runtime.Prefs against a real file in a temporary folder:
 * restarts, typed defaults, damaged or oversized files and failed writes. Restart stands for a new
 * process by starting another Runtime on the same folder. The file is read at the first use of
 * Prefs, not at start, which lets a test plant a bad file after the constructor has run. Setters
 * write without a call to Save. The runtimes of one test share a log sink, so checks on it cover
 * both sides of a restart.
 */
using Engine;

public sealed class PreferencesTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so no two cases share a folder or a log.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("prefs-tests-").FullName;
    private readonly MemoryLogSink log = new();
    private Runtime rt;

    public PreferencesTests() => rt = Restart();

    public void Dispose()
    {
        Directory.Delete(folder, recursive: true);
    }

    private string PrefsFile => Path.Combine(folder, Runtime.PreferencesFileName);

    /// <summary>
    /// Fixed, because the name for a file set aside depends on the time, and the tests compute that
    /// same name to find it.
    /// </summary>
    private static readonly DateTime Now = new(2024, 5, 6, 7, 8, 9, DateTimeKind.Utc);

    /// <summary>
    /// Prefs is not touched in here, so the folder and the clock are in place before its first use
    /// reads the file.
    /// </summary>
    private Runtime Restart()
    {
        var r = Runtime.Start(1);
        r.LogSinks.Add(log);
        r.Paths.PersistentDataPath = folder;
        r.WallClock = new ManualWallClock(Now);
        return r;
    }

    [Fact]
    public void ValuesSurviveARestart()
    {
        rt.Prefs.SetInt("ContinueLoginDay", 3);
        rt.Prefs.SetFloat("volume", 0.1f);
        rt.Prefs.SetString("name", "Zoë \"quoted\"\n");
        rt.Prefs.SetString("retyped", "text first");
        // Setting an int replaces the string under the same key: GetString then gives its default,
        // and the key counts once in the total of four.
        rt.Prefs.SetInt("retyped", 7);
        rt.Prefs.SetInt("gone", 1);
        rt.Prefs.DeleteKey("gone");

        rt = Restart();

        Assert.Equal(3, rt.Prefs.GetInt("ContinueLoginDay"));
        Assert.Equal(0.1f, rt.Prefs.GetFloat("volume"));
        Assert.Equal("Zoë \"quoted\"\n", rt.Prefs.GetString("name"));
        Assert.Equal(7, rt.Prefs.GetInt("retyped"));
        Assert.Equal("", rt.Prefs.GetString("retyped"));
        Assert.False(rt.Prefs.HasKey("gone"));
        Assert.Equal(4, rt.Prefs.Count);
        Assert.False(File.Exists(PrefsFile + ".tmp"));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void MissingKeysAndOtherTypesGiveTheDefault()
    {
        rt.Prefs.SetString("s", "x");
        Assert.Equal(1, rt.Prefs.GetInt("ContinueLoginDay", 1));
        Assert.Equal(0, rt.Prefs.GetInt("ContinueLoginDay"));
        Assert.Equal(2.5f, rt.Prefs.GetFloat("s", 2.5f));
        Assert.Equal(5, rt.Prefs.GetInt("s", 5));
        Assert.Equal("d", rt.Prefs.GetString("missing", "d"));
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(1f / 3f)]
    [InlineData(-0f)]
    [InlineData(float.Epsilon)]
    [InlineData(float.MaxValue)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void FloatsComeBackBitForBit(float value)
    {
        rt.Prefs.SetFloat("f", value);
        rt = Restart();
        // Bits are compared because -0f == 0f would hide a lost sign. The default of 42 is not
        // among the cases, so a missing key cannot pass.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(rt.Prefs.GetFloat("f", 42f)));
    }

    /// <summary>
    /// One value of the wrong type, an unknown section or text after the closing brace is enough to
    /// refuse the whole file.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("not json")]
    [InlineData("[1]")]
    [InlineData("{\"ints\":{\"a\":\"x\"}}")]
    [InlineData("{\"ints\":{\"a\":1.5}}")]
    [InlineData("{\"strings\":{\"a\":null}}")]
    [InlineData("{\"other\":{}}")]
    [InlineData("{\"ints\":{}} {}")]
    public void ADamagedFileIsSetAsideAndTheStoreStartsEmpty(string content)
    {
        File.WriteAllText(PrefsFile, content);

        Assert.Equal(0, rt.Prefs.Count);
        Assert.True(log.Contains(LogLevel.Warning, "set aside"));
        Assert.Equal(content, File.ReadAllText(SaveFileNames.SetAside(PrefsFile, Now)));
        Assert.False(File.Exists(PrefsFile));

        rt.Prefs.SetInt("a", 1);
        rt = Restart();
        Assert.Equal(1, rt.Prefs.GetInt("a"));
    }

    [Fact]
    public void AFailedWriteIsLoggedAndSaveTriesAgain()
    {
        BlockedName.Block(PrefsFile); // the new image cannot take the file's place, nor move it aside

        // The setter does not throw: the change is logged as failed and stays marked unsaved until
        // a later write succeeds.
        rt.Prefs.SetInt("a", 1);
        Assert.True(rt.Prefs.HasUnsavedChanges);
        Assert.True(log.Contains(LogLevel.Error, "could not be written"));
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));

        BlockedName.Free(PrefsFile);
        rt.Prefs.Save();
        Assert.False(rt.Prefs.HasUnsavedChanges);
        rt = Restart();
        Assert.Equal(1, rt.Prefs.GetInt("a"));
    }

    [Fact]
    public void ASecondDamagedFileIsSetAsideBesideTheFirst()
    {
        for (int i = 0; i < 2; i++)
        {
            File.WriteAllText(PrefsFile, "damaged " + i);
            // Each round needs a new runtime, because the last one has already read its file. The
            // clock stands still, so both files want the same name; the second finds it taken and
            // gets .2 added.
            rt = Restart();
            Assert.Equal(0, rt.Prefs.Count);
        }
        Assert.Equal("damaged 0", File.ReadAllText(SaveFileNames.SetAside(PrefsFile, Now)));
        Assert.Equal("damaged 1", File.ReadAllText(SaveFileNames.SetAside(PrefsFile, Now) + ".2"));
    }

    [Fact]
    public void AFileAboveTheSizeLimitIsRefusedUnreadAndSetAsideWithAClearWarning()
    {
        // One byte over the limit, set by length alone without writing any content.
        using (var f = File.Create(PrefsFile)) f.SetLength(Preferences.MaxBytes + 1);

        Assert.Equal(0, rt.Prefs.Count);
        Assert.True(log.Contains(LogLevel.Warning, $"more than {Preferences.MaxBytes} allowed"));
        Assert.Empty(log.Messages(LogLevel.Error));
        Assert.True(File.Exists(SaveFileNames.SetAside(PrefsFile, Now)));
    }

    [Fact]
    public void ANamedPipeAtTheFilesNameIsSetAsideAndAFreshFileWritten()
    {
        // On Windows the test passes without checking anything.
        if (OperatingSystem.IsWindows()) return;
        NotAFileAtAName.MakePipe(PrefsFile);

        // Opening a pipe for reading normally waits for a writer, so a load that opened it before
        // looking at its kind could hang here.
        Assert.Equal(0, rt.Prefs.Count);
        Assert.Empty(log.Messages(LogLevel.Error));
        Assert.Equal("a named pipe", SafeFile.NotAFile(SaveFileNames.SetAside(PrefsFile, Now)));
        rt.Prefs.SetInt("a", 1);
        Assert.Null(SafeFile.NotAFile(PrefsFile));
        rt = Restart();
        Assert.Equal(1, rt.Prefs.GetInt("a"));
    }
}
