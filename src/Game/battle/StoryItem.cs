using Engine;

namespace vx;

/// <summary>
/// One picture of the picture story: it plays its tween animations forward and then waits; it completes once, passing
/// the number in its own object name (the index of the picture that follows).
/// </summary>
public sealed class StoryItem : Component
{
    public float waitTime = 1.5f;
    public Action<int>? onComplete;
    public bool isWaitComplete;
    public bool isComplete;

    private List<TweenAnimation>? anims;
    private int playing;
    private CallHandle? waiting;

    private List<TweenAnimation> Anims => anims ??= Node.GetComponentsInChildren<TweenAnimation>(true);

    /// <summary>Shows the picture and plays its animations forward; it waits once they have all ended.</summary>
    public void Play()
    {
        Node.SetActive(true);
        var list = Anims;
        playing = list.Count;
        if (playing == 0) isWaitComplete = true;
        for (int i = 0; i < list.Count; i++) list[i].PlayForward(AnimationEnded);
    }

    /// <summary>The next button: a waiting picture completes now; a playing one jumps to its end and completes after <see cref="waitTime"/>.</summary>
    public void Next()
    {
        if (isComplete) return;
        if (isWaitComplete)
        {
            Complete();
            return;
        }
        var list = Anims;
        for (int i = 0; i < list.Count; i++) list[i].Complete();
        isWaitComplete = true;
        waiting ??= Runtime.Scheduler.Delay(waitTime, Complete, owner: this);
    }

    private void AnimationEnded()
    {
        if (--playing <= 0) isWaitComplete = true;
    }

    private void Complete()
    {
        if (isComplete) return;
        isComplete = true;
        waiting?.Kill();
        waiting = null;
        onComplete?.Invoke(int.TryParse(Node.Name, out int next) ? next : int.MaxValue);
    }
}
