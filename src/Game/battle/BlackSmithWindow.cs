using Engine;

namespace vx;

/// <summary>The blacksmith "UI/BlackSmith": the tools of this smith stage as cards; a tap picks one for good and opens its confirmation.</summary>
public sealed class BlackSmithWindow : BattlePopup
{
    public const string Path = "UI/BlackSmith";

    [TemplateField] public BookItem[] bookItems = Array.Empty<BookItem>();
    public List<FuncCfg> data = new();

    private bool chosen, filled;

    protected override void OnWindowCreated()
    {
        // Cards answer only once they are filled.
        foreach (var card in bookItems) SetBtnFunc(card.btn, null);
    }

    public void InitMenu(List<FuncCfg> data)
    {
        ArgumentNullException.ThrowIfNull(data);
        this.data = data;
        for (int i = 0; i < bookItems.Length; i++)
        {
            var card = bookItems[i];
            if (i >= data.Count)
            {
                card.Node.SetActive(false);
                continue;
            }
            BuffWindow.FillCard(card, data[i], BattleSprites.Icon(RewardType.Tool, data[i].Id));
            SetBtnFunc(card.btn, OnClickCard, i);
        }
        filled = true;
    }

    public void OnClickCard(object? index)
    {
        if (!filled || chosen || IsDismissing || index is not int i || i < 0 || i >= data.Count) return;
        chosen = true;
        var tool = data[i];
        var confirm = Utils.OpenUI<BlackSmithConfirmWindow>(BlackSmithConfirmWindow.Path);
        confirm.Show(onShown: () => confirm.ShowBookPack(tool));
        Dismiss();
    }
}
