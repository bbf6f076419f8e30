using Game.Tests.Harness;
using vx;

namespace Game.Tests.Lobby;

/// <summary>A talent never gains a level while it is locked or fully trained, whoever asks (a guide step's completion does).</summary>
public sealed class TrainLimitTests
{
    [Theory]
    [InlineData(1, 1, 0, true)]    // open at chapter 1
    [InlineData(1, 1, 19, true)]   // one below the maximum of 20
    [InlineData(1, 1, 20, false)]  // at the maximum
    [InlineData(3, 1, 0, false)]   // opens at chapter 2
    [InlineData(3, 2, 0, true)]
    [InlineData(999, 5, 0, false)] // no such talent
    public void ALevelIsGainedOnlyWhenOpenAndBelowTheMaximum(int talent, int maxChapter, int level, bool gains)
    {
        using var game = new GameHarness().Start();
        var hub = DataMgr.Instance;
        hub.playerData.maxChapter = maxChapter;
        if (level > 0) hub.playerData.trainGrade[talent] = level;
        var train = hub.GetDataModule<TrainDM>();

        Assert.Equal(gains, train.UpgradeLevel(talent));
        Assert.Equal(gains ? level + 1 : level, train.GetLevel(talent));
        Assert.Equal(gains || level > 0, hub.playerData.trainGrade.ContainsKey(talent));
    }
}
