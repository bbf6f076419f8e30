/*
 * Tests the countdown base class through a small subclass that counts its ticks. A countdown waits
 * one interval, then calls Tick, which lowers the remaining time and tells whether to go on. The
 * tests check the number of ticks, the halt at time scale 0 and the stop when the manager is
 * cleared.
 */
using System.Collections;
using Engine;
using vx;

namespace Game.Tests.Skills;

/// <summary>Countdowns of 0.1 s ticks in single precision, on game time.</summary>
public sealed class SkillTimerTests : IDisposable
{
    private readonly SkillScope s = new SkillScope().Battle();

    public void Dispose() => s.Dispose();

    /// <summary>A countdown skill of the test's own: counts the ticks of one countdown.</summary>
    private sealed class Countdown : Skill_Timer
    {
        public int ticks;
        public bool done;

        public void Run(float seconds) => StartRoutine(Body(seconds));

        private IEnumerator Body(float left)
        {
            var wait = Wait.Seconds(interal);
            do
            {
                // The wait comes before the count and the check, so even a very short countdown
                // lasts one tick.
                yield return wait;
                ticks++;
            }
            while (Tick(ref left));
            done = true;
        }
    }

    /// <summary>
    /// Repeatedly taking 0.1 off in single precision leaves a tiny rest for 0.5, 3 and 5, which
    /// costs one extra tick; 1 and 2 come out at exactly ten ticks per second.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 6)]
    [InlineData(1f, 10)]
    [InlineData(2f, 20)]
    [InlineData(3f, 31)]
    [InlineData(5f, 51)]
    public void ACountdownLastsTheTicksOfSinglePrecision(float seconds, int ticks)
    {
        var timer = (Countdown)s.Mgr.AddAuxiliarySkill(typeof(Countdown), null);
        Assert.Equal(0.1f, timer.interal);
        int n = 0;
        float left = seconds;
        // The call that returns false is counted as well, matching the loop in Countdown.
        do n++; while (timer.Tick(ref left));
        Assert.Equal(ticks, n);
    }

    [Fact]
    public void ACountdownRunsOnGameTimeAndThePauseHaltsIt()
    {
        var timer = (Countdown)s.Mgr.AddAuxiliarySkill(typeof(Countdown), null);
        timer.Run(3f);
        Runtime.Current.RunSeconds(1.0);
        int before = timer.ticks;
        Runtime.Current.Time.TimeScale = 0f;
        Runtime.Current.RunSeconds(5.0);
        Assert.Equal(before, timer.ticks);
        Runtime.Current.Time.TimeScale = 1f;
        // The limit of 600 frames makes a stuck countdown fail instead of hang. The total is still
        // 31, so the pause neither lost nor added a tick.
        Assert.True(Runtime.Current.RunUntil(() => timer.done, 60 * 10));
        Assert.Equal(31, timer.ticks);
    }

    [Fact]
    public void ACountdownStopsWithItsSkill()
    {
        var timer = (Countdown)s.Mgr.AddAuxiliarySkill(typeof(Countdown), null);
        timer.Run(3f);
        Runtime.Current.RunSeconds(0.5);
        s.Mgr.Clear();
        // Read after the clear, so any later tick would show as a difference.
        int at = timer.ticks;
        Runtime.Current.RunSeconds(2.0);
        Assert.Equal(at, timer.ticks);
        Assert.False(timer.done);
    }
}
