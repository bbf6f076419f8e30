using Engine;
using Play;
using vx;

namespace Game.Tests.Harness;

/// <summary>Battles in the harness: started the way the chapter page's start button starts them, played by taps.</summary>
internal sealed partial class GameHarness
{
    /// <summary>The live battle scene, or nothing.</summary>
    public FightScene? Battle => FightScene.Instance is { } s && s.IsAlive() ? s : null;

    /// <summary>The chapter page, once the main window has loaded it.</summary>
    public ChapterView? Chapters => Read(() => Window<MainWindow>()?.GetView<ChapterView>(MainWindow.PageType.Fight));

    /// <summary>
    /// Starts chapter <paramref name="chapter"/> by taps, as a player does: the chapter tab, the pager's arrows to
    /// the chapter's card, then the start button. Runs until the battle scene has had its first frame; false when
    /// it did not start (a locked or unknown chapter, too little energy, or a lobby that is not up). A battle left
    /// half-way holds the page with the resume prompt; a player who means to start a chapter answers it with No.
    /// </summary>
    public bool StartBattle(int chapter = 1)
    {
        if (!OpenChapterPage(declineResume: true)) return false;
        var view = Chapters!;
        if (view.listImages.Count < chapter && Read(() => DataMgr.Instance.playerData.maxChapter) >= chapter)
        {
            // A test raised the highest chapter after the page was built: the page rebuilds its cards on its refresh.
            Do(() => EventMgr.SendEvent(ET.RefreshChapterView));
            if (!RunUntil(() => view.isCanEnterGame, 30)) return false;
        }
        using (Rt.Use())
        {
            for (int guard = 0; guard < 100 && view.curPage != chapter - 1; guard++)
            {
                var arrow = view.curPage < chapter - 1 ? view.btnRight : view.btnLeft;
                if (arrow == null || !Rt.Pointer.Tap(arrow.Node)) return false;
            }
            if (view.curPage != chapter - 1 || view.btnStart == null || !Rt.Pointer.Tap(view.btnStart.Node)) return false;
        }
        return WaitForBattle();
    }

    /// <summary>
    /// Brings the chapter tab up and runs until its start button may start a battle; false when the lobby is not
    /// up or the page is held (by the resume prompt, for one).
    /// </summary>
    public bool OpenChapterPage() => OpenChapterPage(declineResume: false);

    private bool OpenChapterPage(bool declineResume)
    {
        var main = Window<MainWindow>();
        if (main == null || !main.Node.ActiveInHierarchy) return false;
        if (main.curPage?.type != MainWindow.PageType.Fight && main.tabFight != null && !Tap(main.tabFight.Node)) return false;
        if (!declineResume) return RunUntil(() => Chapters is { isCanEnterGame: true }, 30);
        if (!RunUntil(() => Chapters is { isCanEnterGame: true } || ResumePrompt() != null, 30)) return false;
        if (Chapters is { isCanEnterGame: true }) return true;
        return Tap(ResumePrompt()!.btnNo!.Node) && RunUntil(() => Chapters is { isCanEnterGame: true }, 30);
    }

    // The chapter page's prompt to go on with a battle that was left half-way.
    private ConfirmWindow? ResumePrompt() =>
        Read(() => DataMgr.Instance.playerData.battleState) == ChapterDM.BattleRunning
        && Window<ConfirmWindow>() is { Visibility: WindowVisibility.Shown } prompt ? prompt : null;

    /// <summary>Answers the resume prompt of an interrupted battle; with yes, runs until the battle is up again.</summary>
    public bool AnswerResume(bool yes)
    {
        if (!RunUntil(() => Window<ConfirmWindow>() is { Visibility: WindowVisibility.Shown }, 60)) return false;
        var prompt = Window<ConfirmWindow>()!;
        if (!Tap((yes ? prompt.btnYes : prompt.btnNo)!.Node)) return false;
        return !yes || WaitForBattle();
    }

    private bool Tap(Node node)
    {
        using (Rt.Use()) return Rt.Pointer.Tap(node);
    }

    private bool WaitForBattle()
    {
        if (!RunUntil(() => Battle is { IsBattleScene: true } && Battle.Node.Scene.BuildIndex == BattleScene.BuildIndex, 60)) return false;
        RunFrames(1);
        return true;
    }

    /// <summary>Runs frames with the simple player acting until <paramref name="done"/> holds; false when it never did.</summary>
    public bool PlayUntil(SimplePlayer player, Func<bool> done, double maxSeconds = 900)
    {
        int frames = (int)Math.Ceiling(maxSeconds / Rt.Time.FixedStep);
        for (int i = 0; i < frames; i++)
        {
            if (done()) return true;
            player.Act();
            Rt.Step();
        }
        return done();
    }
}
