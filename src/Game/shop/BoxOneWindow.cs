using System.Collections;
using System.Numerics;
using Engine;

namespace vx;

/// <summary>
/// "UI/BoxOne": the chest opens and deals its rewards out as cards; then it offers to open the same chest again
/// with a key or gems. A second tap on the background deals ten times faster: only this window's own opening
/// speeds up, never the engine's time, so no countdown, battle or other window is touched.
/// </summary>
public sealed class BoxOneWindow : UIWindow
{
    public const string Path = "UI/BoxOne";

    /// <summary>The chest's model, placed on the chest's spot when the template brings none.</summary>
    public const string ChestModel = "Chest/BoxChest";

    /// <summary>How much faster the opening runs after the second tap.</summary>
    public const float FastSpeed = 10f;

    [TemplateField] public Label? tx_coin;
    [TemplateField] public Label? tx_diamon;
    [TemplateField] public Label? tx_costDiamon;
    [TemplateField] public Label? tx_costKey;
    [TemplateField] public Button? btn_back;
    [TemplateField] public Button? btn_gem;
    [TemplateField] public Button? btn_key;
    [TemplateField] public Node? cardShine;
    [TemplateField] public Node? cardBox;
    [TemplateField] public CardItem? cardItem;
    [TemplateField] public CardItem? cardItem10;
    public List<CardItem> cardItems = new();
    [TemplateField(Optional = true)] public SkeletonPlayer? skeletonAnimation;
    [TemplateField] public Button? btnBG;
    [TemplateField] public Node? point;
    [TemplateField] public Node[] point10 = Array.Empty<Node>();
    public int type;
    public int num = 1;
    public List<RewardWindow.RewardInfo> rewardInfo = new();
    public int clickTimes;
    public Node? transFxOpen;
    [TemplateField] public Node? bgA;
    [TemplateField] public Node? bgB;

    /// <summary>The speed of this window's opening: 1, or <see cref="FastSpeed"/> after the second tap.</summary>
    public float Speed { get; private set; } = 1f;

    /// <summary>True while the chest opens and deals (until the buttons come back).</summary>
    public bool IsOpening { get; private set; }

    private Routine? opening;
    private CallHandle? start;

    protected override void OnWindowCreated()
    {
        SetBtnFunc(btn_back, () => Dismiss());
        SetBtnFunc(btn_key, OnClickKey);
        SetBtnFunc(btn_gem, OnClickGem);
        SetBtnFunc(btnBG, OnClickBG);
        cardItem?.Node.SetActive(false);
        cardItem10?.Node.SetActive(false);
        if (skeletonAnimation == null && cardBox != null && Runtime.Resources.Exists(ChestModel))
            skeletonAnimation = Runtime.Resources.Instantiate(ChestModel, cardBox)?.GetComponent<SkeletonPlayer>();
    }

    /// <summary>The chest's current animation on track 0; none before the first.</summary>
    public string? ChestAnimation => skeletonAnimation is { HasData: true } chest ? chest.State.Current(0)?.Animation.Name : null;

    protected override void OnShowStarted() => Init();

    protected override void OnActivationChanged(bool interactable) => cardBox?.SetActive(interactable);

    protected override void OnDismissed()
    {
        SetSpeed(1f);
        IsOpening = false;
    }

    /// <summary>Opens chest <paramref name="type"/> <paramref name="num"/> times, already paid for by the caller.</summary>
    public void InitBox(int type, int num) => InitBox(type, num, () => true);

    /// <summary>The opening with its payment: false (nothing charged, nothing drawn) when it could not be made.</summary>
    public bool InitBox(int type, int num, Func<bool> pay)
    {
        var rows = ChestRules.Open(type, num, pay);
        if (rows == null) return false;
        bgA?.SetActive(type == ChestRules.Silver);
        bgB?.SetActive(type == ChestRules.Gold);
        ClearCards();
        this.type = type;
        this.num = num;
        rewardInfo = rows;
        return true;
    }

    private void ClearCards()
    {
        foreach (var card in cardItems) if (card.IsAlive()) card.Node.Destroy();
        cardItems.Clear();
    }

    /// <summary>Back to the idle chest; the opening starts 1 s later.</summary>
    public void Init()
    {
        clickTimes = 0;
        SetSpeed(1f);
        if (transFxOpen.IsAlive()) transFxOpen!.Destroy();
        transFxOpen = null;
        btnBG?.Node.SetActive(true);
        btn_back?.Node.SetActive(false);
        btn_gem?.Node.SetActive(false);
        btn_key?.Node.SetActive(false);
        var hub = DataMgr.Instance;
        if (tx_coin != null) tx_coin.Text = Utils.FormatNumber(hub.coins);
        if (tx_diamon != null) tx_diamon.Text = Utils.GetFormatNumber(hub.diamond);
        InitAnim();
        StopRoutine(opening);
        start?.Kill();
        IsOpening = true;
        start = Runtime.Scheduler.Delay(1f, () => opening = StartRoutine(ShowBox()), realTime: true, owner: this);
    }

