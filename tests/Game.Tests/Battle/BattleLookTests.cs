/*
 * Checks what a battle looks like: background layers, camera shakes, the slow motion of the last
 * kill and the floating damage texts. The background and shake tests use a bare GameScope and step
 * its runtime themselves. The others need a BattleWorld, because the scene supplies the camera,
 * the enemies and the text pools. Several cases change the time scale to show which movements
 * follow game time and which follow real time.
 */
using System.Numerics;
using Engine;
using Game.Tests.Common;
using vx;

namespace Game.Tests.Battle;

public sealed class BattleLookTests
{
    /// <summary>
    /// Builds a background 40 wide with one layer that follows the hero and, on request, one that
    /// drifts at speed 2. Init comes last, after the layers are assigned; it adds the second tile,
    /// as the layer is given only one child here.
    /// </summary>
    private static (BgLayer bg, Node layer, Node drift) Background(Runtime rt, float factor, bool drifting)
    {
        var root = new Node("Bg");
        var layer = new Node("Far", root);
        new Node("layer", layer);
        var drift = new Node("Clouds", root);
        var bg = root.AddComponent<BgLayer>();
        bg.Width = 40f;
        bg.bgLayer = new[] { new BgLayer.Layer { transLayer = layer, speed = factor } };
        if (drifting) bg.moveLayer = new[] { new BgLayer.Layer { transLayer = drift, speed = 2f } };
        bg.Init(0f);
        return (bg, layer, drift);
    }

    /// <summary>
    /// The expected move is step × (1 − factor): 2 × 0.75 = 1.5 in the first row. In the last row
    /// the formula would give 0.000075, which rounds to 0.0001 at four decimals, so the 0 shows
    /// that the step was ignored.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 2f, 1.5f)]
    [InlineData(0f, 2f, 2f)]        // fixed on the hero
    [InlineData(1f, 2f, 0f)]        // fixed in the world
    [InlineData(0.25f, 0.0001f, 0f)] // a step this small is standing still
    public void ALayerFollowsTheHeroByOneMinusItsFactor(float factor, float step, float moved)
    {
        using var scope = new GameScope();
        var (bg, layer, _) = Background(scope.Runtime, factor, drifting: false);
        bg.UpdatePos(step);
        Assert.Equal(moved, layer.Position.X, 4);
        Assert.Equal(2, layer.ChildCount);
        Assert.Equal(-40f, bg.bgLayer[0].transLeft!.LocalPosition.X);
    }

    [Fact]
    public void TheTilesLeapfrogWithTheHeroAndDriftingLayersMoveByThemselves()
    {
        using var scope = new GameScope();
        scope.Runtime.Time.FixedStep = 0.5f;
        var (bg, layer, drift) = Background(scope.Runtime, 1f, drifting: true);
        scope.Runtime.Step();
        bg.UpdatePos(0f);
        // One fixed step of 0.5 at speed 2 gives 1, while the hero does not move at all.
        Assert.Equal(1f, drift.Position.X, 4);
        var l = bg.bgLayer[0];
        var oldLeft = l.transLeft!;
        bg.UpdatePos(30f);   // the right tile's end is 10 away: the left tile jumps to the right
        // The tiles stood at -40 and 0. The left one goes to 0 + 40, and the two then swap roles,
        // so the left tile is the one to the left again.
        Assert.Same(oldLeft, l.transRight);
        Assert.Equal(40f, l.transRight!.LocalPosition.X);
        bg.UpdatePos(-20f);  // the left tile is 20 away: the right tile jumps back to the left
        Assert.Equal(-40f, l.transLeft!.LocalPosition.X);
    }

    [Fact]
    public void AShakeEndsExactlyAtRestAndARestartKeepsTheRestPosition()
    {
        using var scope = new GameScope();
        var rt = scope.Runtime;
        var cam = new Node("Camera") { LocalPosition = new Vector3(0, 5, -10) };
        var shake = cam.AddComponent<CameraHelper>();
        shake.Strength = 0.5f;
        shake.Duration = 0.3f;
        // The component switches itself off at rest and is enabled only for the length of a shake.
        Assert.False(shake.Enabled);
        shake.Shake();
        rt.RunFrames(6);
        Assert.NotEqual(new Vector3(0, 5, -10), cam.LocalPosition);
        // Restarted while the camera is displaced. If the rest position were taken again now, the
        // camera would settle in the wrong place.
        shake.Shake();
        Assert.Equal(new Vector3(0, 5, -10), shake._initialCameraPosition);
        rt.Time.TimeScale = 0f;   // shakes run on real time: also in a pause
        rt.RunFrames(30);
        Assert.Equal(new Vector3(0, 5, -10), cam.LocalPosition);
        Assert.False(shake.Enabled);
    }

