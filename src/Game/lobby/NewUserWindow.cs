using System.Numerics;
using Engine;

namespace vx;

/// <summary>
/// The guide overlay "UI/NewUser": one numbered step at a time. A step with a target highlights it (the frame
/// follows the target every frame, with a hand for some steps) and the player taps the highlight; a step without
/// one darkens the screen and the player taps anywhere. Completing records the step and then runs its action.
/// </summary>
public sealed class NewUserWindow : UIWindow
{
    private const float RevealDelay = 0.2f;
    private const float ReleaseDelay = 0.05f;
    private const float HandLift = 200f;

    // Steps whose hand points at the target from above, tilted.
    private static readonly int[] LiftedHandSteps = { 6, 7, 12, 13, 19, 23, 34, 37 };
    private const int PetButtonStep = 32;

    /// <summary>A step is on screen (from the opening until shortly after it closes); pop-ups wait while it is set.</summary>
    public static bool isActive
    {
        get => Runtime.Current.Registry.Get<GuideState>().active;
        set => Runtime.Current.Registry.Get<GuideState>().active = value;
    }

    public int id;
    public Action? onComplete;
    public bool destory;

    [TemplateField] public Label? descT;
    [TemplateField] public Button? btnOk;
    [TemplateField] public Button? btnClose;
    [TemplateField] public Image? center;
    [TemplateField] public Image? left;
    [TemplateField] public Image? right;
    [TemplateField] public Image? hand;
    [TemplateField] public Image? black;
    [TemplateField] public Node? group;

    public Image? targetMask;
    public bool isFollow;

    private bool completing;

    /// <summary>The player has completed the step: it is recorded and its action follows once the overlay has closed.</summary>
    public bool IsCompleted => completing;

    protected override void OnWindowCreated()
    {
        SetBtnFunc(btnOk, Complete);
        SetBtnFunc(btnClose, Complete);
        group?.SetActive(false);
    }

    /// <summary>Shows step <paramref name="id"/>; its contents appear 0.2 s (real time) later.</summary>
    public void ShowDesc(int id, string desc, Action? onComplete, bool destory, Image? mask)
    {
        isActive = true;
        this.id = id;
        this.onComplete = onComplete;
        if (descT != null)
        {
            descT.Text = desc ?? string.Empty;
            descT.Node.Parent?.SetActive(!string.IsNullOrEmpty(desc));
        }
        isFollow = false;
        targetMask = mask;

        string step = id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        SDKManager.LogQuest(KDVPoints.QuestState.Begin, 0, "UserGuide", QuestType.NEW, step, 0, 0);
        SDKManager.LogByFlurry("4000" + step, "id", step);

        Runtime.Scheduler.Delay(RevealDelay, Reveal, realTime: true, owner: this);
    }

    private void Reveal()
    {
        if (completing) return;
        if (targetMask != null)
        {
            SetShown(black, false);
            SetShown(center, true);
            SetEnabled(btnOk, true);
            SetEnabled(btnClose, false);
            isFollow = true;
            Follow();
            PlaceHand();
        }
        else
        {
            SetShown(black, true);
            SetShown(center, false);
            SetEnabled(btnOk, false);
            SetEnabled(btnClose, true);
        }
        group?.SetActive(true);
    }

    private void PlaceHand()
    {
        if (hand == null) return;
        var node = hand.Node;
        if (Array.IndexOf(LiftedHandSteps, id) >= 0)
        {
            node.LocalPosition += new Vector3(0f, HandLift, 0f);
            node.LocalEulerAngles = new Vector3(0f, 0f, 76f);
        }
        else if (id == PetButtonStep)
        {
            node.LocalPosition = new Vector3(0f, -100f, 0f);
            node.LocalEulerAngles = new Vector3(0f, 0f, -45f);
        }
    }

    /// <summary>Puts the highlight over the centre of the target, at the target's size.</summary>
    public void Follow()
    {
        if (center == null || !targetMask.IsAlive()) return;
        var target = targetMask!.Node.GetComponent<UiRect>();
        if (target == null) return;
        var size = target.ActualSize;
        var pivot = target.Pivot;
        var scale = GameMain.Instance?.root?.Node.LocalScale ?? Vector3.One;
        center.Node.Position = targetMask.Node.Position
            + new Vector3(size.X * (0.5f - pivot.X) * scale.X, size.Y * (0.5f - pivot.Y) * scale.Y, 0f);
        SetSize(center, size.X, size.Y);
        SetHeight(left, size.Y);
        SetHeight(right, size.Y);
    }

    protected override void OnUpdate()
    {
        // A hidden target keeps the last placement.
        if (isFollow && targetMask.IsAlive() && targetMask!.IsActiveAndEnabled) Follow();
    }

    /// <summary>Records the step, closes the overlay and, shortly after it has closed, runs the step's action. Once per step.</summary>
    public void Complete()
    {
        if (completing) return;
        completing = true;
        isFollow = false;
        var action = onComplete;
        onComplete = null;
        Dismiss(onDismissed: () => Runtime.Current.Scheduler.Delay(ReleaseDelay, () =>
        {
            isActive = false;
            action?.Invoke();
        }, realTime: true));
        DataMgr.Instance.CompleteNewUser(id);
    }

    /// <summary>Another window came over the overlay; the guide's queue looks whether a waiting step must show on top.</summary>
    public event Action? Covered;

    protected override void OnActivationChanged(bool interactable)
    {
        // The overlay takes taps whatever opens above or below it.
        Interactable = true;
        if (!interactable) Covered?.Invoke();
    }

    private static void SetShown(Image? image, bool shown) => image?.Node.SetActive(shown);

    private static void SetEnabled(Button? button, bool enabled)
    {
        if (button != null) button.Enabled = enabled;
    }

    private static void SetSize(Image image, float w, float h)
    {
        var rect = image.Node.GetComponent<UiRect>();
        if (rect != null) rect.Size = new Vector2(w, h);
    }

    private static void SetHeight(Image? image, float h)
    {
        var rect = image?.Node.GetComponent<UiRect>();
        if (rect != null) rect.Size = new Vector2(rect.Size.X, h);
    }

    /// <summary>The runtime's guide flag.</summary>
    private sealed class GuideState
    {
        public bool active;
    }
}
