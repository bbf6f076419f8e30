using Engine;
using vx;

namespace Play;

/// <summary>
/// Starts the battles of a day from the lobby as a player does (the chapter page's start button, the resume prompt's
/// yes, the first launch's battle that starts by itself, or a window's button that starts one: the guide's step on
/// the start button), lets the simple player play them, and prints their stages, waves, kills, damage dealt and
/// taken, result, simulated length and rewards.
/// </summary>
internal sealed class BattleReport
{
    /// <summary>
    /// Simulated seconds from a battle's end to its scene's close (results revealed, a revive offer run out, what opens
    /// over them answered; about 10 in play) after which the player gives up on leaving it.
    /// </summary>
    internal const double EndLeaveWait = 60;

    private readonly PlayHost host;
    private readonly Runtime rt;
    private readonly SimplePlayer player;
    private readonly Journey journey;
    private readonly WindowAnswer answer;
    private readonly Dictionary<Enemy, long> enemyHp = new();
    private LobbyPlayer? lobby;
    private TowerStarter? tower;
    private int chapter;
    private bool started, left, lastVictory, ended;
    private int kills, stageKills, lastWave = -1, lastStage = -1, attacksBefore, pressesBefore;
    private long dealt, taken, heroHp = -1;
    private WaveCfg? stageWaves;
    private int coinsBefore, energyBefore;
    private double gemsBefore, startedAt, endedAt;
    private string result = "unfinished";

    public BattleReport(PlayHost host, Runtime rt, SimplePlayer player, Journey journey, WindowAnswer answer)
    {
        this.host = host;
        this.rt = rt;
        this.player = player;
        this.journey = journey;
        this.answer = answer;
        EventMgr.Register<Enemy>(ET.Fight_EnemyDie, enemy =>
        {
            kills++;
            stageKills++;
            CountKillingBlow(enemy);
        });
        EventMgr.Register<bool>(ET.GameEnd, victory =>
        {
            if (!Active) return;
            if (victory) ReportStageClear();
            // A defeat may still be revived (by the results window or by a skill, at once); until the hero is back
            // nothing of the scene is counted as the battle's.
            ended = true;
            endedAt = rt.Time.RealTimeSinceStartup;
            lastVictory = victory;
            host.Report("end", ("victory", victory), ("stage", DataMgr.Instance.stage));
        });
        EventMgr.Register<int>(ET.OpenUI_Story, id => host.Report("interlude", ("stage", DataMgr.Instance.stage), ("kind", "story"), ("id", id)));
        EventMgr.Register<List<BookPackCfg>>(ET.OpenUI_Book, packs => host.Report("interlude", ("stage", DataMgr.Instance.stage), ("kind", "books"), ("packs", packs.Count)));
        EventMgr.Register<List<FuncCfg>>(ET.OpenUI_Smith, tools => host.Report("interlude", ("stage", DataMgr.Instance.stage), ("kind", "blacksmith"), ("tools", tools.Count)));
        EventMgr.Register<bool>(ET.EnterExitBattle, enter =>
        {
            if (enter || !started) return;
            result = lastVictory ? "victory" : "defeat";
            left = true;
        });
    }

    /// <summary>A battle has been started and not yet finished.</summary>
    public bool Active { get; private set; }

    /// <summary>The battle has ended and its scene is gone, or its end could not be left (<see cref="Stuck"/>).</summary>
    public bool Over => Stuck || (left && !LobbyPlayer.InBattle(rt));

    /// <summary>The battle ended, but what its end showed could not be left within <see cref="EndLeaveWait"/>: the player stopped waiting.</summary>
    public bool Stuck { get; private set; }

    public bool Won => result == "victory";

    public int Chapter => chapter;

    /// <summary>The last battle could not be started (its chapter locked or unknown, or energy short).</summary>
    public bool NotStarted { get; private set; }

    /// <summary>Why the last battle could not be started.</summary>
    public string Reason => tower?.Reason ?? lobby?.Reason ?? "";

    /// <summary>Whether the battle under way (or the last) is a tower run.</summary>
    public bool Tower => tower != null;