    public void InitAnim()
    {
        if (!Node.ActiveInHierarchy) return;
        Play(type == ChestRules.Gold ? "baixiang02-1" : "baixiang01-1", loop: true);
    }

    private void Play(string animation, bool loop)
    {
        if (skeletonAnimation is { HasData: true } chest) chest.State.Play(0, animation, loop);
    }

    private void OnClickBG()
    {
        clickTimes++;
        if (clickTimes >= 2) SetSpeed(FastSpeed);
    }

    /// <summary>The opening's speed: its waits and the chest's animation, nothing else.</summary>
    private void SetSpeed(float speed)
    {
        Speed = speed;
        if (skeletonAnimation is { HasData: true } chest) chest.TimeScale = speed;
    }

    /// <summary>Waits <paramref name="seconds"/> of this window's time: real time, times its speed.</summary>
    private IEnumerator Wait_(float seconds)
    {
        float passed = 0f;
        while (passed < seconds)
        {
            yield return Wait.NextFrame;
            passed += Runtime.Time.UnscaledDeltaTime * Speed;
        }
    }

    private IEnumerator ShowBox()
    {
        bool gold = type == ChestRules.Gold;
        Play(gold ? "baixiang02-2" : "baixiang01-2", loop: false);
        yield return Wait_(0.83f);

        transFxOpen = FxMgr.Play(gold ? "Effect/Eff_BoxOpen_B" : "Effect/Eff_BoxOpen_A", cardShine, new Vector3(20f, -320f, 0f), Quaternion.Identity);
        Play(gold ? "baixiang02-3" : "baixiang01-3", loop: false);
        yield return Wait_(0.1f);

        bool ten = num > 1;
        var template = ten ? cardItem10 : cardItem;
        string effect = (gold, ten) switch
        {
            (false, false) => "Effect/Eff_Card_A1",
            (false, true) => "Effect/Eff_Card_A10",
            (true, false) => "Effect/Eff_Card_B10",
            (true, true) => "Effect/Eff_Card_B1",
        };
        float y = ten ? 60f : 120f;
        float delayTurn = ten ? 1.0f : 0.3f;
        for (int i = 0; i < rewardInfo.Count && template != null; i++)
        {
            // More rows than places (a pack roll may give a chip and a currency): the places are used again in turn.
            var end = ten && point10.Length > 0 ? point10[i % point10.Length] : point;
            var node = template.Node.Clone(template.Node.Parent);
            node.LocalPosition = Vector3.Zero;
            node.LocalScale = Vector3.Zero;
            node.SetActive(true);
            var card = node.GetComponent<CardItem>()!;
            cardItems.Add(card);
            card.Show(cardBox?.Position ?? Vector3.Zero, end?.Position ?? Vector3.Zero, type, rewardInfo[i], delayTurn, effect, y);
            yield return Wait_(0.1f);
        }
        yield return Wait_((ten ? 1.5f : 0.8f) + delayTurn);
        FinishOpening();
    }

    private void FinishOpening()
    {
        IsOpening = false;
        SetSpeed(1f);
        btnBG?.Node.SetActive(false);
        btn_back?.Node.SetActive(true);
        if (num > 1)
        {
            btn_key?.Node.SetActive(false);
            btn_gem?.Node.SetActive(true);
            if (tx_costDiamon != null) tx_costDiamon.Text = Utils.FormatNumber(ChestRules.Price(type, num));
        }
        else if (ChestRules.Keys(type) > 0)
        {
            btn_key?.Node.SetActive(true);
            btn_gem?.Node.SetActive(false);
            if (tx_costKey != null) tx_costKey.Text = Utils.FormatNumber(ChestRules.Keys(type)) + "/1";
        }
        else
        {
            btn_key?.Node.SetActive(false);
            btn_gem?.Node.SetActive(true);
            if (tx_costDiamon != null) tx_costDiamon.Text = Utils.FormatNumber(ChestRules.Price(type, num));
        }
    }

    /// <summary>Opens the same chest again with a key; nothing without one.</summary>
    public void OnClickKey()
    {
        if (IsOpening) return;
        if (InitBox(type, num, () => ChestRules.Pay(type, num, RechargeBoxView.CostType.Key))) Init();
    }

    /// <summary>Opens the same chest again for gems; without enough the window closes.</summary>
    public void OnClickGem()
    {
        if (IsOpening) return;
        var cost = num > 1 ? RechargeBoxView.CostType.TenGold : RechargeBoxView.CostType.Gold;
        if (InitBox(type, num, () => ChestRules.Pay(type, num, cost)))
        {
            Init();
            return;
        }
        Dismiss();
        Utils.OpenDiamonUI(false);
    }
}
