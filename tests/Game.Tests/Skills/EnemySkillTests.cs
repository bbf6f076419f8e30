/*
 * Checks the attacks enemies make and the poison they suffer. A ground warning may follow its
 * target for a time, then strikes and reports a hit or a miss through its DamageAction. The ranged
 * volley creates such warnings from the archer's bullet ids and completes once they have reported,
 * or when a bad id stops it. Poison takes health from an enemy tick by tick until its time is
 * over.
 */
using System.Numerics;
using Engine;
using vx;

namespace Game.Tests.Skills;

/// <summary>Ground warnings, the ranged volley and poison.</summary>
public sealed class EnemySkillTests : IDisposable
{
    private readonly SkillScope s = new SkillScope().Battle().Arena();

    public void Dispose() => s.Dispose();

    /// <summary>A ranged enemy of the test's own bullet list; never set up, so it only answers the volley.</summary>
    private sealed class Archer : EnemyFar
    {
        public string ids = "";
        public override string GetBulletIDs() => ids;
    }

    /// <summary>
    /// The node is switched off before the component is added, which keeps the archer from being
    /// set up; the ids must be in place before a volley reads them.
    /// </summary>
    private static Archer MakeArcher(string ids)
    {
        var node = new Node("Archer");
        node.SetActive(false);
        var archer = node.AddComponent<Archer>();
        archer.ids = ids;
        return archer;
    }

    /// <summary>
    /// The warning shows for 0.1 s and strikes 0.1 s later, so a run of half a second covers it
    /// when there is no move time. The list receives one entry per report, true for a hit.
    /// </summary>
    private static (WaringFunc Warn, List<bool> Reports) Warn(Node target, float moveTime = 0f, float moveSpeed = 0f)
    {
        var reports = new List<bool>();
        var warn = WaringFunc.CreateWaring(new WaringFunc.WaringInfo
        {
            Target = target,
            Pos = Vector3.Zero,
            Range = 300,
            Width = 0.4f,
            MoveSpeed = moveSpeed,
            MoveTime = moveTime,
            WarningTime = 0.1f,
            DamageDelay = 0.1f,
            DamageAction = reports.Add,
        }, new Node("Parent"));
        return (warn, reports);
    }

    /// <summary>
    /// A range of 300 is 3 units. Half of it plus the width of 0.4 gives a reach of 1.9, and
    /// standing exactly there is already a miss.
    /// </summary>
    [Theory]
    [InlineData(1.89f, true)]
    [InlineData(-1.89f, true)]
    [InlineData(1.9f, false)]
    public void AStrikeHitsWithinHalfItsRangeAndTheTargetsHalfWidth(float x, bool hit)
    {
        var target = new Node("Target") { Position = new Vector3(x, 0f, 0f) };
        var (_, reports) = Warn(target);
        Runtime.Current.RunSeconds(1);
        Assert.Equal(new[] { hit }, reports);
    }

    [Fact]
    public void AMoveTimeOf0FollowsForASingleFrame()
    {
        var target = new Node("Target") { Position = new Vector3(5f, 0f, 0f) };
        var (warn, reports) = Warn(target, moveTime: 0f, moveSpeed: 300f);
        Runtime.Current.RunSeconds(0.5);
        Assert.Equal(new[] { false }, reports);
        // A speed of 300 is 3 units a second, so one frame at 60 a second moves it 3/60 = 0.05.
        // The target at 5 stays out of reach, hence the miss.
        Assert.Equal(3f / 60f, warn.mPos.X, 3);
    }

    [Fact]
    public void LosingTheTargetReportsAMissAtOnceAndEndsTheWarning()
    {
        var target = new Node("Target");
        // Five seconds of following make sure the warning is still moving when the target is
        // destroyed.
        var (warn, reports) = Warn(target, moveTime: 5f, moveSpeed: 100f);
        Runtime.Current.RunSeconds(0.5);
        Assert.Empty(reports);
        target.Destroy();
        s.Frames(2);
        Assert.Equal(new[] { false }, reports);
        Assert.False(warn.IsAlive());
    }

    [Fact]
    public void AVolleyMakesOneStrikePerBulletAndCompletesWhenAllHaveReported()
    {
        var archer = MakeArcher("1,2");
        int done = 0;
        var volley = (Skill_En1)s.Mgr.AddSkillEn(1, archer)!;
        // The callback is attached after the volley is added, so completion must not happen inside
        // AddSkillEn, or it would go unnoticed.
        volley.onComplete = () => done++;
        // The count of open strikes is set at once from the two ids, although no warning exists
        // yet after 0.1 s. It falls to 0 as they report.
        Assert.Equal(2, volley.waringNum);
        Runtime.Current.RunSeconds(0.1);
        Assert.Empty(SkillWorld.All<WaringFunc>());
        Assert.True(Runtime.Current.RunUntil(() => done > 0, 600));
        Assert.Equal(1, done);
        Assert.Equal(0, volley.waringNum);
    }

    [Theory]
    [InlineData("999")]
    [InlineData("x")]
    public void AVolleyStoppedByABadBulletStillCompletes(string ids)
    {
        var archer = MakeArcher(ids);
        int done = 0;
        var volley = (Skill_En1)s.Mgr.AddSkillEn(1, archer)!;
        volley.onComplete = () => done++;
        // Completion has to come even though no strike can report it; whoever waits on onComplete
        // would otherwise wait for ever.
        s.Frames(2);
        Assert.Equal(1, done);
        Assert.Contains(s.Logs.Messages(LogLevel.Error), m => m.Contains(ids));
    }

    [Fact]
    public void PoisonTicksAtOnceThenEveryIntervalAndIsNeverShortened()
    {
        var e = s.Enemy(3f);
        // The arguments are seconds, damage per tick and interval. The first tick comes at once:
        // 100 health is 90 after half a second.
        e.SetZhongDu(3, 10, 1f);
        Runtime.Current.RunSeconds(0.5);
        Assert.Equal(90, e.Hp);
        e.SetZhongDu(1, 20, 1f);
        Runtime.Current.RunSeconds(4);
        // From 90 to 50 is 40, two ticks at the new 20. The second dose changes the damage, but
        // its single second does not cut short the three already running.
        Assert.Equal(50, e.Hp);
        Assert.False(e.skillZhongDu!.isRunning);
    }

    /// <summary>
    /// An interval of 0 still ends after ten ticks of 1 damage (100 to 90), and a negative one
    /// after a single tick (99).
    /// </summary>
    [Theory]
    [InlineData(0f, 90)]
    [InlineData(-1f, 99)]
    public void PoisonWithoutAPositiveIntervalNeverRunsForEver(float interval, long hp)
    {
        var e = s.Enemy(3f);
        e.SetZhongDu(1, 1, interval);
        Runtime.Current.RunSeconds(3);
        Assert.Equal(hp, e.Hp);
        Assert.False(e.skillZhongDu!.isRunning);
    }
}
