/*
 * Checks how machine figures are read from Linux-style system files and how DeviceInfo lets a game
 * override them. The parsers are tested on plain text, and the Read methods on a temp folder that
 * takes the place of the file system root, filled through Put and deleted after each test. A
 * figure that can't be found or parsed comes back as 0, or as UnknownModel for the model, and not
 * as an exception.
 */
using Engine;

public sealed class DeviceInfoTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("device-tests-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    private void Put(string relative, string text)
    {
        var path = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// The second processor has the higher clock, so taking just the first entry would give 2394
    /// and not the expected 3600.
    /// </summary>
    private const string X86CpuInfo =
        "processor\t: 0\nmodel name\t: Some CPU\ncpu MHz\t\t: 2394.458\ncache size\t: 512 KB\n\n" +
        "processor\t: 1\ncpu MHz\t\t: 3600.012\n\n";

    /// <summary>
    /// This listing has no "cpu MHz" line at all, which must give 0. BogoMIPS must not be taken for
    /// a frequency.
    /// </summary>
    private const string ArmCpuInfo = "processor\t: 0\nBogoMIPS\t: 38.40\nFeatures\t: fp asimd\n";

    [Theory]
    [InlineData(X86CpuInfo, 3600)]
    [InlineData(ArmCpuInfo, 0)]
    [InlineData("cpu MHz : not a number\n", 0)]
    [InlineData("", 0)]
    public void CpuinfoGivesTheHighestListedFrequency(string cpuinfo, int mhz) =>
        Assert.Equal(mhz, MachineFigures.ParseCpuinfoMhz(cpuinfo));

    /// <summary>
    /// The kB figure is divided by 1024 and the fraction dropped: 3071999 / 1024 is just under 3000
    /// and gives 2999. The second row also shows that MemTotal need not be the first line.
    /// </summary>
    [Theory]
    [InlineData("MemTotal:       16314516 kB\nMemFree:         1234567 kB\n", 15932)]
    [InlineData("MemFree: 1 kB\nMemTotal: 3071999 kB\n", 2999)]
    [InlineData("MemTotal: lots kB\n", 0)]
    [InlineData("MemFree: 1 kB\n", 0)]
    public void MeminfoGivesTotalMemoryInMb(string meminfo, int mb) =>
        Assert.Equal(mb, MachineFigures.ParseMeminfoMb(meminfo));

    [Fact]
    public void RatedFrequencyIsPreferredOverTheCurrentOne()
    {
        Put("proc/cpuinfo", X86CpuInfo);
        Assert.Equal(3600, MachineFigures.ReadProcessorFrequencyMhz(root));
        // The kernel gives this value in kHz, so 2841600 becomes 2841 with the fraction dropped.
        // It is lower than the 3600 from cpuinfo, which proves that the rated file is preferred
        // and not merely the larger number taken.
        Put("sys/devices/system/cpu/cpu0/cpufreq/cpuinfo_max_freq", "2841600\n");
        Assert.Equal(2841, MachineFigures.ReadProcessorFrequencyMhz(root));
    }

    [Fact]
    public void AMachineThatTellsNothingReportsZeroAndUnknown()
    {
        // The rated file exists but holds no number, and there is no cpuinfo to fall back on, so
        // the result must be 0.
        Put("sys/devices/system/cpu/cpu0/cpufreq/cpuinfo_max_freq", "garbage");
        Assert.Equal(0, MachineFigures.ReadProcessorFrequencyMhz(root));
        Assert.Equal(0, MachineFigures.ReadSystemMemoryMb(root));
        Assert.Equal(MachineFigures.UnknownModel, MachineFigures.ReadModel(root));
    }

    /// <summary>
    /// The trailing newline of the DMI file and the closing NUL of the device-tree string must be
    /// cut off. A string that is nothing but the NUL counts as no model.
    /// </summary>
    [Theory]
    [InlineData("sys/class/dmi/id/product_name", "Desk Box 3000\n", "Desk Box 3000")]
    [InlineData("proc/device-tree/model", "Board Model B Rev 1.4\0", "Board Model B Rev 1.4")]
    [InlineData("proc/device-tree/model", "\0", MachineFigures.UnknownModel)]
    public void ModelComesFromTheFirmware(string file, string text, string model)
    {
        Put(file, text);
        Assert.Equal(model, MachineFigures.ReadModel(root));
    }

    [Fact]
    public void EveryFigureCanBeOverridden()
    {
        var rt = Runtime.Start(1);
        var d = rt.Device;
        Assert.Equal((1080, 1920, 440f), (d.ScreenWidth, d.ScreenHeight, d.ScreenDpi));
        // Unlike the fixed screen defaults, the processor count comes from the machine running the
        // test, so it can't be written as a constant.
        Assert.Equal(Environment.ProcessorCount, d.ProcessorCount);

        // A frequency of 0 is set on purpose: it must be kept as a value and not taken as a cue to
        // read the real one.
        d.ProcessorCount = 8; d.ProcessorFrequencyMhz = 0; d.SystemMemoryMb = 2999;
        d.ScreenWidth = 1080; d.ScreenHeight = 2340; d.ScreenDpi = 401f;
        d.Model = "iPhone12,1";
        d.Reachability = InternetReachability.NotReachable;

        Assert.Equal((8, 0, 2999), (d.ProcessorCount, d.ProcessorFrequencyMhz, d.SystemMemoryMb));
        Assert.Equal((1080, 2340, 401f), (d.ScreenWidth, d.ScreenHeight, d.ScreenDpi));
        Assert.Equal("iPhone12,1", d.Model);
        Assert.False(d.IsInternetReachable);
        Assert.NotSame(d, Runtime.Start(1).Device); // a new runtime plays the machine again
    }

    [Theory]
    [InlineData(InternetReachability.NotReachable, false)]
    [InlineData(InternetReachability.ViaCarrier, true)]
    [InlineData(InternetReachability.ViaLocalNetwork, true)]
    public void AnyReachabilityCountsAsOnline(InternetReachability reachability, bool online)
    {
        var d = new DeviceInfo { Reachability = reachability };
        Assert.Equal(online, d.IsInternetReachable);
    }
}
