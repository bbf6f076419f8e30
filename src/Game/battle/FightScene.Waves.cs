using System.Collections;
using System.Numerics;
using Engine;

namespace vx;

// The chapter's plan, the waves and their groups, kills, the HUD's counters and the enemies' sound cache.
public partial class FightScene
{
    /// <summary>The spawn cursors' distance from the hero at the start of every group entry, in hundredths.</summary>
    public const int SpawnStart = 1300;

    /// <summary>
    /// Plans the whole chapter: one wave table per stage, drawn by weight, with its enemy count, and the enemies of
    /// each experience level (the stages up to each book stage).
    /// </summary>
    /// <exception cref="KeyNotFoundException">A stage, wave table or group of the plan is missing.</exception>
    public void InitWaves()
    {
        expIndex = 0;
        killEnemyNum = 0;
        stageWavesID.Clear();
        stageWavesEnemysNum.Clear();
        totalEnemys.Clear();
        int chapter = dataMgr.chapter;
        var chapterDM = chDM ?? dataMgr.GetDataModule<ChapterDM>();
        foreach (int book in chapterDM.GetChapterStageBookIDs(chapter)) totalEnemys.Add(new KeyValuePair<int, int>(book, 0));
        int total = dataMgr.chapterCfg?.TotalStage ?? 0;
        for (int a = 0; a < total; a++)
        {
            int stageId = chapter * 100 + a + 1;
            var stage = ConfigMgr.GetConfigById<StageCfg>(stageId) ?? throw new KeyNotFoundException($"Stage {stageId} does not exist.");
            int waveId = DrawWave(stage, Runtime.Random.Range(0, 100));
            stageWavesID.Add(waveId);
            int count = CountEnemies(waveId);
            stageWavesEnemysNum.Add(count);
            for (int p = 0; p < totalEnemys.Count; p++)
            {
                if (totalEnemys[p].Key <= a) continue;
                totalEnemys[p] = new KeyValuePair<int, int>(totalEnemys[p].Key, totalEnemys[p].Value + count);
                break;
            }
        }
        int resume = dataMgr.stage;
        expIndex = totalEnemys.Count;
        for (int p = 0; p < totalEnemys.Count; p++)
            if (totalEnemys[p].Key >= resume) { expIndex = p; break; }
        // A resumed battle shows the level it is in with the kills of the level's stages played before.
        killEnemyNumExp = 0;
        int levelStart = expIndex > 0 && expIndex <= totalEnemys.Count ? totalEnemys[expIndex - 1].Key : 0;
        for (int s = levelStart + 1; s < resume && s <= stageWavesEnemysNum.Count; s++) killEnemyNumExp += stageWavesEnemysNum[s - 1];
    }

    /// <summary>
    /// The wave table a roll of 0 to 99 draws from a stage: the shared weighted rule over the stage's entries (a
    /// weight of 0 is never drawn), else the first entry's table, else table 1.
    /// </summary>
    public static int DrawWave(StageCfg stage, int roll)
    {
        int n = stage.WaveLength;
        int fallback = n > 0 ? stage.Wave(0).Val1 : 1;
        int index = Utils.WeightedIndex(roll, n, stage, static (s, i) => s.Wave(i).Val2);
        return index >= 0 ? stage.Wave(index).Val1 : fallback;
    }

    /// <summary>The enemies a wave table spawns: every non-zero entry of every group of every wave.</summary>
    /// <exception cref="KeyNotFoundException">The wave table or one of its groups is missing.</exception>
    public static int CountEnemies(int waveId)
    {
        var wave = ConfigMgr.GetConfigById<WaveCfg>(waveId) ?? throw new KeyNotFoundException($"Wave {waveId} does not exist.");
        int count = 0;
        for (int w = 0; w < wave.GroupLength; w++)
        {
            var entries = wave.Group(w);
            for (int i = 0; i < entries.ValLength; i++)
            {
                int b = entries.Val(i);
                if (b == 0) continue;
                var group = ConfigMgr.GetConfigById<GroupCfg>(Math.Abs(b)) ?? throw new KeyNotFoundException($"Group {Math.Abs(b)} of wave {waveId} does not exist.");
                count += CountGroup(group);
            }
        }
        return count;
    }

    private static int CountGroup(GroupCfg group)
    {
        int count = 0;
        for (int j = 0; j < group.EnemyLength; j++) if (group.Enemy(j) != 0) count++;
        return count;
    }

    /// <summary>Starts the first stage played in this scene (on <c>Fight_Start3</c>).</summary>
    public void RefreshEnemies()
    {
        RecomputeTimeScale();
        if (transEnemies != null)
            for (int i = transEnemies.ChildCount - 1; i >= 0; i--) transEnemies.GetChild(i).Destroy();
        listEnemy.Clear();
        RefreshStage();
    }

