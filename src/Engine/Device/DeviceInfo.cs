namespace Engine;

/// <summary>
/// What the device says about itself. Processor and memory figures are read from the machine on first use
/// (0 when it does not tell); the screen has the figures of a common phone. Every figure can be set, so tests
/// and the host program can play any device.
/// </summary>
public sealed class DeviceInfo
{
    public const int DefaultScreenWidth = 1080;
    public const int DefaultScreenHeight = 1920;
    public const float DefaultScreenDpi = 440f;

    private int? processorCount;
    private int? processorFrequencyMhz;
    private int? systemMemoryMb;
    private string? model;
    private InternetReachability? reachability;

    public int ProcessorCount
    {
        get => processorCount ??= Environment.ProcessorCount;
        set => processorCount = value;
    }

    /// <summary>Processor frequency in MHz; 0 when unknown.</summary>
    public int ProcessorFrequencyMhz
    {
        get => processorFrequencyMhz ??= MachineFigures.ReadProcessorFrequencyMhz();
        set => processorFrequencyMhz = value;
    }

    /// <summary>System memory in MB; 0 when unknown.</summary>
    public int SystemMemoryMb
    {
        get => systemMemoryMb ??= MachineFigures.ReadSystemMemoryMb();
        set => systemMemoryMb = value;
    }

    public int ScreenWidth { get; set; } = DefaultScreenWidth;

    public int ScreenHeight { get; set; } = DefaultScreenHeight;

    /// <summary>Screen dots per inch.</summary>
    public float ScreenDpi { get; set; } = DefaultScreenDpi;

    public string Model
    {
        get => model ??= MachineFigures.ReadModel();
        set => model = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Read from the machine's network interfaces until set.</summary>
    public InternetReachability Reachability
    {
        get => reachability ??= MachineFigures.ReadReachability();
        set => reachability = value;
    }

    public bool IsInternetReachable => Reachability != InternetReachability.NotReachable;
}
