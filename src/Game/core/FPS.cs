using Engine;

namespace vx;

/// <summary>Frame-rate statistics over the last 60 frames.</summary>
public sealed class FPS
{
    public const int frameRange = 60;

    /// <summary>The counter of the current runtime, made at first use.</summary>
    public static FPS Instance => Runtime.Current.Registry.Get<FPS>();

    public readonly int[] fpsBuffer = new int[frameRange];
    public int fpsBufferIndex;
    public int averageFPS;
    public int highestFPS;
    public int lowestFPS;

    /// <summary>Once per frame: samples 1 / the frame's real duration into the ring, then rescans it.</summary>
    public void CalculateFPS()
    {
        float dt = Runtime.Current.Time.UnscaledDeltaTime;
        fpsBuffer[fpsBufferIndex] = dt > 0f ? (int)(1f / dt) : 0;
        fpsBufferIndex = (fpsBufferIndex + 1) % frameRange;
        int highest = int.MinValue, lowest = int.MaxValue;
        long sum = 0;
        foreach (var v in fpsBuffer)
        {
            if (v > highest) highest = v;
            if (v < lowest) lowest = v;
            sum += v;
        }
        highestFPS = highest;
        lowestFPS = lowest;
        averageFPS = (int)(sum / (double)frameRange);
    }
}