    /// <summary>Gets ready for a battle of <paramref name="chapter"/>, started on the next frame.</summary>
    public void Begin(int chapter) => Begin(chapter, null);

    /// <summary>Gets ready for a tower run, started from the activity page.</summary>
    public void BeginTower() => Begin(ChapterView.TowerChapter, new TowerStarter(rt, answer));

    private void Begin(int chapter, TowerStarter? tower)
    {
        this.chapter = chapter;
        this.tower = tower;
        journey.InTower = tower != null;
        lobby = new LobbyPlayer(rt, chapter, answer, host);
        Active = true;
        started = left = lastVictory = ended = NotStarted = Stuck = false;
        kills = stageKills = 0;
        lastWave = lastStage = -1;
        stageWaves = null;
        dealt = taken = 0;
        heroHp = -1;
        enemyHp.Clear();
        result = "unfinished";
        attacksBefore = player.Attacks;
        pressesBefore = player.WindowPresses;
        var dm = DataMgr.Instance;
        coinsBefore = dm.coins;
        gemsBefore = dm.playerData.diamond;
        energyBefore = dm.energy;
    }

    private void ReportStageClear()
    {
        if (lastStage > 0) host.Report("stageClear", ("stage", lastStage), ("kills", stageKills));
    }

    public void Frame()
    {
        if (!Active) return;
        if (!started)
        {
            switch (tower?.Act() ?? lobby!.Act())
            {
                case LobbyPlayer.Outcome.Waiting:
                    return;
                case LobbyPlayer.Outcome.Refused:
                    started = true;
                    host.Report("battle", ("chapter", chapter), ("started", false), ("reason", Reason));
                    left = true;
                    NotStarted = true;
                    return;
                default:
                    started = true;
                    startedAt = rt.Time.RealTimeSinceStartup;
                    // A resumed battle is the chapter it was left in.
                    chapter = DataMgr.Instance.chapter;
                    // Started by a window's tap (the guide's start step): its cost is counted from before that tap.
                    if (tower == null && lobby!.ByWindowTap) energyBefore = answer.EnergyBeforeLastTap;
                    answer.Forget();
                    host.Report("battle", ("chapter", chapter), ("started", true), ("by", Reason),
                        ("stage", DataMgr.Instance.stage), ("energy", DataMgr.Instance.energy),
                        ("energySpent", energyBefore - DataMgr.Instance.energy), ("coins", DataMgr.Instance.coins));
                    return;
            }
        }
        var scene = FightScene.Instance;
        // A battle given up is over at once: what the scene does under the result window is not the battle's.
        if (scene != null && scene.IsAlive() && scene.IsBattleScene && scene.waveCfg is { } waves && !scene.isGiveUp)
            Follow(scene, waves);
        player.Act();
        if (ended && !left && rt.Time.RealTimeSinceStartup - endedAt >= EndLeaveWait) GiveUpOnEnd();
    }

    /// <summary>The battle's end holds the player (a window over the results that no tap closes): named, and no longer waited for.</summary>
    private void GiveUpOnEnd()
    {
        Stuck = true;
        var open = GlobalWindowManager.Find(rt)?.OpenWindows;
        var top = open?.LastOrDefault(w => w.Exists && !w.IsDismissing);
        host.Report("warning", ("message", $"the battle's end cannot be left: the window {top?.Node.Name ?? "-"} stays on top of it {EndLeaveWait} s after the end"));
    }

