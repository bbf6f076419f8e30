using Engine;

namespace vx;

// A stand-in for the guide steps of the data hub: the lobby issue completes the overlay (backdrop, highlight, hand).
/// <summary>The guide bubble "UI/NewUser": one step at a time; completing it records the step and runs its action.</summary>
public sealed class NewUserWindow : UIWindow
{
    /// <summary>A step is on screen; other code holds back pop-ups while it is set.</summary>
    public static bool isActive
    {
        get => Runtime.Current.Registry.Get<GuideState>().isActive;
        set => Runtime.Current.Registry.Get<GuideState>().isActive = value;
    }

    private sealed class GuideState
    {
        public bool isActive;
    }

    public int id;
    public Action? onComplete;
    public bool destory;
    public Image? mask;

    [TemplateField(Optional = true)] public Label? txtDesc;
    [TemplateField(Optional = true)] public Button? btnOk;
    [TemplateField(Optional = true)] public Button? btnClose;

    protected override void OnWindowCreated()
    {
        SetBtnFunc(btnOk, Complete);
        SetBtnFunc(btnClose, Complete);
    }

    public void ShowDesc(int id, string desc, Action? onComplete, bool destory, Image? mask)
    {
        this.id = id;
        this.onComplete = onComplete;
        this.mask = mask;
        isActive = true;
        if (txtDesc != null)
        {
            txtDesc.Text = desc;
            txtDesc.Node.SetActive(!string.IsNullOrEmpty(desc));
        }
    }

    /// <summary>Records the step as done, closes the bubble and runs the step's action.</summary>
    public void Complete()
    {
        DataMgr.Instance.CompleteNewUser(id);
        var action = onComplete;
        onComplete = null;
        Dismiss(onDismissed: () =>
        {
            Runtime.Current.Scheduler.Delay(0.05f, () => isActive = false, realTime: true);
            action?.Invoke();
        });
    }
}
