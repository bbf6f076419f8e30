using System.Globalization;
using Engine;
using vx;

/// <summary>What the pet windows share: the pet model shown over the window, the video button's shown-event and the delayed buttons.</summary>
public static class PetWindowParts
{
    /// <summary>The board model of a level under <paramref name="node"/>, drawn over its window; the old one is replaced.</summary>
    public static Node? ShowModel(UIWindow window, MergeDM mDM, int lvl, Node? node)
    {
        if (node == null) return null;
        foreach (var child in node.Children.ToArray()) child.Destroy();
        var model = mDM.LoadModel(lvl, node);
        if (model == null) return null;
        int order = window.Manager?.OpenWindows.ToList().IndexOf(window) ?? 0;
        foreach (var r in model.GetComponentsInChildren<Renderer>(includeInactive: true)) r.SortingOrder = order + 1;
        return model;
    }

    /// <summary>The analytics event of a shown video button of the placement.</summary>
    public static void LogVideoShown(KDVPoints.ADTrigger trigger) =>
        SDKManager.LogQuest(KDVPoints.QuestState.Begin, 0, "ADBtnShow", QuestType.SUB, trigger.ToString(), 0, 0);

    /// <summary>Hides the button now and shows it after the tuning delay "SKILL_GET_DELAY" (game time).</summary>
    public static void ShowAfterDelay(Button? button)
    {
        if (button != null) Utils.DelayShowObject(button.Node, Tuning.Float(Tuning.SKILL_GET_DELAY.Key));
    }

    /// <summary>Hides the button now; <see cref="ShowLater"/> shows it 2 s of real time after the window is shown.</summary>
    public static void HideForLater(Button? button) => button?.Node.SetActive(false);

    public static void ShowLater(Button? button)
    {
        if (button == null) return;
        var node = button.Node;
        Runtime.Current.Scheduler.Delay(2f, () => { if (node.IsAlive()) node.SetActive(true); }, realTime: true, owner: node);
    }

    /// <summary>"x{0}" with a count, empty for one.</summary>
    public static string Count(int num) => num == 1 ? string.Empty : "x" + num.ToString(CultureInfo.InvariantCulture);
}
