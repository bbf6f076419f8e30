/*
 * Checks how Quality turns processor and memory readings into a score, how setting that score
 * changes the graphics settings and lobby frame rate, and how FPS sums up recent frames. Each test
 * starts its own Runtime and puts its readings there before the code under test looks at them.
 */
using Engine;
using vx;

public class QualityTests
{
    private readonly Runtime rt = Runtime.Start(1);

    /// <summary>
    /// The weakest reading decides: 8 cores at 1199 MHz score 20 in spite of 8000 MB, and 1200 MHz
    /// lifts that to 60. A speed and memory of 0 do not lower the score.
    /// </summary>
    [Theory]
    [InlineData(8, 0, 0, 90)]
    [InlineData(2, 3000, 8000, 20)]
    [InlineData(4, 1700, 3000, 90)]
    [InlineData(4, 2000, 2999, 60)]
    [InlineData(3, 2000, 4000, 60)]
    [InlineData(8, 1199, 8000, 20)]
    [InlineData(8, 1200, 8000, 60)]
    [InlineData(8, 2000, 1499, 20)]
    public void DeviceScores(int cores, int mhz, int mb, int expected)
    {
        rt.Device.ProcessorCount = cores;
        rt.Device.ProcessorFrequencyMhz = mhz;
        rt.Device.SystemMemoryMb = mb;
        Quality.CalcDeviceScore();
        Assert.Equal(expected, Quality.Score);
    }

    [Theory]
    [InlineData(20, 0, 300, 30)]
    [InlineData(60, 2, 400, 30)]
    [InlineData(90, 4, 600, 60)]
    [InlineData(95, 5, 800, 60)]
    public void ScoreSetsGraphicsAndLobbyFrameRate(int score, int level, int lod, int fps)
    {
        Quality.Score = score;
        Assert.Equal(level, rt.Graphics.QualityLevel);
        Assert.Equal(lod, rt.Graphics.MaximumShaderLod);
        Assert.Equal(fps, Quality.LobbyFrameRate);
    }

    [Fact]
    public void FrameRateStatisticsCountUnwrittenSlotsAsZero()
    {
        rt.Time.FixedStep = 1f / 50f;
        for (int i = 0; i < 30; i++) { rt.Step(); FPS.Instance.CalculateFPS(); }
        var f = FPS.Instance;
        Assert.Equal(0, f.lowestFPS);
        Assert.InRange(f.highestFPS, 49, 50);
        // The sum is divided by all 60 slots, written or not: at a highest of 50, 30 * 50 / 60
        // gives 25.
        Assert.Equal((int)(30 * f.highestFPS / 60.0), f.averageFPS);
        for (int i = 0; i < 40; i++) { rt.Step(); FPS.Instance.CalculateFPS(); }
        Assert.Equal(f.highestFPS, f.lowestFPS);
        // 70 frames in 60 slots wrap round once, so the index stands at 70 - 60 = 10.
        Assert.Equal(10, f.fpsBufferIndex);
    }
}
