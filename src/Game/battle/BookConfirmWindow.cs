using System.Numerics;
using Engine;
using vx;

/// <summary>
/// The confirmation of a chosen skill-book pack "UI/BattleConfirm": the book in full, the pack's stronger double
/// book on offer, and the take button that grants the shown book's skill and ends the interlude.
/// </summary>
public sealed class BookConfirmWindow : BattlePopup
{
    public const string Path = "UI/BattleConfirm";

    [TemplateField] public Button? btnGet;
    [TemplateField] public Button? btnAnchor;
    [TemplateField] public Label? titleT;
    [TemplateField] public Label? descT;
    [TemplateField] public Image? icon;
    public BookPackCfg? data;
    public bool isDouble;
    [TemplateField(Optional = true)] public Label? descActive;
    public List<CallHandle> corouts = new();
    [TemplateField] public Button? btnDouble;

    private Vector3? getHome;
    private bool taken;

    protected override void OnWindowCreated()
    {
        SetBtnFunc(btnGet, OnGet);
        SetBtnFunc(btnDouble, OnDouble);
        btnGet?.Node.SetActive(false);
        btnDouble?.Node.SetActive(false);
        btnAnchor?.Node.SetActive(false);
    }

    /// <summary>Shows the pack's book, or its double book; the take button waits a moment while the double is on offer.</summary>
    public void ShowBookPack(BookPackCfg bpc, bool showDouble)
    {
        ArgumentNullException.ThrowIfNull(bpc);
        foreach (var handle in corouts) handle.Kill();
        corouts.Clear();
        data = bpc;
        isDouble = showDouble;
        var book = BookWindow.Book(showDouble ? bpc.DoubleBookId : bpc.BookId, bpc);
        if (titleT != null) titleT.Text = Language.GetLang(book.GetName);
        if (descT != null) descT.Text = SkillMgr.Instance.GetSkillDesc(book.SkillId, Language.GetLang(book.GetDesc));
        if (icon != null) icon.Sprite = BattleSprites.Icon(RewardType.Book, book.Id);
        btnDouble?.Node.SetActive(false);
        if (btnGet == null) return;
        var get = btnGet.Node;
        getHome ??= get.LocalPosition;
        if (showDouble || bpc.DoubleBookId == 0)
        {
            // The take button alone, centred between its place and the second button's.
            var anchor = btnAnchor?.Node.LocalPosition ?? getHome.Value;
            get.LocalPosition = (getHome.Value + anchor) / 2f;
            btnAnchor?.Node.SetActive(false);
            get.SetActive(true);
            return;
        }
        get.LocalPosition = getHome.Value;
        btnDouble?.Node.SetActive(true);
        if (Utils.DelayShowObject(get, Tuning.SKILL_GET_DELAY.Float()) is { } reveal) corouts.Add(reveal);
    }

    private void OnDouble()
    {
        if (taken || data == null || isDouble) return;
        ShowBookPack(data, true);
    }

    /// <summary>Grants the shown book's skill once, then announces the interlude's end, and closes.</summary>
    private void OnGet()
    {
        if (taken || data == null || IsDismissing) return;
        taken = true;
        var book = BookWindow.Book(isDouble ? data.DoubleBookId : data.BookId, data);
        DataMgr.Instance.ShowInterail(Utils.adData.s4, () =>
        {
            // The skill first: the next stage's save holds it.
            SkillMgr.Instance.AddSkill(book.SkillId, null);
            EventMgr.SendEvent(ET.GoToNextStage);
            Dismiss();
        }, KDVPoints.ADTrigger.s4);
    }
}
