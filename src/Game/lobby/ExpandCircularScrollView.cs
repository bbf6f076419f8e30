using System.Numerics;
using Engine;

namespace vx;

/// <summary>
/// A vertical list of <see cref="num"/> rows of equal height over a scroll view that keeps row objects only for the
/// rows in view (plus one row above and below) and recycles them through a pool. The owner fills a row in
/// <see cref="add"/> and clears it in <see cref="remove"/>.
/// </summary>
public sealed class ExpandCircularScrollView : Component
{
    /// <summary>One row: its object while it has one, and its place in the content.</summary>
    public sealed class Cell
    {
        public Node? go;
        public Vector2 pos;
    }

    [TemplateField(Optional = true)] public ScrollView? _sRect;
    [TemplateField] public Node? item;
    public int bottom;
    public int spacing;

    public Action<Node, int>? add;
    public Action<Node, int>? remove;
    public int num;
    public List<Node> pool = new();
    public Cell[] items = Array.Empty<Cell>();
    public UiRect? preRcct;
    public float orginY;
    public float maskHeight;
    public float preHeight;
    public bool mInit;

    /// <summary>The scroll view: the field, else the one on this object.</summary>
    public ScrollView? sRect => _sRect ??= Node.GetComponent<ScrollView>();

    /// <summary>Sets the list up once; later calls do nothing. From <paramref name="initPos"/> 4 on, the list opens at row initPos - 4.</summary>
    public void InitData(int num, Action<Node, int>? add, Action<Node, int>? remove, int initPos)
    {
        if (mInit) return;
        var view = sRect ?? throw new InvalidOperationException("The list has no scroll view.");
        var template = item ?? throw new InvalidOperationException("The list has no row template.");
        mInit = true;
        this.add = add;
        this.remove = remove;
        this.num = Math.Max(num, 0);

        template.SetActive(false);
        preRcct = template.GetComponent<UiRect>() ?? throw new InvalidOperationException("The row template has no rectangle.");
        preHeight = preRcct.Height;
        var content = ContentRect();
        if (content != null)
            content.Size = new Vector2(content.Size.X, preHeight * this.num + bottom + spacing * Math.Max(this.num - 1, 0));

        view.ValueChanged.Add(OnChangeValue);
        var viewRect = Node.GetComponent<UiRect>();
        orginY = viewRect?.AnchoredPosition.Y ?? 0f;
        maskHeight = viewRect?.Height ?? 0f;
        var origin = preRcct.AnchoredPosition;

        items = new Cell[this.num];
        for (int i = 0; i < this.num; i++)
            items[i] = new Cell { pos = new Vector2(origin.X, origin.Y - i * (preHeight + spacing)) };

        if (initPos > 3 && content != null && initPos - 4 < this.num)
        {
            content.AnchoredPosition = new Vector2(content.AnchoredPosition.X, -items[initPos - 4].pos.Y);
            SyncScrollPosition(view, content);
        }
        UpdateCheck();
    }

    private void OnChangeValue(Vector2 position)
    {
        // The scroll view keeps a normalized position; the content follows it from the top (1) down.
        var content = ContentRect();
        if (content != null && sRect != null)
            content.AnchoredPosition = new Vector2(content.AnchoredPosition.X, (1f - position.Y) * sRect.ScrollRange.Y);
        UpdateCheck();
    }

    private static void SyncScrollPosition(ScrollView view, UiRect content)
    {
        float range = view.ScrollRange.Y;
        if (range > 0f) view.SetPositionSilently(new Vector2(view.NormalizedPosition.X, 1f - content.AnchoredPosition.Y / range));
    }

    /// <summary>
    /// Takes the objects back from the rows outside the band, then gives the rows inside one. Returns come first so
    /// that a long jump reuses them instead of making new ones.
    /// </summary>
    public void UpdateCheck()
    {
        var content = ContentRect();
        float a = content?.AnchoredPosition.Y ?? 0f;
        for (int i = 0; i < items.Length; i++)
        {
            var cell = items[i];
            if (cell.go == null || InBand(a + cell.pos.Y)) continue;
            var go = cell.go;
            cell.go = null;
            remove?.Invoke(go, i);
            Push(go);
        }
        for (int i = 0; i < items.Length; i++)
        {
            var cell = items[i];
            if (cell.go != null || !InBand(a + cell.pos.Y)) continue;
            var go = Pull();
            cell.go = go;
            var rect = go.GetComponent<UiRect>();
            if (rect != null) rect.AnchoredPosition = cell.pos;
            add?.Invoke(go, i);
        }
    }

    /// <summary>The view's height plus one row of slack above and below.</summary>
    private bool InBand(float y) => y <= orginY + preHeight && y >= orginY - maskHeight - preHeight;

    public void Push(Node go)
    {
        go.SetActive(false);
        pool.Add(go);
    }

    /// <summary>The oldest pooled row object, else a new copy of the template beside it.</summary>
    public Node Pull()
    {
        Node go;
        if (pool.Count > 0)
        {
            go = pool[0];
            pool.RemoveAt(0);
        }
        else
        {
            var template = item!;
            go = template.Clone(template.Parent);
            go.LocalScale = template.LocalScale;
            go.LocalPosition = Vector3.Zero;
        }
        go.SetActive(true);
        return go;
    }

    private UiRect? ContentRect() => sRect?.Content?.GetComponent<UiRect>();
}
