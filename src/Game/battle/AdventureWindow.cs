using System.Globalization;
using Engine;
using vx;
using RewardInfo = vx.RewardWindow.RewardInfo;

/// <summary>
/// A story event "UI/Event" between stages: a small illustrated text with two choices that lead to further stories
/// (shown in the same window), or one or two rewards to take. Settling a reward story records where the next story
/// stage starts, grants what was taken, saves, ends the interlude and closes the window; a story settles once.
/// </summary>
public sealed class AdventureWindow : BattlePopup
{
    public const string Path = "UI/Event";

    [TemplateField] public Label? titleT;
    [TemplateField] public Button? btnYes;
    [TemplateField] public Button? btnNo;
    [TemplateField] public Button? btnCollect;
    [TemplateField] public Label? yesT;
    [TemplateField] public Label? noT;
    [TemplateField] public Label? collectT;
    [TemplateField] public RewardItem? rItem1;
    [TemplateField] public RewardItem? rItem2;
    [TemplateField] public Node? group2;
    [TemplateField] public Image? icon2;
    [TemplateField] public Label? text2;
    [TemplateField] public Node? gType3;
    [TemplateField] public RewardItem? r3Item1;
    [TemplateField] public RewardItem? r3Item2;
    [TemplateField] public Button? btnOne;
    [TemplateField] public Button? btnDecline;
    [TemplateField] public Button? btnTakeAll;

    private bool settled;

    protected override void OnWindowCreated()
    {
        // Nothing answers before a story is laid out.
        foreach (var b in new[] { btnYes, btnNo, btnCollect, btnOne, btnDecline, btnTakeAll }) b?.Node.SetActive(false);
    }

    /// <summary>Lays out story <paramref name="id"/>.</summary>
    /// <exception cref="KeyNotFoundException">The story has no row; the window stays as it was.</exception>
    /// <exception cref="FormatException">A reward id text holds no integer.</exception>
    public void ShowStory(int id)
    {
        if (settled) return;
        var cfg = ConfigMgr.GetConfigById<StoryCfg>(id) ?? throw new KeyNotFoundException($"The story {id} has no row.");
        foreach (var part in new Component?[] { rItem1, rItem2, r3Item1, r3Item2, btnOne, btnDecline, btnTakeAll })
            part?.Node.SetActive(false);
        gType3?.SetActive(false);

        string content = Language.GetLang(cfg.GetContent);
        if (cfg.Shadow < 1)
        {
            group2?.SetActive(false);
            SetText(titleT, content);
        }
        else
        {
            group2?.SetActive(true);
            SetText(text2, content);
            SetText(titleT, string.Empty);
            if (icon2 != null) icon2.Sprite = BattleSprites.Equip(cfg.Shadow);
        }

        string choice1 = Language.GetLang(cfg.GetChoice1);
        if (cfg.StoryType == 1)
        {
            Shown(btnYes, true);
            Shown(btnNo, true);
            Shown(btnCollect, false);
            SetText(yesT, choice1);
            SetText(noT, Language.GetLang(cfg.GetChoice2));
            SetBtnFunc(btnYes, () => JumpNext1(id));
            SetBtnFunc(btnNo, () => JumpNext2(id));
            return;
        }

        bool two = cfg.StoryType == 3;
        if (two)
        {
            gType3?.SetActive(true);
            SetStoryItem(r3Item1, cfg.RewardType, Value(cfg.RewardId, id));
            if (cfg.RewardType1 > 0) SetStoryItem(r3Item2, cfg.RewardType1, Value(cfg.RewardId1, id));
            SetBtnFunc(r3Item1?.btn, null);
            SetBtnFunc(r3Item2?.btn, null);
        }
        else
        {
            var cell = cfg.RewardType == (int)RewardType.Book ? rItem2 : rItem1;
            int value = Value(cfg.RewardId, id);
            SetStoryItem(cell, cfg.RewardType, value);
            SetBtnFunc(cell?.btn, () => ShowTips(cell!, cfg.RewardType, value));
        }

        if (cfg.AdEffect == 1)
        {
            Shown(btnCollect, false);
            if (two)
            {
                Shown(btnYes, false);
                Shown(btnNo, false);
                Shown(btnOne, true);
                Shown(btnTakeAll, true);
                SetBtnFunc(btnOne, () => TakeOne(id));
                SetBtnFunc(btnTakeAll, () => CheckLast(id, true));
            }
            else
            {
                Shown(btnYes, true);
                Shown(btnNo, false);
                Shown(btnDecline, true);
                SetText(yesT, choice1);
                SetBtnFunc(btnYes, () => DoReward(id));
                SetBtnFunc(btnDecline, () => CheckLast(id, false));
            }
            return;
        }
        Shown(btnYes, false);
        Shown(btnNo, false);
        Shown(btnCollect, true);
        SetText(collectT, choice1);
        SetBtnFunc(btnCollect, () => DoReward(id));
    }

