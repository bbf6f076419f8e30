namespace Engine;

/// <summary>
/// Critically damped following: a value moves toward a target like a spring that just does not overshoot, keeping
/// its velocity between calls. Uses the exact solution of the spring for the time step, so any step is stable and a
/// step of 0 changes nothing.
/// </summary>
public static class Smoothing
{
    /// <summary>
    /// Moves <paramref name="current"/> toward <paramref name="target"/> over <paramref name="deltaTime"/> seconds;
    /// <paramref name="smoothTime"/> is roughly the time it takes to get there. A smooth time of 0 or less snaps.
    /// </summary>
    public static Vector3 Follow(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float deltaTime)
    {
        if (!(deltaTime > 0f)) return current;
        if (!(smoothTime > 0f))
        {
            velocity = Vector3.Zero;
            return target;
        }
        float omega = 2f / smoothTime;
        float decay = MathF.Exp(-omega * deltaTime);
        var offset = current - target;
        var k = velocity + omega * offset;
        var next = target + (offset + k * deltaTime) * decay;
        velocity = (velocity - omega * deltaTime * k) * decay;
        return next;
    }

    /// <summary>The same for one number.</summary>
    public static float Follow(float current, float target, ref float velocity, float smoothTime, float deltaTime)
    {
        var v = new Vector3(velocity, 0f, 0f);
        var r = Follow(new Vector3(current, 0f, 0f), new Vector3(target, 0f, 0f), ref v, smoothTime, deltaTime);
        velocity = v.X;
        return r.X;
    }
}
