/*
 * Fills the window once on creation, pairing each entry of the fixed reward list with the icon and
 * label at the same index.
 */
using Engine;

namespace vx;

/// <summary>"UI/ActivityTips": what the tower run rewards: coins, honour and iron.</summary>
public sealed class ActivityTips : UIWindow
{
    [TemplateField] public Button? btnClose;
    [TemplateField] public Image[] icons = Array.Empty<Image>();
    [TemplateField] public Label[] names = Array.Empty<Label>();

    private static readonly RewardType[] Rewards = { RewardType.Coin, RewardType.Honor, RewardType.Iron };

    protected override void OnWindowCreated()
    {
        SetBtnFunc(btnClose, () => Dismiss());
        for (int i = 0; i < Rewards.Length; i++)
        {
            // With two icons and three labels, i = 2 skips the icon and still sets the name.
            if (i < icons.Length) icons[i].Sprite = Utils.LoadSprite(Rewards[i], 0);
            if (i < names.Length) names[i].Text = Utils.GetCurrencyNameByType(Rewards[i]);
        }
    }
}
