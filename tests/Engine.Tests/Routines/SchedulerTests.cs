/*
 * Checks the runtime's timed calls and its main-thread queue: the order of firing, owners,
 * killing, repeats and restarts. Most tests set a step of 0.1 s, schedule callbacks that write to
 * a captured list or counter, and then advance frames by hand, so the frame in which a call falls
 * due can be worked out. Several tests also require the scheduler's count to return to zero, and
 * two measure that a warm scheduler allocates nothing.
 */
using Engine;

public class SchedulerTests
{
    private readonly Runtime rt = Runtime.Start(1);

    private sealed class Host : Component { }

    [Fact]
    public void DelayedCallsFireByDueMomentThenCreation()
    {
        rt.Time.FixedStep = 0.1f;
        var order = new List<string>();
        // The calls are created out of due order on purpose. After two frames 0.2 s have passed
        // and none is due; the third frame passes all four moments at once. They then fire by due
        // moment, and the two at 0.3 by creation.
        rt.Scheduler.Delay(0.25f, () => order.Add("b"));
        rt.Scheduler.Delay(0.21f, () => order.Add("a"));
        rt.Scheduler.Delay(0.3f, () => order.Add("c1"));
        rt.Scheduler.Delay(0.3f, () => order.Add("c2"));
        rt.RunFrames(2);
        Assert.Empty(order);
        rt.Step();
        Assert.Equal(new[] { "a", "b", "c1", "c2" }, order);
    }

    [Fact]
    public void PostedCallsKeepTheOrderOfDelayedOnesAndAreDroppedWithTheirOwner()
    {
        rt.Time.FixedStep = 0.1f;
        var order = new List<string>();
        var gone = new Node("gone");
        rt.Scheduler.Delay(0.25f, () => order.Add("b"));
        // The list travels as the state argument, so the static lambda captures nothing.
        rt.Scheduler.Post(0.21f, static o => ((List<string>)o).Add("a"), order);
        rt.Scheduler.Post(0.3f, static o => ((List<string>)o).Add("c1"), order, owner: new Node("kept"));
        rt.Scheduler.Post(0.3f, static o => ((List<string>)o).Add("never"), order, owner: gone);
        rt.Scheduler.Delay(0.3f, () => order.Add("c2"));
        // Destroyed before the first frame, so its call neither fires nor stays in the count,
        // while the call owned by the living node does fire.
        gone.Destroy();
        rt.RunFrames(3);
        Assert.Equal(new[] { "a", "b", "c1", "c2" }, order);
        Assert.Equal(0, rt.Scheduler.Count);

        // Once warm, posting and firing allocate nothing.
        var counter = new int[1];
        // Made once, outside the measured stretch.
        Action<object> count = static o => ((int[])o)[0]++;
        long allocated = SteadyAllocation.Bytes(() =>
        {
            for (int i = 0; i < 50; i++)
            {
                // The first call is due in the coming frame, the second only in the frame after,
                // at 0.2 s of real time.
                rt.Scheduler.Post(0.05f, count, counter);
                rt.Scheduler.Post(0.15f, count, counter, realTime: true);
                rt.Step();
            }
            // After the loop the last real-time call has only 0.1 of its 0.15 s behind it. These
            // frames let it fire, so each stretch leaves nothing pending and adds exactly 50 × 2 =
            // 100 to the counter.
            rt.RunFrames(3);
        });
        Assert.Equal(0, allocated);
        // Every call of every stretch fired.
        Assert.True(counter[0] >= 200 && counter[0] % 100 == 0);
    }

