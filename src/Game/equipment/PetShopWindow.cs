/*
 * Lists the pet levels in a scroll view and sells those open for purchase. The scroll view calls
 * OnAddItem and OnRemoveItem as rows come and go, and the dictionary holds the rows currently
 * present, keyed by list index. A coin change event refreshes just those rows. Buying charges the
 * price here, then sends an event with the target cell and level.
 */
using System.Globalization;
using Engine;
using vx;

/// <summary>"UI/PetShop": every pet level with its income and price; the levels that may be bought now are sold here.</summary>
public sealed class PetShopWindow : UIWindow
{
    public const string Path = "UI/PetShop";

    public sealed class ItemData
    {
        public PetShopItem item = null!;
        public PetLevelCfg data = null!;
    }

    [TemplateField] public Button? btnClose;
    [TemplateField] public PetShopItem? itemPre;
    [TemplateField] public ExpandCircularScrollView? expandSR;
    public Dictionary<int, ItemData> dic = new();
    public List<PetLevelCfg> data = new();
    public MergeDM mDM = null!;

    protected override void OnWindowCreated()
    {
        mDM = DataMgr.Instance.GetDataModule<MergeDM>();
        data = mDM.petDatas;
        itemPre?.Node.SetActive(false);
        SetBtnFunc(btnClose, () => { if (!IsDismissing) Dismiss(); });
        // Paired with the Unregister in OnDismissed; without that, coin changes would still reach
        // a dismissed window.
        EventMgr.Register(ET.Pet_RefreshPetCoins, RefreshAll);
    }

    protected override void OnDismissed() => EventMgr.Unregister(ET.Pet_RefreshPetCoins, RefreshAll);

    public void InitMenu() => expandSR?.InitData(data.Count, OnAddItem, OnRemoveItem, mDM.maxCanBuyLevel);

    private void OnAddItem(Node row, int index)
    {
        var item = row.GetComponent<PetShopItem>();
        if (item == null) return;
        // The entry must be stored before Refresh, which looks the index up directly and would
        // throw if it were missing.
        dic[index] = new ItemData { item = item, data = data[index] };
        Refresh(index);
    }

    private void OnRemoveItem(Node row, int index) => dic.Remove(index);

    private void RefreshAll()
    {
        foreach (var index in dic.Keys) Refresh(index);
    }

    private void Refresh(int i)
    {
        var entry = dic[i];
        var item = entry.item;
        var row = entry.data;
        int lvl = row.Id;
        string level = lvl.ToString(CultureInfo.InvariantCulture);
        item.mIndex = i;
        if (item.icon != null) item.icon.Sprite = Utils.LoadSpriteByName("merge/" + level);
        if (item.numT != null) item.numT.Text = Utils.GetFormatNumber(MergeDM.Income(row)) + "/S";
        double price = mDM.GetCostPetLevel(lvl);
        if (item.tx_cost != null)
        {
            item.tx_cost.Text = Utils.GetFormatNumber(price);
            // A price equal to the coins held still counts as affordable and stays white.
            item.tx_cost.Color = price <= DataMgr.Instance.petCoins ? Rgba.White : new Rgba(1f, 0f, 0f);
        }
        if (item.nameT != null) item.nameT.Text = mDM.PetName(lvl);
        if (item.tx_desc != null) item.tx_desc.Text = GetLang("PetShop_2", level);
        bool locked = lvl > mDM.maxCanBuyLevel;
        item.tips?.SetActive(locked);
        if (locked && item.tx_tips != null) item.tx_tips.Text = Language.GetCustomLang("PetShop_Unlock", row.UnlockLevel.ToString(CultureInfo.InvariantCulture));
        if (item.lockBG != null) item.lockBG.Enabled = locked;
        if (item.unlockBG != null) item.unlockBG.Enabled = !locked;
        // A row with UnlockLevel 0 or less is not sold even when its level is within reach: it
        // shows no lock, but no buy button either.
        bool canBuy = !locked && row.UnlockLevel > 0;
        item.btn?.Node.SetActive(canBuy);
        if (canBuy) SetBtnFunc(item.btn, OnClickBuy, i);
    }

    public void OnClickBuy(object? index)
    {
        if (index is not int i || i < 0 || i >= data.Count) return;
        int lvl = data[i].Id;
        // A free cell is looked for before paying, so a full board costs nothing; 0 means no cell
        // is free. The purchase event goes out only once Pay has succeeded.
        int cell = mDM.GetEmptyGrid();
        if (cell == 0) { Log.Info("no empty !"); return; }
        if (!mDM.Pay(mDM.GetCostPetLevel(lvl))) { Log.Info("no money !"); return; }
        EventMgr.SendEvent(ET.Pet_ShopBuyPet, cell, lvl, true);
        SDKManager.LogClick("Pet_Buy");
    }
}
