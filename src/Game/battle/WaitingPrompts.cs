using Engine;

namespace vx;

/// <summary>
/// The battle's floating texts that wait out their delay hidden (quick hits delay their numbers), counted down
/// together by one call of the battle each frame rather than by a delayed call each: a long fight keeps hundreds of
/// them waiting, and the scheduler would pass over every one each frame. A text shows on the frame its own delayed
/// call would have shown it: its wait counts the frames after the one it was hidden in, each by its game time.
/// </summary>
public sealed class WaitingPrompts : Component
{
    private struct Waiting
    {
        public Node Text;
        public float Delay;
        public float Elapsed;
        public int Frame;
    }

    private Waiting[] waiting = new Waiting[16];
    private int count;
    private CallHandle? tick;
    private readonly Action step;

    public WaitingPrompts() => step = Step;

    /// <summary>The texts hidden now and not yet shown.</summary>
    public int Count => count;

    /// <summary>Hides <paramref name="text"/> and shows it after <paramref name="delay"/> seconds of game time; nothing for a text that is gone.</summary>
    public static void Hold(FightScene scene, Node text, float delay)
    {
        if (!text.IsAlive()) return;
        var list = scene.GetComponent<WaitingPrompts>() ?? scene.Node.AddComponent<WaitingPrompts>();
        list.Add(text, delay);
    }

    private void Add(Node text, float delay)
    {
        text.SetActive(false);
        if (count == waiting.Length) Array.Resize(ref waiting, count * 2);
        waiting[count++] = new Waiting { Text = text, Delay = delay, Frame = Runtime.Time.FrameCount };
        // Due on every frame whose game time runs, for as long as the battle lasts; it goes with the battle.
        if (tick == null || !tick.IsAlive) tick = Runtime.Scheduler.Repeat(float.Epsilon, step, owner: this);
    }

    private void Step()
    {
        int frame = Runtime.Time.FrameCount;
        float dt = Runtime.Time.DeltaTime;
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            ref var w = ref waiting[i];
            if (w.Frame < frame)
            {
                w.Elapsed += dt;
                if (w.Elapsed >= w.Delay)
                {
                    if (w.Text.IsAlive()) w.Text.SetActive(true);
                    continue;
                }
            }
            // Most wait on: only those after a shown one move down.
            if (kept != i) waiting[kept] = w;
            kept++;
        }
        if (kept == count) return;
        Array.Clear(waiting, kept, count - kept);
        count = kept;
    }
}
