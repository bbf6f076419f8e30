using Engine;

namespace vx;

/// <summary>The rating prompt: yes opens the game's store page, no just closes it.</summary>
public sealed class PraiseWindow : UIWindow
{
    public const string Path = "UI/Praise";

    [TemplateField] public Button? btnYes;
    [TemplateField] public Button? btnNO;

    protected override void OnWindowCreated()
    {
        SDKManager.LogClick("PraiseShow");
        SDKManager.LogByFlurry("40000");
        SetBtnFunc(btnNO, OnNo);
        SetBtnFunc(btnYes, OnYes);
    }

    private void OnNo()
    {
        if (IsDismissing) return; // a second tap while it closes
        Dismiss();
        SDKManager.LogClick("PraiseNo");
        SDKManager.LogByFlurry("40001");
    }

    private void OnYes()
    {
        if (IsDismissing) return; // a second tap while it closes
        DataMgr.Instance.playerData.isGoodGuide = true;
        SDKManager.Instance?.GuidedReviews();
        Dismiss();
        SDKManager.LogClick("PraiseYes");
        SDKManager.LogByFlurry("40002");
    }
}
