/*
 * Keeps one board cell in step with the merge data and pays its pet's income. Init ties the cell
 * to its window, data and pointer receiver and must run first, since later calls use mDm. SetLevel
 * stores a level and restarts the payment clock but draws nothing; RefreshIcon or ClearTempData
 * then rebuilds the model and label. OnUpdate pays into the window whenever the real-time deadline
 * in time has passed.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using vx;

/// <summary>
/// One cell of the merge board (or the bin): its pet's level, model, label and highlight, and the pet's income,
/// paid every few seconds of real time while the board's objects are active.
/// </summary>
public sealed class ElementItem : Component
{
    public const string AppearEffect = "Effect/Effect_UI_Dragon_Appear_A_01";

    public int index;
    [TemplateField(Optional = true)] public Image? bg;
    [TemplateField(Optional = true)] public Image? icon;
    [TemplateField] public Node? modelParent;
    [TemplateField(Optional = true)] public Label? lvlNum;
    [TemplateField(Optional = true)] public Node? lvlObj;
    [TemplateField] public DragItem? drag;
    public MergeWindow? mWindow;
    public bool isDraging;
    public bool isExchanging;
    public int mLevel;
    public bool isDelete;
    public MergeDM? mDm;
    /// <summary>Real time of the next payment.</summary>
    public float time;
    public bool init;
    public double sec;
    public Node? objModel;
    [TemplateField(Optional = true)] public Node? tips;
    [TemplateField(Optional = true)] public Label? goldNum;
    /// <summary>
    /// Appear effects still playing, oldest first; the finish callback removes from the front and
    /// OnActivatedChanged empties it.
    /// </summary>
    public Queue<Node> eff_clone = new();
    [TemplateField(Optional = true)] public Node? light;

    private CallHandle? hideTips;
    private Action? hideTipsAction;

    /// <summary>The pet may be pressed, entered, highlighted and merged: it is neither dragged nor moving.</summary>
    public bool IsCanAutoMerge => !isDraging && !isExchanging;

    public float timeInteral => mDm?.PayTime ?? MergeDM.PayInterval;

    private static float Now => (float)Runtime.Current.Time.RealTimeSinceStartup;

    public void Init(MergeWindow w, int index, MergeDM mDm)
    {
        mWindow = w;
        this.index = index;
        this.mDm = mDm;
        if (drag != null) drag.ele = this;
        // Only cells with an index above 0 load a level and start a payment clock.
        if (index > 0)
        {
            mLevel = mDm.GetLevel(index);
            RefreshIcon(true, false);
            time = Now + timeInteral;
            CheckSec();
        }
        SetlightState(false);
        // Set last, because OnUpdate pays nothing until init is true.
        init = true;
    }

    public void SetLevel(int lvl)
    {
        mLevel = lvl;
        mDm!.SetLevel(index, lvl);
        // A new level waits a full interval, so progress towards the old level's payment is
        // dropped.
        time = Now + timeInteral;
        CheckSec();
    }

    public void ClearLevel() => SetLevel(0);

    public void CheckSec()
    {
        // At level 0 the old sec stays, but OnUpdate stops before using it.
        if (mLevel != 0 && mDm != null) sec = MergeDM.Income(mDm.GetPet(mLevel));
    }

    public void RefreshIcon(bool refresh, bool playMerge)
    {
        if (mLevel == 0)
        {
            lvlObj?.SetActive(false);
            DestroyModel();
            return;
        }
        // With refresh false a living model is kept even if mLevel has changed, so pass true after
        // a level change.
        if (refresh || !objModel.IsAlive())
        {
            DestroyModel();
            objModel = mDm!.LoadModel(mLevel, modelParent!);
            if (objModel != null) objModel.LocalPosition = new Vector3(0, 15, 0);
            SetModelSpeed(mDm.IsDouble);
            if (playMerge)
            {
                var player = Player;
                if (player != null && player.HasData)
                {
                    player.State.Play(0, "hecheng", false);
                    player.State.Queue(0, "Idle2", true);
                }
                if (mDm.isMergeUIActive)
                {
                    // The callback checks the count because OnActivatedChanged may have emptied
                    // the queue before the effect ends.
                    var fx = FxMgr.Play(AppearEffect, Node, true, 1f, _ => { if (eff_clone.Count > 0) eff_clone.Dequeue(); });
                    fx.SetActive(true);
                    eff_clone.Enqueue(fx);
                }
            }
        }
        lvlObj?.SetActive(true);
        if (lvlNum != null) lvlNum.Text = Language.GetCustomLang("Merge_CellLevel", mLevel.ToString(CultureInfo.InvariantCulture));
    }

    public void ClearTempData(bool refreshIcon, bool playMerge)
    {
        isDraging = false;
        isExchanging = false;
        // Puts the model's parent back at the cell's origin, undoing any offset left by a drag or
        // move.
        if (modelParent != null) modelParent.LocalPosition = Vector3.Zero;
        RefreshIcon(refreshIcon, playMerge);
    }

    public void SetModelSpeed(bool speedUp)
    {
        var player = Player;
        if (player != null) player.TimeScale = speedUp ? 2f : 1f;
    }

    public void SetlightState(bool state) => light?.SetActive(state);

    public void PlayMiss()
    {
        var player = Player;
        if (player != null && player.HasData) player.State.Play(0, "suoxiao", false);
    }

    public void OnActivatedChanged(bool state)
    {
        // Acts only on deactivation of a filled cell, hiding effects that would otherwise still be
        // shown.
        if (state || mLevel == 0) return;
        while (eff_clone.Count > 0)
        {
            var fx = eff_clone.Dequeue();
            if (fx.IsAlive()) fx.SetActive(false);
        }
    }

    protected override void OnUpdate()
    {
        if (!init || mLevel <= 0 || isDelete) return;
        float now = Now;
        if (now <= time) return;
        float interval = timeInteral;
        // Counted from now, not from the missed deadline, so a long pause earns one payment. With
        // an interval of 5, a deadline of 100 and now at 130, it pays once and next after 135.
        time = now + interval;
        // Income per second times the interval: sec 2, interval 5 and scale 1 give 10.
        double amount = sec * interval * mDm!.IncomeScale;
        mWindow?.AddCoins(amount);
        if (goldNum != null) goldNum.Text = Utils.GetFormatNumber(amount);
        if (tips == null) return;
        tips.SetActive(true);
        // Cancels the earlier timer, which would otherwise hide the newly shown tip before its
        // full second is over.
        hideTips?.Kill();
        hideTipsAction ??= () => tips?.SetActive(false);
        hideTips = Runtime.Scheduler.Delay(1f, hideTipsAction, realTime: true, owner: this);
    }

    private SkeletonPlayer? Player => objModel.IsAlive() ? objModel!.GetComponentInChildren<SkeletonPlayer>() : null;

    private void DestroyModel()
    {
        // The node may already be destroyed elsewhere, so it is checked first; the reference is
        // cleared either way.
        if (objModel.IsAlive()) objModel!.Destroy();
        objModel = null;
    }
}
