using BenchmarkDotNet.Attributes;
using Engine;

/// <summary>
/// The cost of the frame loop itself: 1,000 active components, each with a small every-frame hook.
/// Results are per frame (time and allocated bytes).
/// </summary>
[MemoryDiagnoser]
public class FrameBench
{
    private const int Components = 1000;
    private const int Frames = 1000;

    private Runtime runtime = null!;

    public sealed class Spinner : Component
    {
        public float Angle, Speed = 1.5f;

        protected internal override void OnUpdate()
        {
            Speed = Speed * 0.999f + 0.001f;
            Angle = (Angle + Speed * Runtime.Time.DeltaTime) % 360f;
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        runtime = Runtime.Start(1);
        for (int i = 0; i < Components; i++) new Node("spinner").AddComponent<Spinner>();
        runtime.RunFrames(10); // past the first-frame hooks
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void Frame() => runtime.RunFrames(Frames);
}
