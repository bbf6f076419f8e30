using System.Numerics;
using Engine;
using vx;

/// <summary>
/// Shakes the battle camera along its own x for <see cref="Duration"/> seconds of real time, so shakes also run
/// in slow motion and pause. Runs only while a shake is on. Its draws are cosmetic and never touch the game's.
/// </summary>
public sealed class CameraHelper : Component
{
    public float Strength = 0.1f;
    public float Duration = 0.3f;
    public Vector3 _initialCameraPosition;
    public float _remainingShakeTime;

    protected override void OnCreate()
    {
        _initialCameraPosition = Node.LocalPosition;
        Enabled = false;
    }

    /// <summary>Starts a shake, or starts a running one over with the full duration.</summary>
    public void Shake()
    {
        _remainingShakeTime = Duration;
        Enabled = true;
    }

    protected override void OnLateUpdate()
    {
        if (_remainingShakeTime <= 0f)
        {
            Node.LocalPosition = _initialCameraPosition;
            Enabled = false;
            return;
        }
        float r = CosmeticRandom.Instance.Source.InsideUnitCircle().X;
        var right = Vector3.Transform(Vector3.UnitX, Node.LocalRotation);
        Node.LocalPosition += right * (r * Strength);
        _remainingShakeTime -= Runtime.Time.UnscaledDeltaTime;
    }
}
