using System.Globalization;
using Engine;

namespace vx;

/// <summary>The week's settlement "UI/RankReward": the rewards of the place the week ended with, granted by OK.</summary>
public sealed class RankRewardWindow : UIWindow
{
    public const string Path = "UI/RankReward";

    [TemplateField] public Label? descT;
    [TemplateField] public Button? btnOk;
    [TemplateField] public RewardItem[] items = Array.Empty<RewardItem>();

    public List<RewardWindow.RewardInfo> data = new();

    protected override void OnWindowCreated() => SetBtnFunc(btnOk, OnClickOK);

    public void InitMenu(List<RewardWindow.RewardInfo> rows, RankWindow.RankInfo self, int place)
    {
        ArgumentNullException.ThrowIfNull(rows);
        ArgumentNullException.ThrowIfNull(self);
        data = rows;
        for (int i = 0; i < items.Length; i++)
        {
            var cell = items[i];
            if (i >= rows.Count)
            {
                cell.Node.SetActive(false);
                continue;
            }
            var row = rows[i];
            cell.Node.SetActive(true);
            if (cell.numT != null) cell.numT.Text = "x " + Utils.FormatNumber(row.num);
            if (cell.icon != null) cell.icon.Sprite = row.icon;
            SetBtnFunc(cell.btn, () => Utils.OpenUIAndShow<ItemTipsWindow>(ItemTipsWindow.Path).ShowDetail(row));
        }
        string group = self.cfg != null ? Language.GetLang(self.cfg.GetName) : string.Empty;
        if (descT != null) descT.Text = Language.GetCustomLang("RankRewardWindow_Desc", (place + 1).ToString(CultureInfo.InvariantCulture), group);
    }

    /// <summary>
    /// Grants the settlement once: the pending mark is cleared with the grant and both are saved, so neither a second
    /// tap nor a kill pays it twice.
    /// </summary>
    public void OnClickOK()
    {
        if (IsDismissing) return;
        var hub = DataMgr.Instance;
        if (hub.playerData.rankRefreshing)
        {
            foreach (var row in data) hub.SendReward(row.rewardType, row.num, 0);
            hub.playerData.rankRefreshing = false;
            hub.GetDataModule<RankDM>().CheckRank();
            hub.SaveData(hub.playerData);
        }
        Dismiss();
    }
}
