using Engine;
using vx;

/// <summary>
/// The pause window "UI/Pause": pauses the battle, lists the skill-book packs taken in this run, shows the host's
/// feed ad, and lets the player continue or give up (straight to the defeat result, with no revive offer).
/// </summary>
public sealed class PauseWindow : UIWindow
{
    public const string Path = "UI/Pause";

    /// <summary>Pause windows opened since the last fresh feed ad; kept by the runtime for the life of the game.</summary>
    public sealed class FeedCounter
    {
        public int feedTimes;
    }

    [TemplateField] public Button? btnBack;
    [TemplateField] public Button? btnContinue;
    public List<BookPackCfg> data = new();
    public List<RewardItem> bookItems = new();
    [TemplateField] public RewardItem? itemPre;

    private bool closing;

    public static int feedTimes
    {
        get => Runtime.Current.Registry.Get<FeedCounter>().feedTimes;
        set => Runtime.Current.Registry.Get<FeedCounter>().feedTimes = value;
    }

    protected override void OnWindowCreated()
    {
        SetBtnFunc(btnBack, OnBack);
        SetBtnFunc(btnContinue, OnContinue);
        EventMgr.SendEvent(ET.GamePause, true);
        InitMenu();
    }

    protected override void OnDismissed()
    {
        if (AndroidCall.IsReadyFeed()) AndroidCall.SetFeedState(false);
    }

    /// <summary>The taken packs with their skills' descriptions, and the feed ad.</summary>
    public void InitMenu()
    {
        itemPre?.Node.SetActive(false);
        var chapter = DataMgr.Instance.GetDataModule<ChapterDM>();
        data = chapter.GetUsedBookPack();
        for (int i = 0; i < data.Count; i++)
        {
            var pack = data[i];
            var book = ConfigMgr.GetConfigById<BookCfg>(pack.BookId)
                ?? throw new KeyNotFoundException($"The book {pack.BookId} of pack {pack.Id} has no row.");
            if (i >= bookItems.Count) bookItems.Add(NewCell());
            var cell = bookItems[i];
            cell.Node.SetActive(true);
            cell.sign?.SetActive(chapter.GetUsedBookPackNum(DataMgr.Instance.playerData.chapter, pack.Id) > 1);
            if (cell.icon != null) cell.icon.Sprite = BattleSprites.Icon(RewardType.Book, book.Id);
            if (cell.nameT != null) cell.nameT.Text = Language.GetLang(book.GetName);
            if (cell.numT != null) cell.numT.Text = SkillMgr.Instance.GetSkillDesc(book.SkillId, Language.GetLang(book.GetShortDesc));
        }
        for (int i = data.Count; i < bookItems.Count; i++) bookItems[i].Node.SetActive(false);

        if (AndroidCall.IsReadyFeed())
        {
            if (feedTimes is 1 or 2) AndroidCall.SetFeedState(true);
            else
            {
                AndroidCall.ShowFeed();
                feedTimes = 0;
            }
        }
        feedTimes += 1;
    }

    public void OnContinue()
    {
        if (closing) return;
        closing = true;
        EventMgr.SendEvent(ET.GamePause, false);
        Dismiss();
        EventMgr.SendEvent(ET.OpenUI_Play, false);
    }

    public void OnBack()
    {
        if (closing) return;
        closing = true;
        EventMgr.SendEvent(ET.GamePause, false);
        Dismiss();
        OnExitBattle();
        SDKManager.LogClick("GameAbort");
        SDKManager.LogByFlurry("30017");
    }

    /// <summary>Gives up: no interlude opens any more, and the results window shows the defeat result.</summary>
    public void OnExitBattle()
    {
        var scene = SkillMgr.Instance.fightScene;
        if (scene.IsAlive()) scene!.isGiveUp = true;
        var end = Utils.OpenUI<NewEndWindow>(NewEndWindow.Path);
        end.Show(onShown: () => end.ShowResult(false, 2));
    }

    private RewardItem NewCell() => TemplateCells.NewCell(itemPre, "The pause window has no template cell.");
}