    /// <summary>Starts the current stage: counters reset, wave 0 spawned, the HUD told.</summary>
    public void RefreshStage()
    {
        rewardGoldForEnemy = 0;
        killEnemyNum = 0;
        curStageNum = 0;
        stageState = StageState.Start;
        waveCompleting = false;
        int s = dataMgr.stage;
        int id = s >= 1 && s <= stageWavesID.Count ? stageWavesID[s - 1] : 0;
        bool started = false;
        if (dataMgr.stageCfg is { Id: > 0 } stage)
        {
            int n = s >= 1 && s <= stageWavesEnemysNum.Count ? stageWavesEnemysNum[s - 1] : 0;
            rewardGoldForEnemy = n > 0 ? stage.Wavegold / n : 0;
            if (id > 0 && ConfigMgr.GetConfigById<WaveCfg>(id) is { } wave)
            {
                waveCfg = wave;
                waveIndex = 0;
                StartRoutine(RefreshWave());
                started = true;
            }
        }
        EventMgr.SendEvent(ET.Fight_UpdateUI);
        CheckExp();
        CheckRemainEnemy();
        SDKManager.LogUmeng("Stage_Start", (dataMgr.chapter * 100 + s).ToString());
        if (!started)
        {
            // A stage without a wave table to play would wait for ever; it counts as cleared instead.
            Log.Error($"[zt] stage {s} of chapter {dataMgr.chapter} has no wave to play; it is passed");
            waveCfg = null;
            OnCompleteStage();
        }
    }

    /// <summary>Spawns the current wave's groups, <c>waveCfg.Interval</c> seconds apart.</summary>
    public IEnumerator RefreshWave()
    {
        waveCompleting = false;
        var cfg = waveCfg;
        if (cfg == null || cfg.Id <= 0 || waveIndex >= cfg.GroupLength) yield break;
        var entries = cfg.Group(waveIndex);
        int started = 0;
        for (int i = 0; i < entries.ValLength; i++)
        {
            int b = entries.Val(i);
            if (b != 0 && ConfigMgr.GetConfigById<GroupCfg>(Math.Abs(b), true) is { } g) curStageNum += CountGroup(g);
        }
        for (int i = 0; i < entries.ValLength; i++)
        {
            leftEnemySpawn = -SpawnStart;
            rightEnemySpawn = SpawnStart;
            int b = entries.Val(i);
            if (b != 0 && ConfigMgr.GetConfigById<GroupCfg>(Math.Abs(b), true) is { EnemyLength: > 0 } group)
            {
                StartRoutine(LoadEnemies(group, b > 0));
                started++;
            }
            if (i < entries.ValLength - 1) yield return Wait.Seconds(cfg.Interval);
        }
        // A wave none of whose entries spawns anything would never be tested for its clear.
        if (started == 0)
        {
            Log.Error($"[zt] wave {waveIndex + 1} of wave table {cfg.Id} spawns nothing; it is passed");
            CheckComplete();
        }
    }

    /// <summary>Spawns one group: a formation at once, or a file one enemy after another.</summary>
    public IEnumerator LoadEnemies(GroupCfg group, bool right)
    {
        isLoadingWaveEnemy = true;
        bool prevRight = true;
        int n = group.EnemyLength;
        int spacing = (int)group.Interval;
        for (int j = 0; j < n; j++)
        {
            int c = group.Enemy(j);
            if (c != 0)
            {
                prevRight = c > 0;
                int d = right ? c : -c;
                SpawnOne(d, group.Type == 1 ? spacing : 30);
            }
            else if (group.Type == 1)
            {
                if (prevRight) rightEnemySpawn += spacing;
                else leftEnemySpawn -= spacing;
            }
            if (group.Type != 1 && j < n - 1) yield return Wait.Seconds(group.Interval);
        }
        isLoadingWaveEnemy = false;
        CheckComplete();
    }

    /// <summary>One enemy of row |<paramref name="d"/>| on the side of its sign, at that side's cursor.</summary>
    private void SpawnOne(int d, int extra)
    {
        var enemyCfg = ConfigMgr.GetConfigById<EnemyCfg>(Math.Abs(d), true);
        if (enemyCfg == null)
        {
            // It was counted for the stage: count it as killed so the stage can still be cleared.
            Log.Error($"[zt] enemy row {Math.Abs(d)} does not exist; counted as killed");
            killEnemyNum++;
            killEnemyNumExp++;
            return;
        }
        var modelCfg = ConfigMgr.GetConfigById<EnemyModelCfg>(enemyCfg.Model, true);
        int width = modelCfg?.Size?.Val1 ?? 0;
        var heroPos = hero!.TransSelf.LocalPosition;
        float x;
        if (d > 0)
        {
            x = heroPos.X + rightEnemySpawn * 0.01f;
            rightEnemySpawn += width + extra;
        }
        else
        {
            x = heroPos.X + leftEnemySpawn * 0.01f;
            leftEnemySpawn -= width + extra;
        }
        var parent = transEnemies ?? Node;
        var pos = new Vector3(x, heroPos.Y, heroPos.Z);
        if (modelCfg?.Model is { } name && Template(name) is { } templ)
        {
            var copy = templ.Clone(parent, name);
            copy.LocalPosition = pos;
            copy.SetActive(true);
            CreateEnemy(enemyCfg, parent, pos, copy);
        }
        else CreateEnemy(enemyCfg, parent, pos);
    }

