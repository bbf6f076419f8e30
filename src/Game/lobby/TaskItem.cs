using Engine;

namespace vx;

/// <summary>One row of the task page: the task's blocks (idle or complete, running, cooling down), its rewards and buttons.</summary>
public sealed class TaskItem : Component
{
    public int index;

    [TemplateField] public Label? titleT;
    [TemplateField] public Image? icon;
    [TemplateField] public Label? timeDescT;
    [TemplateField] public Node? task;
    [TemplateField] public Node? timer;
    [TemplateField] public Node? timerCoolDown;
    [TemplateField] public Label? timerT;
    [TemplateField] public Image? timerProcess;
    [TemplateField] public Label? timerCoolT;
    [TemplateField] public Image? timerCoolProcess;
    [TemplateField] public ItemBase[] rewardItems = Array.Empty<ItemBase>();
    [TemplateField] public Button? startBtn;
    [TemplateField] public Button? collectBtn;
    [TemplateField] public Button? btnAd;
    [TemplateField] public Label? adT;

    /// <summary>Fills reward slot <paramref name="index"/>; an amount of 0 or less hides it. A tap on the slot describes the reward.</summary>
    public void SetItem(int index, int num, Sprite? iconIm, int rt)
    {
        if (index < 0 || index >= rewardItems.Length) return;
        var slot = rewardItems[index];
        if (num <= 0)
        {
            slot.Node.SetActive(false);
            return;
        }
        slot.Node.SetActive(true);
        if (slot.numT != null) slot.numT.Text = Utils.FormatNumber(num);
        if (iconIm != null && slot.icon != null) slot.icon.Sprite = iconIm;
        var row = new RewardWindow.RewardInfo { rewardType = rt, num = num, icon = iconIm };
        Utils.SetBtnFunc(slot.btn, () => Utils.OpenUIAndShow<ItemTipsWindow>(ItemTipsWindow.Path).ShowDetail(row));
    }
}
