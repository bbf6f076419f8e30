using Engine;
using vx;

/// <summary>
/// The skill-book choice "UI/BattleChoose": up to three packs as cards, with a re-roll from chapter 2 on. A tap on a
/// card takes that pack for good and opens its confirmation.
/// </summary>
public sealed class BookWindow : BattlePopup
{
    public const string Path = "UI/BattleChoose";

    [TemplateField] public BookItem[] bookItems = Array.Empty<BookItem>();
    public List<BookPackCfg> data = new();
    [TemplateField] public Button? btnReroll;

    private bool chosen;

    protected override void OnWindowCreated()
    {
        SetBtnFunc(btnReroll, OnReroll);
        btnReroll?.Node.SetActive(false);
        foreach (var card in bookItems) card.Node.SetActive(false);
    }

    /// <summary>Shows the packs; cards past them are hidden. The cards answer only once they are filled.</summary>
    public void ShowBookPacks(List<BookPackCfg> data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (chosen || !Exists || IsDismissing) return;
        this.data = data;
        var existSkills = SkillMgr.Instance.GetAllSkillCfg();
        for (int i = 0; i < bookItems.Length; i++)
        {
            var card = bookItems[i];
            if (i >= data.Count)
            {
                card.Node.SetActive(false);
                continue;
            }
            var book = Book(data[i].BookId, data[i]);
            if (card.icon != null) card.icon.Sprite = BattleSprites.Icon(RewardType.Book, book.Id);
            if (card.titleT != null) card.titleT.Text = Language.GetLang(book.GetName);
            if (card.descT != null) card.descT.Text = SkillMgr.Instance.GetSkillDesc(book.SkillId, Language.GetLang(book.GetShortDesc));
            SetBtnFunc(card.btn, OnClickCard, i);
            card.prop?.SetActive(false);
            card.CheckProp(existSkills, book.SkillId);
            card.Node.SetActive(true);
        }
        if (bookItems.Length > 0 && bookItems[0].eff is { } eff)
            eff.SetActive(data.Count > 0 && IsSpecial(data[0].Id));
        if (DataMgr.Instance.playerData.chapter != 1 && btnReroll != null)
        {
            var node = btnReroll.Node;
            Runtime.Scheduler.Delay(0.5f, () => { if (node.IsAlive() && !chosen) node.SetActive(true); }, owner: this);
        }
    }

    private static bool IsSpecial(int packId) =>
        DataMgr.Instance.GetDataModule<ChapterDM>().GetChapter(DataMgr.Instance.playerData.chapter).stageSpecialBook.ContainsValue(packId);

    private void OnReroll()
    {
        if (chosen) return;
        var player = DataMgr.Instance.playerData;
        var chapters = DataMgr.Instance.GetDataModule<ChapterDM>();
        var packs = chapters.GetBookPackForChapterStage(player.chapter, chapters.TowerStage(player.stage), true);
        foreach (var card in bookItems) card.GetComponent<Animator>()?.SetTrigger("change");
        Runtime.Scheduler.Delay(0.2f, () => ShowBookPacks(packs), owner: this);
    }

    /// <summary>Takes pack i: the confirmation opens with it, the pack counts as used and the choice closes.</summary>
    public void OnClickCard(object? index)
    {
        if (chosen || IsDismissing || index is not int i || i < 0 || i >= data.Count) return;
        chosen = true;
        var pack = data[i];
        var confirm = Utils.OpenUI<BookConfirmWindow>(BookConfirmWindow.Path);
        confirm.Show();
        confirm.ShowBookPack(pack, false);
        string lines = bookItems[i].GetDesc();
        if (confirm.descActive != null) confirm.descActive.Text = lines.Length > 0 ? Language.GetCustomLang("BookWindow_Desc", lines) : string.Empty;
        DataMgr.Instance.GetDataModule<ChapterDM>().UseBookPack(pack.Id);
        Dismiss();
    }

    /// <exception cref="KeyNotFoundException">The pack's book has no row.</exception>
    internal static BookCfg Book(int id, BookPackCfg pack) =>
        ConfigMgr.GetConfigById<BookCfg>(id) ?? throw new KeyNotFoundException($"The book {id} of pack {pack.Id} has no row.");
}
