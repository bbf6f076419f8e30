/*
 * Runs a small random simulation twice and compares the text traces line by line. Run starts a
 * runtime from a seed, spawns five Drifters and steps 600 frames, while each Drifter draws random
 * numbers in its update, its routine and its timers and writes what happens to one shared list.
 * Because each draw moves the generator on, a change in the order of updates, routines or timers
 * shifts later values and shows up in the trace.
 */
using System.Collections;
using System.Globalization;
using Engine;

/// <summary>Same seed, same frames: the same run, down to the last draw.</summary>
public sealed class DeterminismTests
{
    private sealed class Drifter : Component
    {
        public List<string> Trace = null!;
        public int Id;
        private float x;

        /// <summary>
        /// Floats are written with the R format and the invariant culture, so even a last-bit
        /// difference changes the text while the machine's locale does not.
        /// </summary>
        private void Add(string what) =>
            Trace.Add(string.Create(CultureInfo.InvariantCulture, $"{Runtime.Time.FrameCount} #{Id} {what}"));

        protected internal override void OnStart()
        {
            Add("start");
            StartRoutine(Wander());
            Runtime.Scheduler.Repeat(Runtime.Random.Range(0.1f, 0.4f), () => Add($"tick {Runtime.Random.Range(0, 100)}"), owner: this);
        }

        protected internal override void OnUpdate()
        {
            x += Runtime.Random.Range(-1f, 1f);
            if (Runtime.Random.Value() < 0.05f) Add($"x {x:R}");
        }

        private IEnumerator Wander()
        {
            while (true)
            {
                yield return Runtime.Random.Value() < 0.5f
                    ? Wait.Seconds(Runtime.Random.Range(0.05f, 0.5f))
                    : Wait.RealSeconds(Runtime.Random.Range(0.05f, 0.5f));
                var p = Runtime.Random.InsideUnitCircle();
                Add($"wander {p.X:R},{p.Y:R}");
                int roll = Runtime.Random.Range(0, 16);
                // Roll 0 adds a Drifter and roll 1 removes this one, so the population changes
                // mid-run. Rolls 2 to 7 queue an owned delayed call, and higher rolls only wait
                // again.
                if (roll == 0) Spawn(Trace);
                else if (roll == 1) { Add("leaves"); Node.Destroy(); }
                else if (roll < 8) Runtime.Scheduler.Delay(Runtime.Random.Range(0f, 0.3f), () => Add("delayed"), owner: this);
            }
        }
    }

    private static int nextId;

    private static void Spawn(List<string> trace)
    {
        var d = new Node("drifter").AddComponent<Drifter>();
        // Trace and Id are set after AddComponent returns, so OnStart, which already writes to
        // Trace, has to run later than that call.
        d.Trace = trace;
        d.Id = nextId++;
    }

    private static List<string> Run(int seed)
    {
        var rt = Runtime.Start(seed);
        // The counter is static and outlives a run. Without this reset the second run would number
        // its Drifters differently and the traces would not match.
        nextId = 0;
        var trace = new List<string>();
        for (int i = 0; i < 5; i++) Spawn(trace);
        for (int frame = 0; frame < 600; frame++)
        {
            // A slow-motion stretch separates the scaled and real waits.
            rt.Time.TimeScale = frame is >= 200 and < 300 ? 0.25f : 1f;
            rt.Step();
        }
        // The closing line catches what the trace may have missed: a different number of live
        // components, or an extra draw that was never written down.
        trace.Add($"live {rt.AllComponents.Count} random {rt.Random.NextUInt()}");
        return trace;
    }

    [Fact]
    public void OneSeedGivesOneRun()
    {
        var first = Run(7);
        Assert.Equal(first, Run(7));
        // These checks make sure that each kind of event really occurred, so that two equal but
        // nearly empty traces can't pass.
        Assert.Contains(first, l => l.Contains("wander"));
        Assert.Contains(first, l => l.Contains("delayed"));
        Assert.Contains(first, l => l.Contains("tick"));
        Assert.Contains(first, l => l.Contains("leaves"));
    }

    [Fact]
    public void AnotherSeedGivesAnotherRun() => Assert.NotEqual(Run(7), Run(8));
}