    /// <summary>The hidden template of an enemy model, loaded on first use under "Cache".</summary>
    private Node? Template(string model)
    {
        if (dicEnemyTempl.TryGetValue(model, out var templ) && templ.IsAlive()) return templ;
        var cache = transCache ?? Node;
        templ = Runtime.Resources.Instantiate("Actor/" + model, cache);
        if (templ == null) return null;
        templ.Name = model;
        templ.SetActive(false);
        dicEnemyTempl[model] = templ;
        return templ;
    }

    /// <summary>A kill: counters, HUD, the list, and the wave's clear test.</summary>
    public void OnEnemyDie(Enemy enemy)
    {
        killEnemyNum++;
        killEnemyNumExp++;
        CheckExp();
        CheckRemainEnemy();
        ForgetEnemy(enemy);
        CheckComplete();
    }

    /// <summary>Sends the experience bar; nothing after the last book stage.</summary>
    public void CheckExp()
    {
        if (expIndex >= totalEnemys.Count) return;
        int need = totalEnemys[expIndex].Value;
        // A level whose stages plan no enemies shows an empty bar rather than a division by zero.
        float fill = need > 0 ? (float)killEnemyNumExp / need : 0f;
        EventMgr.SendEvent(ET.RefreshExp, fill, expIndex + 1);
    }

    /// <summary>Sends the enemies left in the stage (never below 0).</summary>
    public void CheckRemainEnemy()
    {
        int s = dataMgr.stage;
        int planned = s >= 1 && s <= stageWavesEnemysNum.Count ? stageWavesEnemysNum[s - 1] : 0;
        EventMgr.SendEvent(ET.RefreshRemainEnemy, Math.Max(0, planned - killEnemyNum));
    }

    public bool HasEnemyClear() => killEnemyNum >= curStageNum && listEnemy.Count == 0;

    // ------------------------------------------------------------------ sounds

    /// <summary>Plays an enemy sound once on <paramref name="source"/>; a new name is loaded first and cached.</summary>
    public void PlayEnemyAudio(AudioSource? source, string clipName)
    {
        if (!dataMgr.settingData.onSound || source == null) return;
        if (!dicAudioClip.TryGetValue(clipName, out var clip))
        {
            dicAudioClip[clipName] = null;
            StartRoutine(LoadEnemyClip(source, clipName));
            return;
        }
        if (clip != null) source.PlayOnce(clip, 1f);
    }

    private IEnumerator LoadEnemyClip(AudioSource source, string clipName)
    {
        using var request = Runtime.Audio.RequestClip(FileUtils.GetStreamAssetsPath() + SoundNames.SoundFile(clipName), AudioFileType.Wav);
        yield return request;
        if (request.IsError)
        {
            SoundWarnings.Missing("sound", clipName, request.Error);
            yield break;
        }
        if (request.Clip == null) yield break;
        dicAudioClip[clipName] = request.Clip;
        if (source.IsAlive()) source.PlayOnce(request.Clip, 1f);
    }

    private void StartMusic()
    {
        if (audioSource == null || dataMgr.chapterCfg?.Bgm is not { Length: > 0 }) return;
        StartRoutine(LoadMusic(dataMgr.chapterCfg.Bgm));
    }

    private IEnumerator LoadMusic(string name)
    {
        using var request = Runtime.Audio.RequestClip(FileUtils.GetStreamAssetsPath() + SoundNames.MusicFile(name), AudioFileType.Ogg);
        yield return request;
        if (request.IsError)
        {
            SoundWarnings.Missing("music", name, request.Error);
            yield break;
        }
        if (request.Clip == null || audioSource == null) yield break;
        audioSource.Clip = request.Clip;
        audioSource.Loop = true;
        audioSource.Play();
    }

    private void OnBgMusic(bool on)
    {
        if (audioSource == null) return;
        if (!on) audioSource.Stop();
        else if (audioSource.Clip != null) audioSource.Play();
        else StartMusic();
    }
}
