/*
 * Measures the bytes the engine allocates while settled scenes run: spinning components with or
 * without routines and repeating calls, taps and presses, and the destruction of node trees. Each
 * test first builds its scene and runs some frames, so that what is made once is made before the
 * measuring. It then hands the repeated work to SteadyAllocation.Bytes and expects zero. The
 * private components are the load.
 */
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
            // Drifts towards 1, where 1 * 0.999 + 0.001 gives 1 again, so the speed stays bounded
            // however many frames run.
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
            // Every tenth node gets one, so 100 of the 1000 run a routine and a repeating call.
            if (withRoutinesAndCalls && i % 10 == 0) node.AddComponent<BusySpinner>();
        }
        rt.RunFrames(100);

        long allocated = SteadyAllocation.Bytes(() => rt.RunFrames(300));

        Assert.Equal(0, allocated);
    }

    private sealed class TapCounter : Component, ITapReceiver, IPressReceiver, IReleaseReceiver
    {
        public int Taps, Presses;
        public void Tapped(PointerEvent e) => Taps++;
        public void Pressed(PointerEvent e) => Presses++;
        public void Released(PointerEvent e) { }
    }

    private sealed class Gate : Component, IInteractionGate
    {
        public bool AllowsInteraction => true;
    }

    [Fact]
    public void TapsPressesAndInteractionChecksAllocateNothing()
    {
        var rt = Runtime.Start(1);
        var window = new Node("window");
        window.AddComponent<Gate>();
        var button = new Node("button", window);
        var control = button.AddComponent<Button>();
        var counter = button.AddComponent<TapCounter>();
        var label = new Node("label", button);
        rt.RunFrames(2);
        bool interactable = true;

        long allocated = SteadyAllocation.Bytes(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                // The label has no receiver of its own: the tap has to reach the counter on its
                // parent, the button.
                rt.Pointer.Tap(label);
                rt.Pointer.Press(button);
                rt.Pointer.Release();
                interactable &= control.IsInteractable;
                rt.RunFrames(1);
            }
        });

        Assert.Equal(0, allocated);
        Assert.True(interactable);
        // A lower bound, as the helper decides how often the action runs. It proves the input
        // reached the receiver, so zero bytes does not come from taps that did nothing.
        Assert.True(counter.Taps >= 200 && counter.Presses >= 200);
    }

    [Fact]
    public void DestroyingATreeAllocatesNothingOfItsOwn()
    {
        var rt = Runtime.Start(1);
        var made = new List<Node>();
        // Each run of the measured action uses up ten trees, so 64 cover six runs; a seventh would
        // index past the end of the list.
        for (int i = 0; i < 64; i++)
        {
            var n = new Node("n" + i);
            n.AddComponent<Spinner>();
            new Node("child", n).AddComponent<Spinner>();
            made.Add(n);
        }
        rt.RunFrames(2);
        // Kept outside the action, so that a further run goes on with trees not yet destroyed.
        int next = 0;
        // A destroy request and the end-of-frame destroy of one tree a frame; the trees were made beforehand.
        long allocated = SteadyAllocation.Bytes(() =>
        {
            for (int i = 0; i < 10; i++)
            {
                made[next++].Destroy();
                rt.RunFrames(1);
            }
        });

        Assert.Equal(0, allocated);
        Assert.True(made[next - 1].IsGone);
    }
}
