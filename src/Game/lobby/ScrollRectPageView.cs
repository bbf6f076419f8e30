using System.Numerics;
using Engine;

namespace vx;

/// <summary>
/// Pages a horizontal scroll view: a jump to a page, a drag that snaps to the nearest page when it ends, and a
/// short glide there.
/// </summary>
public sealed class ScrollRectPageView : Component, IDragStartReceiver, IDragEndReceiver
{
    public ScrollView? rect;
    [TemplateField] public Node? content;
    public readonly List<float> posList = new();
    public int currentPageIndex = -1;
    public Action<int>? OnPageChanged;
    public float targethorizontal;
    public bool isDrag;
    public bool stopMove = true;
    public float smooting = 4f;
    public float sensitivity;
    public float startTime;
    public float startDragHorizontal;
    public bool init;

    /// <summary>Sizes the content to one page per child and lists each page's normalized position.</summary>
    public void Init()
    {
        if (init) return;
        posList.Clear();
        rect = Node.GetComponent<ScrollView>();
        var own = Node.GetComponent<UiRect>();
        var box = content?.GetComponent<UiRect>();
        if (own == null || content == null || box == null) return;
        float w = own.Width, h = own.Height;
        int n = content.ChildCount;
        box.AnchorMin = box.AnchorMax = new Vector2(0f, 0.5f);
        box.Size = new Vector2(w * n, h);
        float c = box.Width;
        for (int i = 0; i < n; i++)
        {
            // One page fills the view, so there is nothing to scroll: every position is the start.
            float range = c - w;
            posList.Add(range <= 0f ? 0f : w * i / range);
        }
    }

    public int PageCount => posList.Count;

    /// <summary>Jumps to a page (clamped to the pages there are) and returns it; an index without a page changes nothing.</summary>
    public int pageTo(int index)
    {
        if (posList.Count > 1) index = Math.Clamp(index, 0, posList.Count - 1);
        if (index < 0 || index >= posList.Count) return index;
        stopMove = true;
        if (rect != null) rect.HorizontalPosition = posList[index];
        SetPageIndex(index);
        return index;
    }

    public void SetPageIndex(int index)
    {
        if (index == currentPageIndex) return;
        currentPageIndex = index;
        OnPageChanged?.Invoke(index);
    }

    void IDragStartReceiver.DragStarted(PointerEvent e)
    {
        isDrag = true;
        startDragHorizontal = rect?.HorizontalPosition ?? 0f;
    }

    void IDragEndReceiver.DragEnded(PointerEvent e)
    {
        float p = rect?.HorizontalPosition ?? 0f;
        p = Math.Clamp(p + (p - startDragHorizontal) * sensitivity, 0f, 1f);
        int index = Nearest(p);
        if (index >= 0) SetPageIndex(index);
        isDrag = false;
        startTime = 0f;
        stopMove = false;
        targethorizontal = index >= 0 ? posList[index] : p;
    }

    /// <summary>The page whose position is nearest; the lower page wins a tie.</summary>
    public int Nearest(float p)
    {
        int best = -1;
        float gap = float.MaxValue;
        for (int i = 0; i < posList.Count; i++)
        {
            float d = Math.Abs(posList[i] - p);
            if (d < gap) { gap = d; best = i; }
        }
        return best;
    }

    protected override void OnUpdate()
    {
        if (isDrag || stopMove || rect == null) return;
        startTime += Runtime.Time.DeltaTime;
        float t = startTime * smooting;
        rect.HorizontalPosition = t >= 1f ? targethorizontal : rect.HorizontalPosition + (targethorizontal - rect.HorizontalPosition) * t;
        if (t >= 1f) stopMove = true;
    }
}
