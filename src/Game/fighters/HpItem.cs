using System.Numerics;
using Engine;

namespace vx;

/// <summary>
/// A bar over an actor on the battle's bar canvas: a filled image and a number. Enemies take theirs from the pool
/// "hpItem"; the hero's HP bar and skill-uses bar are the battle scene's own. The owner reports every change and
/// moves the bar after itself every frame.
/// </summary>
public sealed class HpItem : Component, ICloneAware
{
    public const string PoolName = "hpItem";

    public Node? canvas;
    public Node? transHp;
    public Camera? camScene;
    public Camera? camUI;
    public long maxHp;
    public long curHp;
    public Label? lblHp;
    public Image? picSlider;
    public Tween? tweener;
    public HPTYPE ht;

    /// <summary>Sets up and returns the bar of an actor: a pooled one for an enemy, else the scene's fixed bar.</summary>
    public static HpItem? Create(FightScene fightScene, IActor actor, long maxHp, HPTYPE ht)
    {
        HpItem? item;
        if (ht != HPTYPE.Skill && actor.ActorType != ActorType.Hero)
            item = ObjectCache.Get(PoolName)?.GetComponent<HpItem>();
        else
            item = ht == HPTYPE.Skill ? fightScene.skillHP : fightScene.heroHp;
        if (item == null)
        {
            Log.Error($"[zt] no {ht} bar: the battle scene has no {(ht == HPTYPE.Skill ? "skillHP" : ht == HPTYPE.Hero ? "heroHp" : "\"hpItem\" pool")}");
            return null;
        }
        item.Node.SetActive(true);
        item.Init(fightScene, actor, maxHp, ht);
        item.SetHp(maxHp);
        item.UpdatePosition();
        return item;
    }

    public void Init(FightScene fightScene, IActor actor, long maxHp, HPTYPE ht)
    {
        this.ht = ht;
        camScene = fightScene.camScene;
        camUI = GameMain.Instance?.uiCamera;
        transHp = actor.TransHp;
        canvas = fightScene.canvasHp;
        if (canvas != null) Node.SetParent(canvas, keepWorldPosition: false);
        placement.Forget();
        this.maxHp = curHp = maxHp;
        // A pooled bar keeps its parts: they are looked up at its first use only.
        lblHp ??= Node.FindDeep("lblHp")?.GetComponent<Label>();
        picSlider ??= Node.FindDeep("picSlider")?.GetComponent<Image>();
        if (picSlider != null) picSlider.Fill = 1f;
    }

    /// <summary>Sets the full value only; the next <see cref="SetHp"/> draws with it.</summary>
    public void SetMaxHp(long max) => maxHp = max;

    public void SetHp(long value)
    {
        if (ht == HPTYPE.Skill)
        {
            if (lblHp != null) lblHp.Text = string.Format("{0}/{1}", Utils.GetFormatNumber(maxHp - value), Utils.GetFormatNumber(maxHp));
            if (value == curHp) return;
            FillTo(Ratio(maxHp - value));
        }
        else
        {
            if (lblHp != null) lblHp.Text = Utils.GetFormatNumber(value);
            if (value == curHp) return;
            FillTo(Ratio(value));
        }
        curHp = value;
    }

    /// <summary>The fill for a value; an empty bar rather than an undefined one when the maximum is not positive.</summary>
    private float Ratio(long value) => maxHp > 0 ? Math.Clamp((float)value / maxHp, 0f, 1f) : 0f;

    private void FillTo(float fill)
    {
        if (picSlider == null) return;
        // An earlier tween still running is left alone, as the bar always did; one that is over is made again.
        fills ??= new List<Tween>();
        Tween? done = null;
        for (int i = 0; i < fills.Count; i++)
            if (fills[i].IsReleased) { done = fills[i]; break; }
        tweener = Runtime.Tweens.FillAgain(done, picSlider, fill, 0.3f);
        if (!ReferenceEquals(tweener, done)) fills.Add(tweener);
    }

    // Every fill this bar has made: as many as ever ran at once. A bar copied from this one has fills of its own.
    private List<Tween>? fills;

    void ICloneAware.OnCloned(Component original)
    {
        fills = null;
        placement.Forget();
    }

    /// <summary>Places the bar over its anchor: the anchor's screen point, as a point of the canvas.</summary>
    public void UpdatePosition()
    {
        if (!transHp.IsAlive() || camScene == null) return;
        projection ??= Runtime.Registry.Get<CanvasProjection>();
        // A bar over a standing actor, with nothing else moved, is where it was put last.
        if (!placement.Moved(projection, camScene, camUI, canvas, transHp!.Position, out var local)) return;
        if (ht == HPTYPE.Skill) local.Y += 20f;
        Node.LocalPosition = new Vector3(local.X, local.Y, 0f);
    }

    private CanvasProjection? projection;
    private CanvasPlacement placement;

    /// <summary>Back to the pool; a running fill stops where it is.</summary>
    public void Destroy()
    {
        if (tweener != null)
        {
            tweener.Kill(false);
            tweener = null;
        }
        ObjectCache.Put(PoolName, Node, grow: true);
    }
}
