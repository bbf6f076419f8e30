using Engine;

namespace vx;

/// <summary>Rates the device once at start-up and sets the graphics level from the rating.</summary>
public static class Quality
{
    /// <summary>0 until <see cref="CalcDeviceScore"/> runs, then 20, 60 or 90.</summary>
    public static int Score
    {
        get => Runtime.Current.Registry.Get<Rating>().score;
        set
        {
            Runtime.Current.Registry.Get<Rating>().score = value;
            var g = Runtime.Current.Graphics;
            (g.QualityLevel, g.MaximumShaderLod) = value switch
            {
                <= 30 => (0, 300),
                <= 60 => (2, 400),
                <= 90 => (4, 600),
                _ => (5, 800),
            };
        }
    }

    /// <summary>A reported 0 means unknown and never counts as low.</summary>
    public static void CalcDeviceScore()
    {
        var d = Runtime.Current.Device;
        Score = Rate(d.ProcessorCount, d.ProcessorFrequencyMhz, d.SystemMemoryMb);
    }

    public static int Rate(int cores, int mhz, int memoryMb)
    {
        if (mhz is >= 1 and <= 1199 || cores < 3 || memoryMb is >= 1 and <= 1499) return 20;
        if (cores < 4 || memoryMb is >= 1 and <= 2999 || mhz is >= 1 and <= 1699) return 60;
        return 90;
    }

    private sealed class Rating
    {
        public int score;
    }

    /// <summary>The lobby's frame rate: 60 only on devices rated above 60.</summary>
    public static int LobbyFrameRate => Score > 60 ? 60 : 30;
}
