using Engine;
using vx;

namespace Game.Tests.Core;

/// <summary>The managers the boot sets up are looked up strictly; caches declared as such are still made on first use.</summary>
public sealed class GameServicesTests
{
    public static TheoryData<string, Action> Lookups() => new()
    {
        { "DataMgr", () => _ = DataMgr.Instance },
        { "SkillMgr", () => _ = SkillMgr.Instance },
        { "EventTable", () => EventMgr.SendEvent(ET.Fight_Start2) },
    };

    [Theory]
    [MemberData(nameof(Lookups))]
    public void AManagerOfARuntimeThatNeverSetItUpIsAnErrorNamingBoth(string manager, Action lookup)
    {
        var rt = new Runtime(5);
        using (rt.Use())
        {
            var e = Assert.Throws<InvalidOperationException>(lookup);
            Assert.Contains(manager, e.Message);
            Assert.Contains(rt.ToString(), e.Message);
            Assert.Contains("(seed 5)", e.Message);
            // Nothing was made on the spot.
            Assert.Throws<InvalidOperationException>(lookup);
            // A declared cache is still made at first use.
            Assert.NotNull(FPS.Instance);
        }
    }

    [Fact]
    public void TheSetUpGivesEachManagerOnceAndKeepsWhatARuntimeHolds()
    {
        var rt = GameServices.SetUp(new Runtime(1));
        using (rt.Use())
        {
            var hub = DataMgr.Instance;
            var skills = SkillMgr.Instance;
            EventMgr.Register(ET.Fight_Start2, () => { });
            GameServices.SetUp(rt);
            Assert.Same(hub, DataMgr.Instance);
            Assert.Same(skills, SkillMgr.Instance);
            Assert.True(EventMgr.HasHandlers(ET.Fight_Start2));
        }
    }
}