    /// <summary>The battle under way: revives, stages, waves and damage.</summary>
    private void Follow(FightScene scene, WaveCfg waves)
    {
        // Whatever brought the hero back after a defeat (the results window, a skill), the battle goes on from here.
        if (ended && !lastVictory && scene.hero is { } hero && hero.IsAlive() && !hero.IsDead)
        {
            ended = false;
            heroHp = hero.Hp;
            host.Report("revive", ("stage", DataMgr.Instance.stage));
        }
        if (!ended)
        {
            int stage = DataMgr.Instance.stage;
            if (stage != lastStage)
            {
                ReportStageClear();
                stageKills = 0;
                lastStage = stage;
                lastWave = -1;
                journey.Chapter = chapter;
                journey.Stage = stage;
                // The stage number moves on before the scene takes up the stage's table: the table told is the one the
                // scene's plan of the chapter drew for the stage. The plan has every stage of the chapter, and a scene
                // plays a table only for a stage of its plan and moves on no further than its last.
                int table = scene.stageWavesID[stage - 1];
                stageWaves = ConfigMgr.GetConfigById<WaveCfg>(table);
                host.Report("stage", ("stage", stage), ("waveTable", table), ("enemies", scene.stageWavesEnemysNum[stage - 1]),
                    ("coins", DataMgr.Instance.coins));
            }
            // Until the scene plays the stage's table its wave index is the stage before's. The index moves past the
            // last wave once the stage is cleared; that is no new wave.
            if (stageWaves != null && waves.Id == stageWaves.Id && scene.waveIndex != lastWave && scene.waveIndex < stageWaves.GroupLength)
            {
                lastWave = scene.waveIndex;
                host.Report("wave", ("stage", stage), ("wave", lastWave + 1), ("of", stageWaves.GroupLength));
            }
            CountDamage(scene);
        }
    }

    /// <summary>Whether the scene's fighters count as the battle's now: started, not over, not given up.</summary>
    private bool Counting => Active && started && !ended && FightScene.Instance is { } scene && scene.IsAlive() && !scene.isGiveUp;

    /// <summary>
    /// What a dying enemy lost since it was last read: the scene lets it go in the same frame, so the frame's reading
    /// would never see the killing blow.
    /// </summary>
    private void CountKillingBlow(Enemy enemy)
    {
        long before = enemyHp.Remove(enemy, out var read) ? read : enemy.MaxHp;
        if (!Counting) return;
        long hp = Math.Max(0, enemy.Hp);
        if (hp < before) dealt += before - hp;
    }

    /// <summary>Damage read off the fighters' HP from frame to frame: what the enemies lost, and what the hero lost (heals aside).</summary>
    private void CountDamage(FightScene scene)
    {
        if (scene.hero is { } hero && hero.IsAlive())
        {
            if (heroHp >= 0 && hero.Hp < heroHp) taken += heroHp - hero.Hp;
            heroHp = hero.Hp;
        }
        foreach (var e in scene.listEnemy)
        {
            if (!e.IsAlive()) continue;
            long hp = Math.Max(0, e.Hp);
            // An enemy not read before was hit from its full HP.
            long before = enemyHp.TryGetValue(e, out var read) ? read : e.MaxHp;
            if (hp < before) dealt += before - hp;
            enemyHp[e] = hp;
        }
    }

    /// <summary>The content's last chapter of the chapter page (the tower's chapter aside).</summary>
    private static int LastChapter() =>
        ConfigMgr.GetConfigs<ChapterCfg>()?.Where(c => c.Id != ChapterView.TowerChapter).Select(c => (int)c.Id).DefaultIfEmpty(0).Max() ?? 0;

    public void Finish()
    {
        if (!Active) return;
        Active = false;
        journey.InTower = false;
        if (NotStarted) return;
        var dm = DataMgr.Instance;
        host.Report("battleResult", ("chapter", chapter), ("result", result), ("stage", lastStage),
            ("kills", kills), ("damageDealt", dealt), ("damageTaken", taken),
            ("attacks", player.Attacks - attacksBefore), ("windowPresses", player.WindowPresses - pressesBefore),
            // The balances the battle left, as the lobby lines give them: a day that ends here has its summary's.
            ("coins", dm.coins), ("gems", dm.playerData.diamond), ("energy", dm.energy),
            ("simulated", Math.Round(rt.Time.RealTimeSinceStartup - startedAt, 1)));
        // Changes, not balances: named so that no amount reads as one.
        host.Report("rewards", ("chapter", chapter), ("coinsChange", dm.coins - coinsBefore),
            ("gemsChange", Math.Round(dm.playerData.diamond - gemsBefore, 2)), ("energyChange", dm.energy - energyBefore));
        if (Tower) journey.TowerOver();
        else journey.BattleOver(chapter, Won, LastChapter());
    }
}
