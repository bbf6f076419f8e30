/*
 * Shows one chest reward as an animated card. Show fills a face, then flies and grows the card
 * from the chest; when the growth ends, Turn waits, plays the flip and swaps the back for the
 * front. Two choices are independent: the chest type picks the back and the front button, the
 * amount picks face A or B. Show stores Reward and Face, which the delayed steps of Turn read
 * later.
 */
using System.Numerics;
using Engine;

namespace vx;

/// <summary>One card of a chest opening: it flies from the chest to its place, turns over and shows its reward.</summary>
public sealed class CardItem : Component
{
    [TemplateField] public Node? backA;
    [TemplateField] public Node? backB;
    [TemplateField] public Node? A;
    [TemplateField] public Node? B;
    [TemplateField] public Button? bgA;
    [TemplateField] public Button? bgB;
    [TemplateField] public Image? quaA;
    [TemplateField] public Image? quaB;
    [TemplateField] public Image? iconA1;
    [TemplateField] public Image? iconA2;
    [TemplateField] public Image? iconB1;
    [TemplateField] public Image? shineA;
    [TemplateField] public Label? tx_nameA;
    [TemplateField] public Label? tx_numA;
    [TemplateField] public Label? tx_nameB;
    [TemplateField] public Label? tx_numB;

    /// <summary>The face the card turned to: <see cref="A"/> for amounts of 10 or more, else <see cref="B"/>.</summary>
    public Node? Face { get; private set; }

    /// <summary>The reward shown.</summary>
    public RewardWindow.RewardInfo? Reward { get; private set; }

    /// <summary>True once the card shows its face.</summary>
    public bool Revealed { get; private set; }

    public void Show(Vector3 pos, Vector3 end, int type, RewardWindow.RewardInfo reward, float delayTurn, string ef, float y)
    {
        Reward = reward;
        bool gold = type == ChestRules.Gold;
        var back = gold ? backB : backA;
        var front = gold ? bgB : bgA;
        // Hides both sets first, so that only the back chosen below shows during the flight.
        foreach (var part in new[] { bgA?.Node, bgB?.Node, backA, backB, A, B }) part?.SetActive(false);

        string name = ShopRows.ChipName(reward.id);
        var equip = DataMgr.Instance.equipData?.GetEquipCfgIdByChipId(reward.id);
        if (reward.num >= 10)
        {
            Face = A;
            if (tx_nameA != null) tx_nameA.Text = name;
            if (tx_numA != null) tx_numA.Text = "x" + Utils.FormatNumber(reward.num);
            if (iconA1 != null) iconA1.Sprite = reward.icon;
            if (iconA2 != null) iconA2.Sprite = reward.icon;
            // Quality 4 tints the shine (28, 255, 255); a quality without a glow, such as 3, or a
            // reward with no equipment leaves its colour alone.
            if (equip != null && shineA != null && Glow(equip.Quality) is { } glow) shineA.Color = glow;
        }
        else
        {
            Face = B;
            if (tx_nameB != null) tx_nameB.Text = name;
            if (tx_numB != null) tx_numB.Text = "x" + Utils.FormatNumber(reward.num);
            if (iconB1 != null) iconB1.Sprite = reward.icon;
        }

        Node.Position = pos;
        back?.SetActive(true);
        Node.SetActive(true);
        Node.LocalScale = Vector3.Zero;
        var tweens = Runtime.Tweens;
        tweens.MoveTo(Node, end, 0.2f).InRealTime();
        // Both fronts get the frame because only the chosen one is activated later; without a
        // frame the sprites stay as they are.
        if (reward.bg != null)
        {
            if (quaA != null) quaA.Sprite = reward.bg;
            if (quaB != null) quaB.Sprite = reward.bg;
        }
        // Both tweens last 0.2 s, so the card is in place when Turn starts.
        tweens.ScaleTo(Node, 1f, 0.2f).InRealTime().WhenCompleted(() => Turn(back, front, delayTurn, ef, y));
    }

    private void Turn(Node? back, Button? front, float delayTurn, string ef, float y)
    {
        var scheduler = Runtime.Scheduler;
        // With a delayTurn of 0.5 the flip starts 0.7 s after Show, the face appears at 0.8 s and
        // the effect plays at 0.9 s. Each delay names this card as owner and runs in real time.
        scheduler.Delay(delayTurn, () =>
        {
            GetComponent<Animator>()?.Play("Cardanim");
            scheduler.Delay(0.1f, () =>
            {
                back?.SetActive(false);
                front?.Node.SetActive(true);
                Face?.SetActive(true);
                Revealed = true;
                // The local keeps the tap describing this reward even if Reward is set again
                // later.
                var row = Reward;
                if (row != null) Utils.SetBtnFunc(front, () => ShopRows.Describe(row));
                scheduler.Delay(0.1f, () => FxMgr.Play(ef, Node, new Vector3(0f, y, 0f), Quaternion.Identity, true, 0.8f),
                    realTime: true, owner: this);
            }, realTime: true, owner: this);
        }, realTime: true, owner: this);
    }

    /// <summary>The glow of face A for an equipment quality; none keeps the glow as it is.</summary>
    public static Rgba? Glow(int quality) => quality switch
    {
        2 => Rgba.FromBytes(0, 255, 47),
        4 => Rgba.FromBytes(28, 255, 255),
        6 => Rgba.FromBytes(228, 53, 255),
        10 => Rgba.FromBytes(252, 255, 0),
        12 => Rgba.FromBytes(255, 45, 25),
        _ => null,
    };
}
