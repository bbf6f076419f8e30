using System.Globalization;
using Engine;
using vx;

/// <summary>
/// The chapter buffs "UI/Buff" before stage 1 of a new battle: take one of the buffs on offer, or all of them; the
/// window then closes and runs the continuation it was handed, once.
/// </summary>
public sealed class BuffWindow : BattlePopup, IBuffWindow
{
    public const string Path = ChapterDM.BuffWindowPath;

    [TemplateField] public BookItem[] bookItems = Array.Empty<BookItem>();
    public List<FuncCfg> data = new();
    public Action? onComplete { get; set; }
    [TemplateField] public Button? btnTakeAll;

    private bool chosen, filled;

    protected override void OnWindowCreated()
    {
        SetBtnFunc(btnTakeAll, OnTakeAll);
        btnTakeAll?.Node.SetActive(false);
        foreach (var card in bookItems) SetBtnFunc(card.btn, null);
    }

    public void ShowBookPacks(List<FuncCfg> data)
    {
        ArgumentNullException.ThrowIfNull(data);
        this.data = data;
        for (int i = 0; i < bookItems.Length; i++)
        {
            var card = bookItems[i];
            if (i >= data.Count)
            {
                card.Node.SetActive(false);
                continue;
            }
            FillCard(card, data[i], BattleSprites.Equip(data[i].Icon));
            card.Node.SetActive(true);
            SetBtnFunc(card.btn, OnTake, i);
        }
        btnTakeAll?.Node.SetActive(true);
        filled = true;
    }

    /// <summary>A tool card: its name, short description and icon.</summary>
    internal static void FillCard(BookItem card, FuncCfg tool, Sprite? sprite)
    {
        if (card.titleT != null) card.titleT.Text = Language.GetLang(tool.GetName);
        if (card.descT != null) card.descT.Text = Language.GetLang(tool.GetShortDesc);
        if (card.icon != null) card.icon.Sprite = sprite;
    }

    private void OnTake(object? index)
    {
        if (!filled || chosen || IsDismissing || index is not int i || i < 0 || i >= data.Count) return;
        chosen = true;
        Grant(data[i]);
        Close();
    }

    private void OnTakeAll()
    {
        if (!filled || chosen || IsDismissing) return;
        chosen = true;
        foreach (var buff in data) Grant(buff);
        Close();
    }

    private static void Grant(FuncCfg buff) => DataMgr.Instance.SendReward((int)RewardType.Tool, buff.Id, 0);

    // The continuation starts the first stage: it runs once the window is gone. The buffs taken are saved with the
    // hero first: the first stage saves nothing before it ends, and a resumed battle offers no buffs again.
    private void Close()
    {
        if (FightScene.Instance is { } scene && scene.IsAlive()) scene.SaveRun();
        var next = onComplete;
        onComplete = null;
        Dismiss(onDismissed: () => next?.Invoke());
    }
}
