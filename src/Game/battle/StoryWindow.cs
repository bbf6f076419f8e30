using Engine;

namespace vx;

/// <summary>
/// The picture story ("UI/Story"): its pictures (<see cref="StoryItem"/>) play one after another at the next button,
/// each page of three fading out when the next page begins; at the end, or at the skip button, the window goes and
/// then runs <see cref="onCompleteStorty"/> once.
/// </summary>
public sealed class StoryWindow : UIWindow
{
    public const string Path = "UI/Story";

    /// <summary>How long a page of pictures takes to fade out.</summary>
    public const float FadeSeconds = 0.2f;

    public List<StoryItem> items = new();
    public int curIndex;
    [TemplateField] public Button? btnNext;
    [TemplateField] public Button? btnSkip;
    public Action? onCompleteStorty;
    public bool isend;

    protected override void OnWindowCreated()
    {
        items = Node.GetComponentsInChildren<StoryItem>(true);
        for (int i = 0; i < items.Count; i++) items[i].onComplete = OnComplete;
        SetBtnFunc(btnNext, OnNext);
        SetBtnFunc(btnSkip, End);
    }

    protected override void OnShowStarted()
    {
        if (curIndex < items.Count && !items[curIndex].isComplete) items[curIndex].Play();
    }

    private void OnNext()
    {
        if (!isend && curIndex < items.Count) items[curIndex].Next();
    }

    private void OnComplete(int index)
    {
        if (isend) return;
        if (index == 3) FadeOut(0, 3);
        else if (index == 6) FadeOut(3, 6);
        curIndex = index;
        if (index >= 0 && index < items.Count) items[index].Play();
        else End();
    }

    private void FadeOut(int from, int to)
    {
        for (int i = from; i < to && i < items.Count; i++)
        {
            foreach (var image in items[i].Node.GetComponentsInChildren<Image>(true)) Runtime.Tweens.FadeTo(image, 0f, FadeSeconds);
            foreach (var label in items[i].Node.GetComponentsInChildren<Label>(true)) Runtime.Tweens.FadeTo(label, 0f, FadeSeconds);
        }
    }

    /// <summary>The story is over: the window goes, and its completion runs once it has gone.</summary>
    private void End()
    {
        if (isend) return;
        isend = true;
        Dismiss(onDismissed: () =>
        {
            var done = onCompleteStorty;
            onCompleteStorty = null;
            done?.Invoke();
        });
    }
}
