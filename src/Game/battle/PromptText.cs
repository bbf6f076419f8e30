using System.Numerics;
using Engine;

namespace vx;

/// <summary>A floating text of the battle (damage, heal, skill name) over an actor for 3.5 s; pooled by kind.</summary>
public sealed class PromptText : Component
{
    public enum PromptType
    {
        Enemy_Damage = 1,
        Enemy_Crit = 2,
        Hero_Damage = 3,
        Hero_Treat = 4,
        Hero_Skill = 5,
    }

    public const float ShowTime = 3.5f;
    private const string AnchorPool = "PromptText";

    public Label? lblText;
    public Node? parent;
    public Node? transFollow;
    public Node? transFollowBackup;
    public PromptType type;
    public float remainTime;
    public Camera? camScene;
    public Camera? uiCamera;

    /// <summary>
    /// The text of a loss of <paramref name="amount"/>: "-" and its short number. A fight deals the same amounts over
    /// and over, so the texts of the last amounts are kept and a repeated hit makes no new text.
    /// </summary>
    public static string LossText(long amount) => Kept<LossTexts>(amount, static a => "-" + Utils.GetFormatNumber(a));

    /// <summary>The text of a heal of <paramref name="amount"/> in whole digits, "+" before it; kept as the losses are.</summary>
    public static string HealText(int amount) => Kept<HealTexts>(amount, static a => "+" + (int)a);

    /// <summary>The text of a heal of <paramref name="amount"/> as a short number, "+" before it; kept as the losses are.</summary>
    public static string ShortHealText(int amount) => Kept<ShortHealTexts>(amount, static a => "+" + Utils.FormatNumber((int)a));

    private static string Kept<T>(long amount, Func<long, string> make) where T : KeptTexts, new()
    {
        var kept = Runtime.Current.Registry.Get<T>();
        if (kept.TryGetValue(amount, out var text)) return text;
        text = make(amount);
        if (kept.Count >= KeptTexts.Most) kept.Clear();
        kept[amount] = text;
        return text;
    }

    private abstract class KeptTexts : Dictionary<long, string>
    {
        public const int Most = 512;
    }

    private sealed class LossTexts : KeptTexts;

    private sealed class HealTexts : KeptTexts;

    private sealed class ShortHealTexts : KeptTexts;

    /// <summary>Floats <paramref name="text"/> over the actor; nothing without a scene, an actor or a pool of that kind.</summary>
    public static void Show(string text, FightScene? fightScene, IActor? actor, PromptType pt, float delayTime)
    {
        if (fightScene == null || actor == null) return;
        var obj = ObjectCache.Get(PoolName(pt));
        if (obj == null) return;
        obj.SetActive(true);
        var prompt = obj.GetComponent<PromptText>();
        if (prompt == null) return;
        obj.SetParent(fightScene.canvasHp, keepWorldPosition: false);
        prompt.parent = fightScene.canvasHp;
        if (actor.ActorType == ActorType.Enemy)
        {
            if (prompt.transFollowBackup == null)
            {
                prompt.transFollowBackup = ObjectCache.Get(AnchorPool) ?? new Node(AnchorPool);
                prompt.transFollowBackup.SetParent(fightScene.Node, keepWorldPosition: false);
            }
            var root = actor.TransSelf.Position;
            prompt.transFollowBackup.Position = new Vector3(root.X, root.Y + 4.5f, 0f);
            prompt.transFollow = prompt.transFollowBackup;
        }
        else
        {
            prompt.transFollow = actor.TransPrompt;
        }
        prompt.type = pt;
        prompt.lblText ??= obj.FindDeep("lblText")?.GetComponent<Label>() ?? obj.GetComponent<Label>();
        if (prompt.lblText != null) prompt.lblText.Text = text;
        prompt.remainTime = ShowTime;
        prompt.camScene = fightScene.camScene;
        prompt.uiCamera = GameMain.Instance?.uiCamera;
        prompt.placement.Forget();
        prompt.Place();
        if (delayTime > 0f) WaitingPrompts.Hold(fightScene, obj, delayTime);
    }

    public static string PoolName(PromptType pt) =>
        (int)pt >= 0 && (int)pt < PoolNames.Length ? PoolNames[(int)pt] : "promptText" + (int)pt;

    // Named on every text shown and put back, so the names of the kinds are made once.
    private static readonly string[] PoolNames = ["promptText0", "promptText1", "promptText2", "promptText3", "promptText4", "promptText5"];

    protected override void OnUpdate()
    {
        Place();
        remainTime -= Runtime.Time.DeltaTime;
        if (remainTime >= 0f) return;
        parent = null;
        transFollow = null;
        if (transFollowBackup != null)
        {
            ObjectCache.Put(AnchorPool, transFollowBackup, grow: true);
            transFollowBackup = null;
        }
        ObjectCache.Put(PoolName(type), Node, grow: true);
    }

    private void Place()
    {
        if (parent == null || !transFollow.IsAlive() || camScene == null) return;
        projection ??= Runtime.Registry.Get<CanvasProjection>();
        // Most texts hang over a point that stays: while the cameras stay too, the text is where it was put.
        if (!placement.Moved(projection, camScene, uiCamera, parent, transFollow!.Position, out var local)) return;
        Node.LocalPosition = new Vector3(local.X, local.Y, 0f);
    }

    private CanvasProjection? projection;
    private CanvasPlacement placement;
}