    [Fact]
    public void ATimerStartedAfreshFiresOnceFromItsLastStartAndAllocatesNothingOnceWarm()
    {
        rt.Time.FixedStep = 0.1f;
        var host = new Node("h").AddComponent<Host>();
        int fired = 0;
        Action fire = () => fired++;
        CallHandle? live = null, spare = null;
        // Started again on each of three frames: only the last start counts, as a killed call and a new one would.
        for (int i = 0; i < 3; i++)
        {
            // The starts happen at 0, 0.1 and 0.2 s, so their due moments are 0.25, 0.35 and 0.45.
            // At 0.3 and 0.4 s a surviving earlier start would already have fired; the last one
            // fires in the frame that reaches 0.5. Both handles must be kept between calls, as
            // they are passed by reference.
            rt.Scheduler.DelayAfresh(ref live, ref spare, 0.25f, fire, owner: host);
            rt.Step();
        }
        // The first start is 0.3 s back by now; the last one 0.1 s.
        Assert.Equal(0, fired);
        rt.Step();
        Assert.Equal(0, fired);
        rt.Step();
        Assert.Equal(1, fired);
        rt.RunFrames(5);
        Assert.Equal(1, fired);
        Assert.Equal(0, rt.Scheduler.Count);
        // Twice in one frame: the second start still replaces the first.
        rt.Scheduler.DelayAfresh(ref live, ref spare, 0.05f, fire, owner: host);
        var second = rt.Scheduler.DelayAfresh(ref live, ref spare, 0.05f, fire, owner: host);
        Assert.Same(second, live);
        rt.RunFrames(2);
        Assert.Equal(2, fired);

        long allocated = SteadyAllocation.Bytes(() =>
        {
            for (int i = 0; i < 50; i++)
            {
                rt.Scheduler.DelayAfresh(ref live, ref spare, 0.05f, fire, owner: host);
                rt.Step();
            }
            rt.RunFrames(2);
        });
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void OwnerTiedCallsAreDroppedWithTheOwner()
    {
        var host = new Node("h").AddComponent<Host>();
        int fired = 0;
        var h = rt.Scheduler.Delay(0.1f, () => fired++, owner: host);
        rt.Scheduler.Repeat(0.05f, () => fired++, owner: host);
        // Destroyed before any frame runs, so neither the single call nor the repeating one gets
        // to fire.
        host.Node.Destroy();
        rt.RunFrames(20);
        Assert.Equal(0, fired);
        Assert.False(h.IsAlive);
        Assert.Equal(0, rt.Scheduler.Count);
    }

    [Fact]
    public void KilledCallNeverFires()
    {
        int fired = 0;
        var h = rt.Scheduler.Delay(0.01f, () => fired++);
        h.Kill();
        rt.RunFrames(5);
        Assert.Equal(0, fired);
    }

    [Fact]
    public void RepeatingCallsOnRealTimeGoOnAtTimeScaleZero()
    {
        rt.Time.FixedStep = 0.1f;
        rt.Time.TimeScale = 0f;
        int real = 0, scaled = 0, limited = 0;
        rt.Scheduler.Repeat(0.2f, () => real++, realTime: true);
        rt.Scheduler.Repeat(0.2f, () => scaled++);
        rt.Scheduler.Repeat(0.1f, () => limited++, times: 3, realTime: true);
        rt.RunFrames(10);
        // FiresIn adds 0.1 twice to reach 0.2 and then starts again from 0, so ten frames give 5
        // fires.
        Assert.Equal(FiresIn(10, 0.1f, 0.2f), real);
        Assert.Equal(0, scaled);
        // Due in every one of the ten frames, but its limit ends it after three.
        Assert.Equal(3, limited);
    }

    // Each fire restarts the count at 0, so the overshoot is not carried over.
    private static int FiresIn(int frames, float step, float interval)
    {
        float acc = 0f; int fires = 0;
        for (int i = 0; i < frames; i++) { acc += step; if (acc >= interval) { fires++; acc = 0f; } }
        return fires;
    }

    [Fact]
    public void MainThreadQueueRunsPostsFromOtherThreadsInOrder()
    {
        var seen = new List<int>();
        // The copy v is needed because the lambdas run after the loop: capturing i itself would
        // make all of them add 5.
        var t = new Thread(() => { for (int i = 0; i < 5; i++) { int v = i; rt.MainThread.Post(() => seen.Add(v)); } });
        t.Start();
        // Joining first guarantees that the five posts are queued before the two below.
        t.Join();
        // A throwing post must neither escape from Step nor keep the next one from running, which
        // the 99 shows.
        rt.MainThread.Post(() => throw new InvalidOperationException("x"));
        rt.MainThread.Post(() => seen.Add(99));
        rt.Step();
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 99 }, seen);
    }
}
