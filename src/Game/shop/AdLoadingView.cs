using Engine;

namespace vx;

/// <summary>The notice "UI/AdLoading1" shown when no rewarded video is ready; its close button closes it.</summary>
public sealed class AdLoadingView : UIWindow
{
    public int TIME_CHECK = 10;

    public Action? Callback;

    public float _time;

    [TemplateField(Optional = true)]
    public Button? btnClose;

    protected override void OnWindowCreated() => SetBtnFunc(btnClose, CloseView);

    public void CloseView() => Utils.CloseUI<AdLoadingView>(RewardVideoMonoObject.AdLoadingPath);
}
