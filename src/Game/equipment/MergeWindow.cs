/*
 * Runs a grid of cells in which each pet is just a level number and 0 means empty. OnWindowCreated
 * collects the cells and OnShowStarted binds them to MergeDM, which must happen before any refresh
 * reads their levels. Pointer handlers track a held and a hovered cell, and a release goes to
 * CheckMerge, where timed automatic merges also arrive. A merge then passes through StartMerge,
 * Slide and FinishMerge, and cells stay flagged as exchanging until their models settle. Board
 * changes are saved through MergeDM, while the Check methods redraw labels and buttons from the
 * data, many of them on events.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using vx;

/// <summary>
/// "UI/Merge", the pet merge board: drag a pet onto another cell to merge two of a level, swap two pets or move one
/// into an empty cell, or onto the bin to delete it; buy pets, open the pet windows, run the free pets and automatic
/// merges while in front, and pay the earnings made while it was closed. The rules and the saved state are MergeDM's.
/// </summary>
public sealed class MergeWindow : UIWindow
{
    public const string Path = "UI/Merge";
    public const string HandPath = "UI/GuideHand";

    /// <summary>
    /// Each child carrying an ElementItem becomes a cell, in child order; other children are
    /// skipped.
    /// </summary>
    [TemplateField] public Node? grid;
    [TemplateField] public ElementItem? deleteItem;
    [TemplateField] public Button? btnClone;
    [TemplateField] public Button? btnVideo;
    [TemplateField] public Button? btnGift;
    [TemplateField] public Button? btnAuto;
    [TemplateField] public Button? btnShop;
    [TemplateField] public Button? btnDouble;
    [TemplateField] public Button? btnInfo;
    [TemplateField] public Button? btnClose;
    [TemplateField] public Label? tx_info;
    [TemplateField] public Label? tx_earn;
    [TemplateField] public Label? tx_gold;
    [TemplateField] public Label? tx_cloneLvl;
    [TemplateField] public Label? tx_clonePrice;
    [TemplateField] public Label? tx_videoLvl;
    [TemplateField] public Label? tx_doubleTime;
    [TemplateField] public Label? tx_autoMerge;
    [TemplateField] public Image? im_cloneIcon;
    [TemplateField] public Image? im_videoProcess;
    /// <summary>The running looks of the auto-merge and double buttons, on while their boost runs.</summary>
    [TemplateField] public Node? an_autoMerge;
    [TemplateField] public Node? an_double;
    [TemplateField] public Node? selectIcon;
    [TemplateField(Optional = true)] public Node? hand;

    /// <summary>
    /// Cells in grid order. Cell numbers start at 1, so cell n is itemList[n - 1] and 0 can mean
    /// "no cell".
    /// </summary>
    public List<ElementItem> itemList = new();
    public int itemCount;
    public MergeDM mDM = null!;
    /// <summary>
    /// The cell whose pet is held, or null between drags; it doubles as the guard that allows one
    /// drag at a time.
    /// </summary>
    public ElementItem? dragItem;
    /// <summary>
    /// The cell or bin under the pointer during a drag. AutoMerge leaves it out so that a pending
    /// drop keeps its target.
    /// </summary>
    public ElementItem? enterItem;
    /// <summary>
    /// Distance from the held model to the pointer, so the pet doesn't jump to the pointer when
    /// picked up.
    /// </summary>
    public Vector3 offsetPos;
    /// <summary>
    /// The level offered by the buy and video buttons, as last computed by CheckCloneBtn; the click
    /// handlers use this stored value.
    /// </summary>
    public int bestPetLevelClone;
    public float autoTempTime;
    public float autoMergeTime;
    /// <summary>
    /// True while the video button stands in for the buy button because coins are short. CheckGold
    /// then re-evaluates the buttons on each coin change, and ChangeBtnDeleteState uses it to
    /// restore the right one.
    /// </summary>
    public bool needRefreshCloneBtn;
    public Node? eff_double;
    public Node? eff_btnDouble;
    public Node? eff_autoMerge;
    /// <summary>Canvas units per second of a drop, a swap and a return.</summary>
    public float changeSpeed = 15f;
    public float mergeTime = 0.15f;
    /// <summary>
    /// How far to each side of the target cell the two models start before they slide together.
    /// </summary>
    public float mergeOffset = 80f;
    public Ease mergeEase = Ease.InQuart;
    /// <summary>
    /// True during the tutorial's free-pet steps; it makes OnActivationChanged set the window
    /// interactable again.
    /// </summary>
    public bool isHeightLightBtn;

    private DataMgr dataMgr = null!;

    protected override void OnWindowCreated()
    {
        dataMgr = DataMgr.Instance;
        mDM = dataMgr.GetDataModule<MergeDM>();
        itemList.Clear();
        foreach (var child in grid!.Children)
        {
            var item = child.GetComponent<ElementItem>();
            if (item == null) continue;
            // Must happen before any move, since drops, swaps and returns all aim at the node
            // positions of the cells.
            PlaceAtRect(child);
            itemList.Add(item);
        }
        if (deleteItem != null) PlaceAtRect(deleteItem.Node);
        itemCount = itemList.Count;
        // The board size comes from the template, so MergeDM learns it here.
        mDM.maxGirdCount = itemCount;
        selectIcon?.SetActive(false);
        SetBtnFunc(btnClone, OnClickClone);
        SetBtnFunc(btnVideo, OnClickVideo);
        SetBtnFunc(btnAuto, OnClickAuto);
        SetBtnFunc(btnShop, OnClickShop);
        SetBtnFunc(btnInfo, OnClickInfo);
        SetBtnFunc(btnDouble, OnClickDouble);
        SetBtnFunc(btnGift, OnClickGift);
        SetBtnFunc(btnClose, () => { if (!IsDismissing) Dismiss(); });
        hand?.SetActive(false);
        deleteItem?.Node.SetActive(false);
        // Every registration here has its matching removal in OnDismissed; add or remove them in
        // pairs, or the event manager would go on calling a dismissed window.
        EventMgr.Register(ET.Pet_RefreshMaxLevel, CheckMaxLevel);
        EventMgr.Register(ET.Pet_RefreshDoubleTime, CheckDouble);
        EventMgr.Register<int, int, bool>(ET.Pet_ShopBuyPet, ClonePet);
        EventMgr.Register(ET.Pet_RefreshGiftTime, CheckGiftTime);
        EventMgr.Register(ET.Pet_RefreshPetCoins, CheckGold);
        EventMgr.Register(ET.Pet_RefreshAutoMerge, CheckAutoMergeState);
    }

    protected override void OnShowStarted()
    {
        // Comes first because the checks below read the cells' levels. Cells are numbered from 1.
        for (int i = 0; i < itemList.Count; i++) itemList[i].Init(this, i + 1, mDM);
        if (deleteItem != null)
        {
            // The bin gets number 0, which no cell has, and is told apart by isDelete.
            deleteItem.Init(this, 0, mDM);
            deleteItem.isDelete = true;
        }
        mDM.isMergeUIActive = Interactable;
        CheckQuitTime();
        CheckGold();
        CheckSec();
        CheckAutoMergeState();
        CheckMaxLevel();
        CheckDouble();
        // Queued pets are placed before the buttons are first worked out.
        CheckPetFill();
        // Called directly because CheckGold only refreshes the buttons while needRefreshCloneBtn
        // is set, which it isn't on a fresh window.
        CheckCloneBtn();
        // unlockPetFunc holds the tutorial progress: 2 starts the guide, GuideMerge saves 3, and
        // closing the window at 4 moves it to 5.
        if (dataMgr.playerData.unlockPetFunc == 2) Guide();
        SDKManager.LogUmeng("Pet_UI_Open");
    }

    protected override void OnDismissed()
    {
        EventMgr.Unregister(ET.Pet_RefreshMaxLevel, CheckMaxLevel);
        EventMgr.Unregister(ET.Pet_RefreshDoubleTime, CheckDouble);
        EventMgr.Unregister<int, int, bool>(ET.Pet_ShopBuyPet, ClonePet);
        EventMgr.Unregister(ET.Pet_RefreshGiftTime, CheckGiftTime);
        EventMgr.Unregister(ET.Pet_RefreshPetCoins, CheckGold);
        EventMgr.Unregister(ET.Pet_RefreshAutoMerge, CheckAutoMergeState);
        var p = dataMgr.playerData;
        // Marks the start of the time away; CheckQuitTime turns that time into an offer on the
        // next opening.
        mDM.MarkLeave();
        if (p.unlockPetFunc == 4)
        {
            p.unlockPetFunc = 5;
            mDM.Save();
            dataMgr.CheckNewUser(36, null, true, null, true);
        }
        mDM.isMergeUIActive = false;
        dataMgr.ShowInterail(Utils.adData.s3, null, KDVPoints.ADTrigger.s3);
        EventMgr.SendEvent(ET.RefreshChapterView);
        SDKManager.LogUmeng("Pet_UI_Close");
    }

    protected override void OnActivationChanged(bool interactable)
    {
        // This flag gates OnUpdate, so free pets and automatic merges halt while another window is
        // in front.
        mDM.isMergeUIActive = interactable && IsActive;
        // Pets queued by a reward window land here, once the board is back in front.
        if (interactable) CheckPetFill();
        var p = dataMgr.playerData;
        // The effects are hidden while the window isn't interactable, even if their boost still
        // has time left.
        eff_double?.SetActive(p.petDoubleTime > 0 && interactable);
        eff_btnDouble?.SetActive(p.petDoubleTime > 0 && interactable);
        eff_autoMerge?.SetActive(p.autoMergeLeftTime > 0 && interactable);
        foreach (var item in itemList) item.OnActivatedChanged(interactable);
        if (isHeightLightBtn) Interactable = true;
    }

    protected override void OnAppPause(bool paused)
    {
        // Pausing the app counts as leaving and resuming as coming back, just like closing and
        // opening the window.
        if (paused) { if (IsActive) mDM.MarkLeave(); }
        else if (IsActive) CheckQuitTime();
    }

    protected override void OnUpdate()
    {
        if (!mDM.isMergeUIActive) return;
        // Unscaled time, so a changed game speed doesn't alter the intervals.
        float dt = Runtime.Time.UnscaledDeltaTime;
        if (mDM.IsAutoClone)
        {
            autoTempTime += dt;
            if (autoTempTime >= mDM.autoCloneInteral)
            {
                // Reset even when the board is full, so a cell freed later waits for the next
                // interval. One frame adds at most one pet, and time beyond the interval is
                // dropped.
                autoTempTime = 0;
                int empty = GetEmptyGrid();
                if (empty > 0) ClonePet(empty, mDM.AutoCloneLevel, false);
            }
        }
        if (dataMgr.playerData.autoMergeLeftTime > 0)
        {
            autoMergeTime += dt;
            if (autoMergeTime >= mDM.AutoMergeInteral)
            {
                // Reset whether or not a pair was found; the next search comes a full interval
                // later.
                autoMergeTime = 0;
                AutoMerge();
            }
        }
    }

    // ---------------------------------------------------------------- displays

    public void AddCoins(double add) => mDM.AddCoins(add);

    public void CheckGold()
    {
        if (tx_gold != null) tx_gold.Text = Utils.GetFormatNumber(dataMgr.petCoins);
        // Rising coins can make the pet affordable, so the buttons are checked again only while
        // the video button is up.
        if (needRefreshCloneBtn) CheckCloneBtn();
    }

    public void CheckSec()
    {
        // The shown rate is the board's base income times the current income scale, so call this
        // after any change of levels or boosts.
        if (tx_earn != null) tx_earn.Text = Language.GetCustomLang("Merge_PerSecond", Utils.GetFormatNumber(mDM.GetSec() * mDM.IncomeScale));
    }

    public void CheckMaxLevel()
    {
        int max = dataMgr.playerData.maxPetLevel;
        // Below level 1 there is no pet to name, so the label keeps its text.
        if (tx_info != null && max >= 1) tx_info.Text = LevelText(max) + " " + mDM.PetName(max);
        CheckGiftTime();
    }

    public void CheckGiftTime()
    {
        // The gift shows only when its wait is over, gifts are unlocked and the gift limit isn't
        // exceeded.
        btnGift?.Node.SetActive(dataMgr.playerData.petGiftTime <= 0 && mDM.IsUnlockPetGift && !mDM.IsBeyondGiftLimit);
    }

    public void CheckAutoMergeState()
    {
        int left = dataMgr.playerData.autoMergeLeftTime;
        an_autoMerge?.SetActive(left > 0);
        if (tx_autoMerge != null) tx_autoMerge.Text = left > 0 ? TimeLeft(left) : string.Empty;
        // The effect is created once and then switched on and off; it is made again only if the
        // old node is no longer alive.
        if (left > 0 && !eff_autoMerge.IsAlive() && btnAuto != null)
            eff_autoMerge = FxMgr.Play("Effect/Effect_UI_BtnAuto_A_01", btnAuto.Node, useCache: false);
        eff_autoMerge?.SetActive(left > 0);
    }

    public void CheckDouble()
    {
        int left = dataMgr.playerData.petDoubleTime;
        if (left <= 0)
        {
            an_double?.SetActive(false);
            if (tx_doubleTime != null) tx_doubleTime.Text = string.Empty;
            eff_double?.SetActive(false);
            eff_btnDouble?.SetActive(false);
            // With the boost over, the income label and the models' speed must drop back to
            // normal.
            RefreshBoard();
            return;
        }
        if (!eff_double.IsAlive())
        {
            eff_double = FxMgr.Play("Effect/Effect_UI_Dragon_QuanPingJiaSu_A_01", Node, useCache: false);
            RefreshBoard();
        }
        if (!eff_btnDouble.IsAlive() && btnDouble != null)
            eff_btnDouble = FxMgr.Play("Effect/Effect_UI_BtnDouble_A_01", btnDouble.Node, useCache: false);
        eff_double?.SetActive(true);
        eff_btnDouble?.SetActive(true);
        an_double?.SetActive(true);
        if (tx_doubleTime != null) tx_doubleTime.Text = TimeLeft(left);
    }

    private void RefreshBoard()
    {
        CheckSec();
        bool fast = mDM.IsDouble;
        foreach (var item in itemList) item.SetModelSpeed(fast);
    }

    public void CheckCloneBtn()
    {
        bestPetLevelClone = mDM.GetBestLevel();
        // With no level to offer, labels and buttons stay as they are.
        if (bestPetLevelClone < 1) return;
        double price = mDM.GetCostPetLevel(bestPetLevelClone);
        if (tx_cloneLvl != null) tx_cloneLvl.Text = LevelText(bestPetLevelClone);
        if (tx_clonePrice != null) tx_clonePrice.Text = Utils.GetFormatNumber(price);
        if (im_cloneIcon != null)
            im_cloneIcon.Sprite = Utils.LoadSpriteByName("PetShop/" + mDM.GetPet(bestPetLevelClone).ButtonIcon.ToString(CultureInfo.InvariantCulture));
        // Having exactly the price is enough to buy.
        if (price <= dataMgr.petCoins)
        {
            btnVideo?.Node.SetActive(false);
            btnClone?.Node.SetActive(true);
            needRefreshCloneBtn = false;
            return;
        }
        // Logged only on the change from buy to video, since this method runs again on every coin
        // change while the video button is up.
        if (!needRefreshCloneBtn)
            SDKManager.LogQuest(KDVPoints.QuestState.Begin, 0, "ADBtnShow", QuestType.SUB, KDVPoints.ADTrigger.pet_free.ToString(), 0, 0);
        btnVideo?.Node.SetActive(true);
        btnClone?.Node.SetActive(false);
        needRefreshCloneBtn = true;
        if (tx_videoLvl != null) tx_videoLvl.Text = LevelText(bestPetLevelClone);
        // The fill is the share of the price already held: 50 coins towards a price of 200 give
        // 0.25. A price of zero or less gives a full bar and avoids the division.
        if (im_videoProcess != null) im_videoProcess.Fill = price <= 0 ? 1f : (float)Math.Clamp(dataMgr.petCoins / price, 0, 1);
    }

    // ---------------------------------------------------------------- buttons

    public void OnClickClone()
    {
        // The free cell is found before paying, so a full board never costs coins.
        int cell = GetEmptyGrid();
        if (cell == 0) { Log.Info("no empty !"); return; }
        if (!mDM.Pay(mDM.GetCostPetLevel(bestPetLevelClone))) { Log.Info("no money !"); return; }
        ClonePet(cell, bestPetLevelClone, true);
        SDKManager.LogClick("Pet_Buy");
    }

    public void OnClickVideo()
    {
        if (GetEmptyGrid() == 0) { Log.Info("no empty !"); return; }
        // Copied now because bestPetLevelClone can change before the video ends; the player gets
        // the level that was on the button.
        int lvl = bestPetLevelClone;
        dataMgr.PlayVideo(() =>
        {
            // Queued (and saved) at once; the board places it when the announcement closes.
            mDM.QueuePets(lvl, 1);
            var reward = Utils.OpenUIAndShow<PetRewardWindow>(PetRewardWindow.Path);
            reward.InitMenu(lvl, 1, false, null);
        }, KDVPoints.ADTrigger.pet_free);
    }

    public void OnClickAuto()
    {
        if (dataMgr.playerData.autoMergeLeftTime <= 0) Utils.OpenUIAndShow<PetAutoWindow>(PetAutoWindow.Path);
    }

    public void OnClickDouble()
    {
        if (dataMgr.playerData.petDoubleTime <= 0) Utils.OpenUIAndShow<PetDoubleWindow>(PetDoubleWindow.Path);
    }

    public void OnClickShop() => Utils.OpenUIAndShow<PetShopWindow>(PetShopWindow.Path).InitMenu();

    public void OnClickInfo() => Utils.OpenUIAndShow<PetInfoWindow>(PetInfoWindow.Path).InitMenu(dataMgr.playerData.maxPetLevel);

    public void OnClickGift() => Utils.OpenUIAndShow<PetGiftWindow>(PetGiftWindow.Path).InitMenu(mDM.PetGiftLevel, mDM.PetGiftLevelNum);

    // ---------------------------------------------------------------- placing pets

    public int GetEmptyGrid()
    {
        // The lowest-numbered empty cell wins, and 0 reports a full board.
        for (int i = 0; i < itemList.Count; i++)
            if (itemList[i].mLevel == 0) return i + 1;
        return 0;
    }

    /// <summary>Puts a pet of the level in a cell (a purchase counts for the price) and saves the board.</summary>
    public void ClonePet(int index, int lvl, bool buy)
    {
        // The Pet_ShopBuyPet event also calls this method, so numbers outside 1 to the cell count,
        // including the 0 of a full board, are ignored.
        if (index < 1 || index > itemList.Count) return;
        var item = itemList[index - 1];
        item.SetLevel(lvl);
        item.RefreshIcon(true, true);
        if (buy)
        {
            // Counted before CheckCloneBtn so that the button shows the price after this purchase.
            mDM.AddBuyPetTimes(lvl);
            CheckCloneBtn();
        }
        CheckSec();
        mDM.Save();
    }

    public void ClonePetFree(int lvl)
    {
        int cell = GetEmptyGrid();
        if (cell == 0) { Log.Info("no empty !"); return; }
        ClonePet(cell, lvl, false);
    }

    public void CheckPetFill()
    {
        var wait = dataMgr.playerData.petWaitFill;
        bool placed = false;
        // Oldest first, until the queue or the empty cells run out. With levels 2, 5, 1 waiting
        // and two free cells, 2 and 5 are placed and 1 stays queued for a later call.
        while (wait.Count > 0)
        {
            int cell = GetEmptyGrid();
            if (cell == 0) break;
            int lvl = wait[0];
            wait.RemoveAt(0);
            var item = itemList[cell - 1];
            item.SetLevel(lvl);
            item.RefreshIcon(true, true);
            placed = true;
        }
        if (!placed) return;
        CheckSec();
        // One save covers both the filled cells and the shortened queue.
        mDM.Save();
    }

    // ---------------------------------------------------------------- dragging

    public void OnPointerDown(PointerEvent e, ElementItem item)
    {
        // A pick-up needs a free hand, an interactable window and a cell that holds a pet and
        // isn't busy; the bin can't be dragged.
        if (dragItem != null || !Interactable || item.isDelete || !item.IsCanAutoMerge || item.mLevel == 0) return;
        dragItem = item;
        item.isDraging = true;
        // With the pointer at x 100 and the model at x 90 the offset is 10, so moving the pointer
        // to 200 puts the model at 190.
        offsetPos = e.WorldPosition - item.modelParent!.Position;
        ChangeBtnDeleteState(true);
        CheckLight(true);
    }

    public void OnDrag(PointerEvent e, ElementItem item)
    {
        if (item != dragItem) return;
        var p = e.WorldPosition;
        // An event at exactly (0, 0) is skipped and the model stays where it was.
        if (p.X != 0 || p.Y != 0) item.modelParent!.Position = p - offsetPos;
    }

    public void OnPointerEnter(PointerEvent e, ElementItem item)
    {
        if (dragItem == null) return;
        // Busy cells never become a target; the bin always can.
        if (item.isDelete || item.IsCanAutoMerge) enterItem = item;
    }

    public void OnPointerExit(PointerEvent e, ElementItem item)
    {
        // Only the current target is cleared, so a late exit from the previous cell doesn't wipe
        // the one just entered.
        if (enterItem == item) enterItem = null;
    }

    public void OnPointerUp(PointerEvent e, ElementItem item)
    {
        if (item != dragItem) return;
        // Released over nothing or over its own cell, the pet goes home; otherwise CheckMerge
        // decides.
        if (enterItem != null && enterItem != dragItem) CheckMerge(dragItem, enterItem, false);
        else ChangeBackItem(dragItem);
        dragItem.isDraging = false;
        CheckLight(false);
        // Cleared only after the drop is handed on, since the calls above still need both cells.
        dragItem = null;
        enterItem = null;
        ChangeBtnDeleteState(false);
    }

    /// <summary>The bin takes the buy button's place during a drag; afterwards the buy or the video button is back, whichever the coins allow.</summary>
    public void ChangeBtnDeleteState(bool state)
    {
        deleteItem?.Node.SetActive(state);
        btnClone?.Node.SetActive(!state && !needRefreshCloneBtn);
        btnVideo?.Node.SetActive(!state && needRefreshCloneBtn);
    }

    public void CheckLight(bool start)
    {
        // Lights the free cells whose level equals the held pet's, as these are the ones it could
        // merge with.
        foreach (var item in itemList)
            item.SetlightState(start && dragItem != null && item.mLevel > 0 && item.IsCanAutoMerge && item.mLevel == dragItem.mLevel);
    }

    public void ChangeBackItem(ElementItem item)
    {
        // Keeps the cell busy while its model travels; ClearTempData ends that when the tween
        // completes.
        item.isExchanging = true;
        var node = item.modelParent!;
        Runtime.Tweens.MoveAtSpeed(node, item.Node.Position, changeSpeed).WithEase(Ease.Linear)
            .WhenCompleted(() => item.ClearTempData(false, true));
    }

    // ---------------------------------------------------------------- resolving a drop

    public void CheckMerge(ElementItem item1, ElementItem item2, bool showAnim)
    {
        // Tested first because the bin has no level to compare or swap.
        if (item2.isDelete)
        {
            Delete(item1);
            return;
        }
        // A target already moving belongs to another drop or merge: the pet goes back to its own cell.
        if (!item2.IsCanAutoMerge)
        {
            ChangeBackItem(item1);
            return;
        }
        // Both cells are claimed before any animation or window, so no other drop or automatic
        // merge takes them meanwhile.
        item1.isExchanging = true;
        item2.isExchanging = true;
        // These are the positions of the cells, not of the models, so a dragged pet's release
        // point doesn't matter.
        var p1 = item1.Node.Position;
        var p2 = item2.Node.Position;
        int l1 = item1.mLevel, l2 = item2.mLevel;
        // Two pets of level 4 give a 5. Two pets already at the top level fail this test and swap
        // instead.
        if (l1 == l2 && l1 < mDM.maxLevel)
        {
            // An automatic merge first moves the pet over to its partner; after a drag the model
            // is already there.
            if (showAnim)
                Runtime.Tweens.MoveAtSpeed(item1.modelParent!, p2, changeSpeed).WithEase(Ease.Linear)
                    .WhenCompleted(() => StartMerge(item1, item2, l2 + 1));
            else StartMerge(item1, item2, l2 + 1);
            return;
        }
        // A swap, or a move into an empty cell: the levels change at once, the models follow.
        item1.SetLevel(l2);
        // Dropping a level 3 on an empty cell gives levels 0 and 3, so a plain move needs no case
        // of its own.
        item2.SetLevel(l1);
        mDM.Save();
        CheckSec();
        Runtime.Tweens.MoveAtSpeed(item1.modelParent!, p2, changeSpeed).WithEase(Ease.Linear);
        Runtime.Tweens.MoveAtSpeed(item2.modelParent!, p1, changeSpeed).WithEase(Ease.Linear)
            .WhenCompleted(() =>
            {
                // Both cells are released together when the second model arrives; until then
                // neither can be picked up or targeted.
                item1.ClearTempData(true, false);
                item2.ClearTempData(true, false);
            });
    }

    private void Delete(ElementItem item1)
    {
        void DeleteNow()
        {
            item1.ClearLevel();
            item1.ClearTempData(false, true);
            mDM.Save();
            CheckSec();
        }
        // Pets close to the best level need a confirmation. With a best level of 10 and a
        // deletePrompt of 3 the threshold is 7: a level 7 asks, a level 6 goes at once. A
        // threshold below 1 never asks.
        int threshold = dataMgr.playerData.maxPetLevel - mDM.deletePrompt;
        if (threshold >= 1 && item1.mLevel >= threshold)
        {
            // Holds the cell while the question is open; both answers end in ClearTempData.
            item1.isExchanging = true;
            var confirm = Utils.OpenUIAndShow<PetConfirmWindow>(PetConfirmWindow.Path);
            confirm.InitMenu(ok =>
            {
                // Declined: the level is untouched and only the temporary drag state is cleared.
                if (ok) DeleteNow();
                else item1.ClearTempData(false, true);
            });
            return;
        }
        DeleteNow();
    }

    private void StartMerge(ElementItem item1, ElementItem item2, int newLvl)
    {
        hand?.SetActive(false);
        int offered = mDM.SurpriseLevel(newLvl);
        // Zero or less means no surprise. Otherwise the merge waits for the player's answer, which
        // decides between the offered level and the normal one.
        if (offered > 0)
        {
            var surprise = Utils.OpenUIAndShow<PetSurpWindow>(PetSurpWindow.Path);
            surprise.InitMenu(newLvl, offered, took => Slide(item1, item2, took ? offered : newLvl));
            return;
        }
        Slide(item1, item2, newLvl);
    }

    private void Slide(ElementItem item1, ElementItem item2, int newLvl)
    {
        // The surprise window can answer after the cells are gone, in which case nothing is
        // merged.
        if (!item1.IsAlive() || !item2.IsAlive()) return;
        item1.PlayMiss();
        item2.PlayMiss();
        var p2 = item2.Node.Position;
        // The target's model starts on the left and the other on the right, and both close on the
        // target cell.
        item2.modelParent!.LocalPosition = new Vector3(-mergeOffset, 0, 0);
        item1.modelParent!.Position = p2 + new Vector3(mergeOffset, 0, 0);
        Runtime.Tweens.LocalMoveTo(item2.modelParent, Vector3.Zero, mergeTime).WithEase(mergeEase);
        // Both tweens last equally long, so one completion callback is enough to finish the merge.
        Runtime.Tweens.MoveTo(item1.modelParent, p2, mergeTime).WithEase(mergeEase)
            .WhenCompleted(() => FinishMerge(item1, item2, newLvl));
    }

    private void FinishMerge(ElementItem item1, ElementItem item2, int newLvl)
    {
        // The target cell keeps the result and the other is emptied. Levels only change here,
        // after the slide.
        item2.SetLevel(newLvl);
        item1.ClearLevel();
        mDM.Save();
        item1.ClearTempData(true, true);
        item2.ClearTempData(true, true);
        CheckCloneBtn();
        CheckSec();
        // Comes after item1 is cleared, because a waiting pet may take the cell just freed.
        CheckPetFill();
        SDKManager.LogClick("Pet_Merge");
    }

    /// <summary>
    /// Picks the free pair with the lowest level and returns whether a merge was started.
    /// </summary>
    public bool AutoMerge()
    {
        if (!Interactable || dataMgr.playerData.autoMergeLeftTime <= 0) return false;
        int key = int.MaxValue;
        ElementItem? first = null, second = null;
        // The held pet is not free; the cell under the finger is kept for the drop.
        for (int i = 0; i < itemList.Count; i++)
        {
            var a = itemList[i];
            // Only a level below the best pair so far is worth searching. For levels 3, 1, 3, 1
            // the pair of 3s is found first, then replaced by cells 2 and 4 with level 1; cell 3
            // is skipped.
            if (a.mLevel == 0 || !a.IsCanAutoMerge || a == enterItem || a.mLevel >= key) continue;
            for (int j = i + 1; j < itemList.Count; j++)
            {
                var b = itemList[j];
                if (b.mLevel == a.mLevel && b.IsCanAutoMerge && b != enterItem)
                {
                    key = a.mLevel;
                    first = a;
                    second = b;
                    break;
                }
            }
        }
        // The key is the lowest paired level, so if it is at the top no pair can merge. This also
        // keeps CheckMerge from treating the pair as a swap.
        if (first == null || second == null || key >= mDM.maxLevel) return false;
        // The later cell moves to the earlier one, so the merged pet ends up in the lower-numbered
        // cell.
        CheckMerge(second, first, true);
        return true;
    }

    // ---------------------------------------------------------------- earnings while closed

    public void CheckQuitTime()
    {
        // No offer opens over a playing video, the tutorial hand or a new-user window.
        if (SDKManager.Instance is { isPlayingVideo: true }) return;
        if (hand != null && hand.ActiveSelf) return;
        if (NewUserWindow.isActive) return;
        // An offer not yet paid (the app was paused over it, or it was closed unpaid) gets the new time away added,
        // never loses what it held.
        double amount = mDM.Offer();
        // Less than one coin isn't worth a window.
        if (amount < 1) return;
        Utils.OpenUIAndShow<PetOfflineWindow>(PetOfflineWindow.Path).InitMenu(amount);
    }

    // ---------------------------------------------------------------- tutorial

    private void Guide()
    {
        dataMgr.CheckNewUser(33, () =>
        {
            // Set before the free-pet steps begin and cleared in the last of them.
            isHeightLightBtn = true;
            GuideFree(3);
        }, true, null, true);
    }

    // Each step 34 ends with a free level-1 pet; the last one leads on to the first merge.
    private void GuideFree(int left)
    {
        dataMgr.CheckNewUser(34, () =>
        {
            // Called with 3, this runs for 3, 2 and 1, giving three level-1 pets in all; the call
            // with 1 goes on to the merge hint.
            if (left > 1)
            {
                ClonePetFree(1);
                GuideFree(left - 1);
                return;
            }
            isHeightLightBtn = false;
            ClonePetFree(1);
            GuideMerge();
        }, true, btnClone?.Node.GetComponent<Image>(), false);
    }

    public void GuideMerge()
    {
        // Saved at once, so the free-pet guide, which needs the value 2, doesn't start again on
        // the next opening.
        dataMgr.playerData.unlockPetFunc = 3;
        mDM.Save();
        // Uses the template's hand if there is one, else creates it when the resource exists; with
        // neither, the hint is left out. StartMerge hides the hand again.
        if (!hand.IsAlive() && Runtime.Resources.Exists(HandPath)) hand = FxMgr.Play(HandPath, Node, useCache: false);
        hand?.SetActive(true);
    }

    // ---------------------------------------------------------------- helpers

    /// <summary>"Pet_LV" with the level.</summary>
    public static string LevelText(int lvl) => Language.GetCustomLang("Pet_LV", lvl.ToString(CultureInfo.InvariantCulture));

    /// <summary>Seconds as hours:minutes:seconds, with a day count in front from one day on.</summary>
    public static string TimeLeft(int seconds) =>
        TimeSpan.FromSeconds(seconds).ToString(seconds >= 86400 ? @"d\.hh\:mm\:ss" : @"hh\:mm\:ss", CultureInfo.InvariantCulture);

    // A cell's node stands where its layout rectangle puts it, so moves between cells have a distance.
    private static void PlaceAtRect(Node node)
    {
        var rect = node.GetComponent<UiRect>();
        // A node without a UiRect keeps its position.
        if (rect != null) node.LocalPosition = new Vector3(rect.AnchoredPosition, 0);
    }
}
