using System.Collections;
using Engine;

/// <summary>The frame loop itself must not feed the garbage collector once the scene is settled.</summary>
public sealed class AllocationTests
{
    private sealed class Spinner : Component
    {
        public float Angle, Speed = 1.5f;

        protected internal override void OnUpdate()
        {
            Speed = Speed * 0.999f + 0.001f;
            Angle = (Angle + Speed * Runtime.Time.DeltaTime) % 360f;
        }
    }

    private sealed class BusySpinner : Component
    {
        public int Ticks, Frames, Lates;

        protected internal override void OnStart()
        {
            StartRoutine(EveryFrame());
            Runtime.Scheduler.Repeat(0.05f, Tick, owner: this);
        }

        private void Tick() => Ticks++;

        protected internal override void OnLateUpdate() => Lates++;

        private IEnumerator EveryFrame()
        {
            while (true)
            {
                Frames++;
                yield return null;
            }
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SteadyFramesAllocateNothing(bool withRoutinesAndCalls)
    {
        var rt = Runtime.Start(1);
        for (int i = 0; i < 1000; i++)
        {
            var node = new Node("spinner");
            node.AddComponent<Spinner>();
            if (withRoutinesAndCalls && i % 10 == 0) node.AddComponent<BusySpinner>();
        }
        rt.RunFrames(100);

        long allocated = SteadyAllocation.Bytes(() => rt.RunFrames(300));

        Assert.Equal(0, allocated);
    }
}
