using System.Globalization;
using System.Net.NetworkInformation;

namespace Engine;

/// <summary>
/// Reads processor, memory and model figures from the machine. Linux tells through /sys and /proc; the readers
/// take the file-system root so that tests can hand them a made-up tree. Anything unreadable gives 0 (or "Unknown").
/// </summary>
internal static class MachineFigures
{
    public const string UnknownModel = "Unknown";

    public static int ReadProcessorFrequencyMhz() => ReadProcessorFrequencyMhz("/");

    public static int ReadSystemMemoryMb()
    {
        int mb = ReadSystemMemoryMb("/");
        if (mb > 0 || OperatingSystem.IsLinux()) return mb;
        long bytes = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
        return bytes > 0 ? (int)Math.Min(bytes / (1024 * 1024), int.MaxValue) : 0;
    }

    public static string ReadModel() => ReadModel("/");

    public static InternetReachability ReadReachability()
    {
        try
        {
            return NetworkInterface.GetIsNetworkAvailable() ? InternetReachability.ViaLocalNetwork : InternetReachability.NotReachable;
        }
        catch (NetworkInformationException)
        {
            return InternetReachability.NotReachable;
        }
    }

    /// <summary>The highest rated frequency of the first processor, else the highest current one the kernel lists.</summary>
    internal static int ReadProcessorFrequencyMhz(string root)
    {
        var khz = ReadText(root, "sys/devices/system/cpu/cpu0/cpufreq/cpuinfo_max_freq");
        if (khz != null && long.TryParse(khz.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out long k) && k > 0)
            return (int)Math.Min(k / 1000, int.MaxValue);
        var cpuinfo = ReadText(root, "proc/cpuinfo");
        return cpuinfo == null ? 0 : ParseCpuinfoMhz(cpuinfo);
    }

    internal static int ReadSystemMemoryMb(string root)
    {
        var meminfo = ReadText(root, "proc/meminfo");
        return meminfo == null ? 0 : ParseMeminfoMb(meminfo);
    }

    internal static string ReadModel(string root)
    {
        foreach (var file in new[] { "sys/class/dmi/id/product_name", "proc/device-tree/model" })
        {
            var text = ReadText(root, file)?.Trim('\0', ' ', '\t', '\r', '\n');
            if (!string.IsNullOrEmpty(text)) return text;
        }
        return UnknownModel;
    }

    /// <summary>The largest "cpu MHz" line, truncated; 0 when there is none.</summary>
    internal static int ParseCpuinfoMhz(string cpuinfo)
    {
        int best = 0;
        foreach (var line in cpuinfo.Split('\n'))
        {
            int colon = line.IndexOf(':');
            if (colon < 0 || !line[..colon].Trim().Equals("cpu MHz", StringComparison.OrdinalIgnoreCase)) continue;
            if (double.TryParse(line[(colon + 1)..].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out double mhz)
                && mhz >= 1 && mhz < int.MaxValue)
                best = Math.Max(best, (int)mhz);
        }
        return best;
    }

    /// <summary>"MemTotal" in MB; 0 when missing.</summary>
    internal static int ParseMeminfoMb(string meminfo)
    {
        foreach (var line in meminfo.Split('\n'))
        {
            if (!line.StartsWith("MemTotal:", StringComparison.Ordinal)) continue;
            var parts = line["MemTotal:".Length..].Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0 || !long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out long amount)) return 0;
            return (int)Math.Min(amount / 1024, int.MaxValue); // the kernel counts in kB
        }
        return 0;
    }

    private static string? ReadText(string root, string relative)
    {
        try
        {
            var path = Path.Combine(root, relative);
            return File.Exists(path) ? File.ReadAllText(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
