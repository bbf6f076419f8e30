using System.Numerics;
using Engine;

namespace vx;

/// <summary>
/// The confirmation of a blacksmith tool "UI/BlackSmithConfirm": the tool in full, taken once or doubled. Taking it
/// ends the interlude, grants the tool and counts its use in this battle.
/// </summary>
public sealed class BlackSmithConfirmWindow : BattlePopup
{
    public const string Path = "UI/BlackSmithConfirm";

    [TemplateField] public Button? btnGet;
    [TemplateField] public Button? btnAnchor;
    [TemplateField] public Label? titleT;
    [TemplateField] public Label? descT;
    [TemplateField] public Image? icon;
    public FuncCfg? data;
    public bool isDouble;
    public List<CallHandle> corouts = new();
    [TemplateField] public Button? btnDouble;

    private Vector3? getHome;
    private bool taken;

    protected override void OnWindowCreated()
    {
        SetBtnFunc(btnGet, () => { isDouble = false; UseFunc(); });
        SetBtnFunc(btnDouble, () => { isDouble = true; UseFunc(); });
        btnGet?.Node.SetActive(false);
        btnDouble?.Node.SetActive(false);
        btnAnchor?.Node.SetActive(false);
    }

    public void ShowBookPack(FuncCfg bpc)
    {
        ArgumentNullException.ThrowIfNull(bpc);
        foreach (var handle in corouts) handle.Kill();
        corouts.Clear();
        data = bpc;
        if (titleT != null) titleT.Text = Language.GetLang(bpc.GetName);
        if (descT != null) descT.Text = Language.GetLang(bpc.GetDesc);
        if (icon != null) icon.Sprite = BattleSprites.Icon(RewardType.Tool, bpc.Id);
        if (btnGet == null) return;
        var get = btnGet.Node;
        getHome ??= get.LocalPosition;
        if (bpc.ViewAdsDouble != 0)
        {
            get.LocalPosition = getHome.Value;
            btnDouble?.Node.SetActive(true);
            if (Utils.DelayShowObject(get, Tuning.SMITH_GET_DELAY.Float()) is { } reveal) corouts.Add(reveal);
            return;
        }
        var anchor = btnAnchor?.Node.LocalPosition ?? getHome.Value;
        get.LocalPosition = (getHome.Value + anchor) / 2f;
        btnAnchor?.Node.SetActive(false);
        btnDouble?.Node.SetActive(false);
        get.SetActive(true);
    }

    /// <summary>Ends the interlude and grants the tool, doubled when asked; once, and only once the window shows a tool.</summary>
    public void UseFunc()
    {
        if (taken || data == null || IsDismissing) return;
        taken = true;
        // The tool and its count first: the next stage's save holds them.
        DataMgr.Instance.SendReward((int)RewardType.Tool, data.Id, isDouble ? 2 : 1);
        DataMgr.Instance.GetDataModule<ChapterDM>().UseFunc(data.Id);
        EventMgr.SendEvent(ET.GoToNextStage);
        Dismiss();
    }
}
