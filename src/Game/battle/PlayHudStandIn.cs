using Engine;

namespace vx;

/// <summary>
/// What the battle HUD does for the flow, while the HUD window has no template: a start button, the two attack
/// buttons (acting on touch-down), the chapter buffs before stage 1 (or, without their window, none), the 1.5 s
/// opening banner, and the end-of-chapter wait answered with the victory. Lives in the battle scene's canvas and
/// goes with it.
/// </summary>
public sealed class PlayHudStandIn : Component
{
    /// <summary>The opening banner's length, in real time.</summary>
    public const float BannerSeconds = 1.5f;

    [TemplateField] public Button? btnStart;
    [TemplateField] public OnPointerEvent? btnLeft;
    [TemplateField] public OnPointerEvent? btnRight;

    private FightScene? scene;
    private EventMgr.EventHandler? onStart2, onEndWait;
    private Action? onStartClick, onBuffsDone;
    private CallHandle? banner;

    protected override void OnCreate()
    {
        onStart2 = OnFightStart2;
        onEndWait = OnGameEndWait;
        onStartClick = OnStartClick;
        onBuffsDone = AfterBuffs;
        EventMgr.Register(ET.Fight_Start2, onStart2);
        EventMgr.Register(ET.GameEndWait, onEndWait);
        if (btnLeft != null) btnLeft.onDown = () => EventMgr.SendEvent(ET.Scene_Atk_Right, false);
        if (btnRight != null) btnRight.onDown = () => EventMgr.SendEvent(ET.Scene_Atk_Right, true);
        Utils.SetBtnFunc(btnStart, onStartClick);
    }

    protected override void OnDestroy()
    {
        EventMgr.Unregister(ET.Fight_Start2, onStart2!);
        EventMgr.Unregister(ET.GameEndWait, onEndWait!);
        banner?.Kill();
    }

    /// <summary>Shows the HUD; the start button only at the battle's first opening.</summary>
    public void Open(FightScene fightScene, bool first)
    {
        scene = fightScene;
        Node.SetActive(true);
        if (btnStart != null) btnStart.Node.SetActive(first);
    }

    public void Close() => Node.SetActive(false);

    private void OnStartClick()
    {
        if (btnStart != null) btnStart.Node.SetActive(false);
        EventMgr.SendEvent(ET.Fight_Start1);
    }

    private void OnFightStart2()
    {
        var dm = DataMgr.Instance;
        if (dm.stage != 1 || scene == null || scene.isUseRecrod)
        {
            EventMgr.SendEvent(ET.Fight_Start3);
            return;
        }
        var chapter = dm.GetDataModule<ChapterDM>();
        if (Runtime.Resources.Exists(ChapterDM.BuffWindowPath) && chapter.IsOpenBuff(dm.chapter, onBuffsDone!)) return;
        if (!Runtime.Resources.Exists(ChapterDM.BuffWindowPath))
            Log.Info($"[zt] no window \"{ChapterDM.BuffWindowPath}\" yet: the battle starts without chapter buffs");
        AfterBuffs();
    }

    private void AfterBuffs() =>
        banner = Runtime.Scheduler.Delay(BannerSeconds, () => EventMgr.SendEvent(ET.Fight_Start3), realTime: true, owner: this);

    private void OnGameEndWait() => EventMgr.SendEvent(ET.GameEnd, true);
}
