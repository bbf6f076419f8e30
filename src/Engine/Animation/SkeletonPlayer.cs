namespace Engine;

/// <summary>
/// Plays a model's skeletal animations: a live <see cref="Skeleton"/> and its <see cref="AnimationState"/>.
/// It advances in its every-frame hook (step 4 of the frame) by the frame's scaled time step times
/// <see cref="TimeScale"/>, sends the completion notices there and then applies the tracks to the skeleton.
/// It advances only while active and enabled. A copy of the object gets its own skeleton in the same pose and an
/// empty animation state with the same time scale.
/// </summary>
public sealed class SkeletonPlayer : Component, ICloneAware
{
    private SkeletonData? data;
    private Skeleton? skeleton;
    private AnimationState? state;

    /// <summary>The shared skeleton data; setting it makes a new skeleton in the setup pose and empty tracks.</summary>
    public SkeletonData? Data
    {
        get => data;
        set
        {
            data = value;
            float scale = state?.TimeScale ?? 1f;
            skeleton = value == null ? null : new Skeleton(value);
            state = value == null ? null : new AnimationState(value, Runtime) { TimeScale = scale };
        }
    }

    public Skeleton Skeleton => skeleton ?? throw NoData();

    public AnimationState State => state ?? throw NoData();

    public bool HasData => data != null;

    /// <summary>The animation state's time scale.</summary>
    public float TimeScale
    {
        get => State.TimeScale;
        set => State.TimeScale = value;
    }

    /// <summary>Empties every track and puts bones and slots back to the setup pose, rebuilding the draw order or not.</summary>
    public void ClearState(bool resetDrawOrder)
    {
        State.ClearTracks();
        Skeleton.SetToSetupPose(resetDrawOrder);
    }

    /// <summary>Applies the current tracks to the skeleton at once, without waiting for the frame.</summary>
    public void ApplyNow() => State.Apply(Skeleton);

    protected internal override void OnUpdate()
    {
        if (state == null || skeleton == null) return;
        state.Advance(Runtime.Time.DeltaTime);
        state.Apply(skeleton);
    }

    void ICloneAware.OnCloned(Component original)
    {
        var from = (SkeletonPlayer)original;
        skeleton = from.skeleton?.Copy();
        state = data == null ? null : new AnimationState(data, Runtime) { TimeScale = from.state?.TimeScale ?? 1f };
    }

    private InvalidOperationException NoData() => new($"SkeletonPlayer on '{Node.PathFromRoot}' has no skeleton data.");
}