    [Fact]
    public void ShakesDrawFromTheLookSourceSoTheGamesDrawsStayTheSame()
    {
        using var scope = new GameScope(seed: 5);
        var rt = scope.Runtime;
        var shake = new Node("Camera").AddComponent<CameraHelper>();
        // A fresh source with the same seed gives the first number the game would draw. Had the
        // shake used the game's source, the draw at the end would be a later one.
        uint before = new RandomSource(5).NextUInt();
        shake.Shake();
        rt.RunFrames(10);
        Assert.Equal(before, rt.Random.NextUInt());
    }

    [Fact]
    public void TheLastEnemysKillingBlowSlowsTheBattleAndZoomsInOnRealTime()
    {
        using var w = new BattleWorld();
        w.H.ExpectError("Not found sprite by name=");
        w.Begin().PressStart();
        var s = w.Scene;
        Assert.True(w.Play(() => w.Hub.stage == 10 && s.stageState == FightScene.StageState.Start && s.listEnemy.Count == 2, 900));
        s.FocusCamera();   // two left: nothing
        w.H.RunFrames(2);
        Assert.Equal(1f, w.Rt.Time.TimeScale);
        // One kill of the two leaves the last enemy, whose death is then dealt directly so that
        // its moment is known.
        Assert.True(w.Play(() => s.killEnemyNum == 1, 120));
        var last = s.listEnemy[0];
        last.OnHurt(last.Hp, true);
        w.H.RunFrames(2);
        Assert.Equal(0.12f, w.Rt.Time.TimeScale);
        w.H.RunSeconds(1.1);
        // About one second of real time brings the zoom in by 10 although the battle runs at 0.12
        // of its speed. After another 1.5 s both size and speed are back.
        Assert.Equal(s.backupFOV - 10f, s.camScene!.OrthographicSize, 1);
        w.H.RunSeconds(1.5);
        Assert.Equal(s.backupFOV, s.camScene.OrthographicSize, 3);
        Assert.Equal(1f, w.Rt.Time.TimeScale);
    }

    [Fact]
    public void FloatingTextsComeFromTheScenesPoolsAndGoBackAfterTheirTime()
    {
        using var w = new BattleWorld();
        w.Begin().PressStart();
        var s = w.Scene;
        Assert.True(w.H.RunUntil(() => s.listEnemy.Count == 2 && s.listEnemy[0].TransSelf != null, 60));
        var enemy = s.listEnemy[0];
        PromptText.Show("123", s, enemy, PromptText.PromptType.Enemy_Damage, 0.1f);
        // The search includes inactive nodes because the text is already on the canvas but stays
        // hidden until its delay of 0.1 s is over.
        var shown = s.canvasHp!.GetComponentsInChildren<PromptText>(true).Single(p => p.lblText?.Text == "123");
        Assert.False(shown.Node.ActiveSelf);
        w.H.RunSeconds(0.15);
        Assert.True(shown.Node.ActiveSelf);
        Assert.Same(shown.transFollowBackup, shown.transFollow);
        w.H.RunSeconds(3.6);
        // A returned text has dropped its parent reference and hangs outside the scene's canvas.
        Assert.Null(shown.parent);
        Assert.NotSame(s.canvasHp, shown.Node.Parent);
    }
    [Fact]
    public void AWaitingTextShowsOnTheFrameADelayedCallOfTheSameDelayFires()
    {
        using var w = new BattleWorld();
        w.Begin().PressStart();
        var s = w.Scene;
        Assert.True(w.H.RunUntil(() => s.listEnemy.Count == 2 && s.listEnemy[0].TransSelf != null, 60));
        var enemy = s.listEnemy[0];
        w.Rt.Time.TimeScale = 0.37f;
        // Two delays differ by only 0.0001 s, so a text that counted its time differently from the
        // scheduler could show up a frame off.
        float[] delays = [0.05f, 0.1f, 0.1f + 1e-4f, 0.3f, 0.7f];
        var texts = new List<PromptText>();
        var fired = new int[delays.Length];
        var shown = new int[delays.Length];
        for (int i = 0; i < delays.Length; i++)
        {
            string text = "wait" + i;
            PromptText.Show(text, s, enemy, PromptText.PromptType.Enemy_Damage, delays[i]);
            texts.Add(s.canvasHp!.GetComponentsInChildren<PromptText>(true).Single(p => p.lblText?.Text == text));
            // The closure needs its own copy, since the loop variable is shared by the callbacks
            // and would have moved on before they run.
            int k = i;
            w.Rt.Scheduler.Delay(delays[i], () => fired[k] = w.Rt.Time.FrameCount);
        }
        for (int frame = 0; frame < 240; frame++)
        {
            // Changes the speed while texts are still waiting, so both clocks have to follow the
            // new scale midway.
            if (frame == 20) w.Rt.Time.TimeScale = 1.6f;
            w.H.RunFrames(1);
            for (int i = 0; i < texts.Count; i++)
                if (shown[i] == 0 && texts[i].Node.ActiveSelf) shown[i] = w.Rt.Time.FrameCount;
        }
        // Zero means it never fired. Without this check two arrays of zeros would count as equal.
        Assert.All(fired, f => Assert.NotEqual(0, f));
        Assert.Equal(fired, shown);
    }
}
