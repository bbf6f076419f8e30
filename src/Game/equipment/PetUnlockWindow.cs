using System.Collections;
using System.Numerics;
using Engine;
using vx;

/// <summary>
/// "UI/PetUnlock": the first pet is shown hatching after a battle; then the box button (or the end of the show)
/// finishes it: the guide step about the pet, when it is still to be seen, and the window closes. It always closes,
/// also when that guide step was seen before.
/// </summary>
public sealed class PetUnlockWindow : UIWindow
{
    public const string Path = "UI/PetUnlock";
    public const string ShowModel = "Dragon/dragon";

    [TemplateField] public Button? btnBox;
    [TemplateField] public Node? parent;
    public bool isOpenReward;
    public Action? acClose;

    public void Init(Action ac) => acClose = ac;

    protected override void OnStart() => StartRoutine(Show());

    private IEnumerator Show()
    {
        yield return Wait.RealSeconds(0.2f);
        if (parent != null && Runtime.Resources.Instantiate(ShowModel, parent) is { } model)
        {
            model.LocalPosition = Vector3.Zero;
            model.LocalScale = new Vector3(75, 75, 75);
            var player = model.GetComponentInChildren<SkeletonPlayer>();
            if (player != null && player.HasData)
            {
                player.State.Play(0, "chusheng", false);
                player.State.Queue(0, "Idle1", true);
            }
        }
        yield return Wait.RealSeconds(3f);
        SetBtnFunc(btnBox, Finish);
        yield return Wait.RealSeconds(2f);
        Finish();
    }

    /// <summary>Once: the guide step when it is still to come, then the window closes.</summary>
    public void Finish()
    {
        if (isOpenReward) return;
        isOpenReward = true;
        if (btnBox != null && DataMgr.Instance.CheckNewUser(31, Close, true, null, true)) return;
        Close();
    }

    private void Close()
    {
        if (Exists && !IsDismissing) Dismiss();
    }

    protected override void OnDismissed()
    {
        var then = acClose;
        acClose = null;
        then?.Invoke();
    }
}
