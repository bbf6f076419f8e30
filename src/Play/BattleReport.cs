using Engine;
using vx;

namespace Play;

/// <summary>
/// Starts the battle of the host's run from the lobby as a player does (the chapter page's start button, the resume
/// prompt's yes, or the first launch's battle that starts by itself), lets the simple player play it, and prints its
/// stages, waves, kills and result.
/// </summary>
internal sealed class BattleReport
{
    private readonly PlayHost host;
    private readonly Runtime rt;
    private readonly SimplePlayer player;
    private readonly LobbyPlayer lobby;
    private int chapter;
    private bool started, left, lastVictory, ended;
    private int kills, stageKills, lastWave = -1, lastStage = -1;
    private string result = "unfinished";

    public BattleReport(PlayHost host, Runtime rt, int chapter)
    {
        this.host = host;
        this.rt = rt;
        this.chapter = chapter;
        player = new SimplePlayer(rt);
        lobby = new LobbyPlayer(rt, chapter);
        EventMgr.Register<Enemy>(ET.Fight_EnemyDie, _ => { kills++; stageKills++; });
        EventMgr.Register<bool>(ET.GameEnd, victory =>
        {
            if (victory) ReportStageClear();
            ended = victory;
            lastVictory = victory;
            host.Report("end", ("victory", victory), ("stage", DataMgr.Instance.stage));
        });
        EventMgr.Register<int>(ET.OpenUI_Story, id => host.Report("interlude", ("stage", DataMgr.Instance.stage), ("kind", "story"), ("id", id)));
        EventMgr.Register<List<BookPackCfg>>(ET.OpenUI_Book, packs => host.Report("interlude", ("stage", DataMgr.Instance.stage), ("kind", "books"), ("packs", packs.Count)));
        EventMgr.Register<List<FuncCfg>>(ET.OpenUI_Smith, tools => host.Report("interlude", ("stage", DataMgr.Instance.stage), ("kind", "blacksmith"), ("tools", tools.Count)));
        EventMgr.Register(ET.GameRestore, () => host.Report("revive", ("stage", DataMgr.Instance.stage)));
        EventMgr.Register<bool>(ET.EnterExitBattle, enter =>
        {
            if (enter || !started) return;
            result = lastVictory ? "victory" : "defeat";
            left = true;
        });
    }

    private void ReportStageClear()
    {
        if (lastStage > 0) host.Report("stageClear", ("stage", lastStage), ("kills", stageKills));
    }

    /// <summary>The battle has ended and its scene is gone.</summary>
    public bool Over => left && !LobbyPlayer.InBattle(rt);

    public void Frame()
    {
        if (!started)
        {
            switch (lobby.Act())
            {
                case LobbyPlayer.Outcome.Waiting:
                    return;
                case LobbyPlayer.Outcome.Refused:
                    started = true;
                    host.Report("battle", ("chapter", chapter), ("started", false), ("reason", lobby.Reason));
                    left = true;
                    return;
                default:
                    started = true;
                    chapter = DataMgr.Instance.chapter;
                    host.Report("battle", ("chapter", chapter), ("started", true), ("by", lobby.Reason),
                        ("stage", DataMgr.Instance.stage), ("energy", DataMgr.Instance.energy));
                    return;
            }
        }
        var scene = FightScene.Instance;
        if (!ended && scene != null && scene.IsAlive() && scene.IsBattleScene && scene.waveCfg != null)
        {
            int stage = DataMgr.Instance.stage;
            if (stage != lastStage)
            {
                ReportStageClear();
                stageKills = 0;
                lastStage = stage;
                lastWave = -1;
                host.Report("stage", ("stage", stage), ("waveTable", scene.waveCfg.Id), ("enemies", scene.stageWavesEnemysNum[stage - 1]),
                    ("coins", DataMgr.Instance.coins));
            }
            // The index moves past the last wave once the stage is cleared; that is no new wave.
            if (scene.waveIndex != lastWave && scene.waveIndex < scene.waveCfg.GroupLength)
            {
                lastWave = scene.waveIndex;
                host.Report("wave", ("stage", stage), ("wave", lastWave + 1), ("of", scene.waveCfg.GroupLength));
            }
        }
        player.Act();
    }

    public void Finish() =>
        host.Report("battleResult", ("chapter", chapter), ("result", result), ("stage", lastStage),
            ("kills", kills), ("attacks", player.Attacks), ("windowPresses", player.WindowPresses),
            ("coins", DataMgr.Instance.coins), ("simulated", Math.Round(rt.Time.RealTimeSinceStartup, 1)));
}