    /// <summary>Fills a reward cell by the reward's kind; kinds without a look leave it hidden.</summary>
    public void SetStoryItem(RewardItem? r1, int rewardType, int rewardID)
    {
        if (r1 == null) return;
        switch ((RewardType)rewardType)
        {
            case RewardType.Book:
            {
                var book = ConfigMgr.GetConfigById<BookCfg>(rewardID);
                r1.Node.SetActive(true);
                SetIcon(r1, BattleSprites.Icon(RewardType.Book, rewardID));
                SetText(r1.nameT, book == null ? string.Empty : Language.GetLang(book.GetName));
                SetText(r1.numT, book == null ? string.Empty : SkillMgr.Instance.GetSkillDesc(book.SkillId, Language.GetLang(book.GetShortDesc)));
                break;
            }
            case RewardType.Coin:
                r1.Node.SetActive(true);
                SetIcon(r1, BattleSprites.Icon(RewardType.Coin, 0));
                SetText(r1.nameT, string.Empty);
                SetText(r1.numT, (rewardID > 0 ? "+" : string.Empty) + Utils.FormatNumber(rewardID));
                break;
            case RewardType.Tool:
            {
                var tool = ConfigMgr.GetConfigById<FuncCfg>(rewardID);
                r1.Node.SetActive(true);
                SetIcon(r1, BattleSprites.Icon(RewardType.Tool, rewardID));
                SetText(r1.nameT, tool == null ? string.Empty : Language.GetLang(tool.GetName));
                SetText(r1.numT, string.Empty);
                break;
            }
            case RewardType.Fragment:
                r1.Node.SetActive(true);
                SetIcon(r1, BattleSprites.Icon(RewardType.Fragment, rewardID));
                SetText(r1.nameT, string.Empty);
                SetText(r1.numT, string.Empty);
                if (r1.bg != null && DataMgr.Instance.equipData.GetEquipCfgIdByChipId(rewardID) is { } equip
                    && BattleSprites.QualityFrame(equip.Quality) is { } frame)
                    r1.bg.Sprite = frame;
                break;
        }
    }

    /// <summary>
    /// The id of a weighted list "id,weight;id,weight" (weights in percent): the first entry whose running sum of
    /// weights passes a draw of 0 to 99, else the first entry; 0 for an empty or malformed list.
    /// </summary>
    public static int GetID(string? list)
    {
        if (string.IsNullOrEmpty(list)) return 0;
        var entries = new List<(int id, int weight)>();
        foreach (var entry in list.Split(';'))
        {
            var parts = entry.Split(',');
            if (parts.Length < 2) return 0;
            entries.Add((int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture)));
        }
        int r = Runtime.Current.Random.Range(0, 100);
        int sum = 0;
        foreach (var (id, weight) in entries)
        {
            sum += weight;
            if (sum > r) return id;
        }
        return entries[0].id;
    }

    public void JumpNext1(int id)
    {
        if (settled) return;
        ShowStory(GetID(Row(id).Choice1Next));
    }

    public void JumpNext2(int id)
    {
        if (settled) return;
        ShowStory(GetID(Row(id).Choice2Next));
    }

    public void DoReward(int id) => CheckLast(id, true);

    /// <summary>Settles story <paramref name="id"/>, with its rewards when <paramref name="reward"/> is set.</summary>
    public void CheckLast(int id, bool reward)
    {
        if (settled || IsDismissing) return;
        var cfg = Row(id);
        settled = true;
        DataMgr.Instance.ShowInterail(Utils.adData.s5, () =>
        {
            var hub = DataMgr.Instance;
            // One grant: a chip (the equipment record) and the stage the story ends (the player record) reach the disk together.
            using (hub.BeginGrant())
            {
                hub.playerData.lastStoryId = GetID(cfg.EndPara);
                if (reward)
                {
                    if (!string.IsNullOrEmpty(cfg.RewardId)) Grant(cfg.RewardType, Value(cfg.RewardId, id));
                    if (cfg.StoryType == 3 && !string.IsNullOrEmpty(cfg.RewardId1)) Grant(cfg.RewardType1, Value(cfg.RewardId1, id));
                }
                // The next stage begins first: no saved image holds the story's rewards with the stage they end.
                EventMgr.SendEvent(ET.GoToNextStage);
                hub.SaveData(hub.playerData);
            }
            Dismiss();
        }, KDVPoints.ADTrigger.s5);
    }

    /// <summary>Takes only the first reward of a two-reward story; saved like every other ending.</summary>
    private void TakeOne(int id)
    {
        if (settled || IsDismissing) return;
        var cfg = Row(id);
        settled = true;
        var hub = DataMgr.Instance;
        using (hub.BeginGrant())
        {
            hub.playerData.lastStoryId = GetID(cfg.EndPara);
            if (cfg.RewardType > 0) Grant(cfg.RewardType, Value(cfg.RewardId, id));
            EventMgr.SendEvent(ET.GoToNextStage);
            hub.SaveData(hub.playerData);
        }
        Dismiss();
    }

    // A chip reward is one chip of that id; the other kinds carry their id or amount in the grant's amount.
    private static void Grant(int rewardType, int value)
    {
        if (rewardType == (int)RewardType.Fragment) DataMgr.Instance.SendReward(rewardType, 1, value);
        else DataMgr.Instance.SendReward(rewardType, value, 0);
    }

    private void ShowTips(RewardItem cell, int rewardType, int value)
    {
        if (settled) return;
        var info = new RewardInfo { rewardType = rewardType, id = value, icon = cell.icon?.Sprite, bg = cell.bg?.Sprite };
        Utils.OpenUIAndShow<ItemTipsWindow>(ItemTipsWindow.Path).ShowDetail(info);
    }

    private static StoryCfg Row(int id) =>
        ConfigMgr.GetConfigById<StoryCfg>(id) ?? throw new KeyNotFoundException($"The story {id} has no row.");

    /// <exception cref="FormatException">The text holds no integer.</exception>
    private static int Value(string? text, int story)
    {
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value)) return value;
        throw new FormatException($"The reward id \"{text}\" of story {story} is not an integer.");
    }

    private static void SetIcon(RewardItem cell, Sprite? sprite)
    {
        if (cell.icon != null) cell.icon.Sprite = sprite;
    }

    private static void Shown(Button? b, bool shown) => b?.Node.SetActive(shown);

    private static void SetText(Label? label, string text)
    {
        if (label != null) label.Text = text;
    }
}
