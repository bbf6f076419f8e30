using System.Globalization;
using Engine;
using Game.Tests.Harness;
using vx;

namespace Game.Tests.Battle;

/// <summary>
/// The host program on a new profile, killed mid-battle at a stage's line, held there until that stage's save is on
/// disk: the record it leaves holds the hero's skills of that stage's start, and the game started again on those files
/// resumes the battle with exactly those skills, health and combo.
/// </summary>
public sealed class RunSaveKillTests : IDisposable
{
    private const string Clock = "2024-03-10T12:00:00Z";
    private readonly string folder = Directory.CreateTempSubdirectory("runsave-kill-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static (int id, int total, int run)[] Skills(PlayerData record) => record.skillIds
        .Select(p => (p.Key % Hero.SkillCopyStep, p.Value, record.skillIds_left.GetValueOrDefault(p.Key))).Order().ToArray();

    private static (int id, int total, int run)[] Live() => SkillMgr.Instance.GetAllSkill()
        .Select(s => (s.id, s.totalTimes, s.runTimes)).Order().ToArray();

    /// <summary>The kill lands on the line of <paramref name="stage"/> in the first battle of <paramref name="chapter"/>.</summary>
    [Theory]
    [InlineData(1, 3)]    // after a book and a story
    [InlineData(1, 5)]    // after a second book and the blacksmith
    [InlineData(2, 9)]    // the tutorial's battle of chapter 2, after four books, two stories and the blacksmith
    public async Task AKillAfterAStageLineLeavesTheHerosSkillsAndTheResumeStartsWithThem(int chapter, int stage)
    {
        using var game = new GameHarness().WithShippedTexts();
        game.ExpectError("Not found sprite by name=UI/Equip/");
        game.Data.LoadTables();
        await KillAt(game, chapter, stage);
        game.Data.TakeFilesOf(folder);
        game.Clock.UtcNow = new DateTime(2024, 3, 10, 12, 30, 0, DateTimeKind.Utc);
        game.Start();

        var record = DataMgr.Instance.playerData;
        Assert.Equal((ChapterDM.BattleRunning, chapter), (record.battleState, record.chapter));
        Assert.Equal(stage, record.stage);
        var skills = Skills(record);
        Assert.NotEmpty(skills);
        Assert.True(record.hp > 0 && record.maxHP >= record.hp, $"hp {record.hp} of {record.maxHP}");
        (long hp, int maxHp, int combo, int at) = (record.hp, record.maxHP, record.comboNum, record.stage);

        Assert.True(game.AnswerResume(yes: true));
        Assert.True(game.RunUntil(() => game.Battle!.stageWavesID.Count > 0, 60));
        var hero = game.Battle!.hero!;
        Assert.Equal((at, hp, maxHp, combo), (DataMgr.Instance.stage, hero.Hp, hero.MaxHp, hero.ComboNum));
        // Each saved skill once: the hero's set-up may spend one use of an attack skill, no more.
        var back = Live();
        Assert.Equal(skills.Select(s => (s.id, s.total)), back.Select(s => (s.id, s.total)));
        Assert.All(skills.Zip(back), p => Assert.InRange(p.Second.run, p.First.run, p.First.run + 1));
    }

    /// <summary>
    /// Plays the host on the new profile, held at the stage's line of that battle until the stage's save is on disk
    /// (the saves lag behind the lines, by seconds on a busy disk), and kills it there.
    /// </summary>
    private async Task KillAt(GameHarness game, int chapter, int stage)
    {
        using var host = KillChild.HeldHost(chapter, stage, "--data", folder, "--days", "2", "--chapters", "3",
            "--clock", Clock, "--seed", "110");
        for (string read; ;)
        {
            read = await host.ReadLine();
            Assert.False(read.StartsWith("error: ", StringComparison.Ordinal), read);
            Assert.False(read.StartsWith("summary: ", StringComparison.Ordinal), $"no stage {stage} in the first battle of chapter {chapter}");
            if (read.StartsWith("held: ", StringComparison.Ordinal))
            {
                Assert.EndsWith("saved=True", read);
                break;
            }
        }
        var held = game.Read(OnDisk);
        Assert.True(held is { battleState: ChapterDM.BattleRunning } p && (p.chapter, p.stage) == (chapter, stage),
            $"held at stage {stage} of chapter {chapter}, the record on disk is at {held?.battleState} {held?.chapter} {held?.stage}");
        await host.KillAndRead();
    }

    /// <summary>The player record as its file holds it now; nothing while it is being replaced.</summary>
    private PlayerData? OnDisk()
    {
        try
        {
            return DataMgr.Deserialize<PlayerData>(File.ReadAllBytes(Path.Combine(folder, DataMgr.SaveFileName<PlayerData>())));
        }
        catch (Exception e) when (e is IOException or NrbfFormatException)
        {
            return null;
        }
    }
}
