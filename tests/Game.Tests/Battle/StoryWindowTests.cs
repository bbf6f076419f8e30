/*
 * Boots a full game per test through Boot, puts one story row on screen with Open, taps the
 * window's buttons and checks what the tap left behind. The outcome is read in three places: the
 * live hub (coins, energy, chips, lastStoryId), the battle events recorded on the way, and the
 * saved player. Recording has to start before the tap that settles a story, and the results are
 * read after RunUntilClosed has seen the window go. The later tests swap in their own Story rows,
 * make a save fail, ask for a story that has no row, and try the weighted id lists alone.
 */
using Engine;
using Game.Tests.Config;
using Game.Tests.Harness;
using vx;

namespace Game.Tests.Battle;

/// <summary>The story events between stages: choices that chain stories in one window, and the ways a reward story settles.</summary>
public sealed class StoryWindowTests
{
    // The shipped stories: 1 a choice (to 2 or 3), 2 a book with decline, 3 coins to collect, 4 coins and a tool
    // (take one or both), 5 a loss of coins with decline.
    private static GameHarness Boot(params Dictionary<string, object>[] stories)
    {
        var game = new GameHarness().WithShippedTexts();
        // Replacement rows go in before Start, so the game starts with them in place of the
        // shipped stories; without arguments the shipped table stays.
        if (stories.Length > 0) game.Data.Table("Story", "StoryCfg", stories);
        game.Start();
        game.SkipGuides();
        game.EnterBattle(1, 2);
        return game;
    }

    private static AdventureWindow Open(GameHarness game, int id) =>
        game.OpenShown<AdventureWindow>(AdventureWindow.Path, w => w.ShowStory(id));

    private static bool Shows(GameHarness game, string path) => game.Shows<AdventureWindow>(path);

    /// <summary>
    /// Paths inside the window, given to Tap and Shows, or extended with "/Text" to read a label.
    /// They must stay const, because the InlineData attributes below take them and attribute
    /// arguments have to be compile-time constants.
    /// </summary>
    private const string Yes = "Panel/Buttons/BtnYes", No = "Panel/Buttons/BtnNo", Collect = "Panel/Buttons/BtnCollect",
        Decline = "Panel/Buttons/BtnDecline", One = "Panel/Buttons/BtnOne", All = "Panel/Buttons/BtnTakeAll";

    [Fact]
    public void AChoiceLeadsToTheNextStoryInTheSameWindowAndOnlyTheRewardStorySettles()
    {
        using var game = Boot();
        var hub = DataMgr.Instance;
        var events = game.RecordBattleEvents();
        var window = Open(game, 1);
        Assert.True(Shows(game, "Panel/Group2"));
        Assert.Equal("", game.Text<AdventureWindow>("Panel/Title"));
        Assert.Equal("一位受伤的旅人坐在路边向你求助。", game.Text<AdventureWindow>("Panel/Group2/Text2"));
        Assert.Equal("帮助他", game.Text<AdventureWindow>(Yes + "/Text"));
        Assert.False(Shows(game, Collect));

        // Yes leads from story 1 to story 2, recognised by its second reward and its decline
        // button. The same window object, an empty event list and a lastStoryId still at 0 show
        // that the choice itself settled nothing.
        Assert.True(game.Tap<AdventureWindow>(Yes));
        game.RunFrames(1);
        Assert.Same(window, game.Window<AdventureWindow>());
        Assert.Empty(events);
        Assert.Equal(0, hub.playerData.lastStoryId);
        Assert.True(Shows(game, "Panel/Rewards/Reward2"));
        Assert.True(Shows(game, Decline));
        Assert.False(Shows(game, No));

        // The second tap of the pair must have no effect: a repeated grant or settlement would
        // show as a second skill or a second "GoToNextStage" in the exact lists below.
        Assert.True(game.DoubleTap<AdventureWindow>(Yes));
        Assert.True(game.RunUntilClosed<AdventureWindow>());
        int skill = ConfigMgr.GetConfigById<BookCfg>(1004)!.SkillId;
        Assert.Equal(new[] { skill }, SkillMgr.Instance.equipmentSkills.Select(s => s.id));
        Assert.Equal(new[] { "GoToNextStage" }, events);
        // The value left behind is 4, not the 2 of the story just ended, and it stayed 0 until the
        // reward was taken. It is checked live and in the save, as either could lag behind the
        // other.
        Assert.Equal(4, hub.playerData.lastStoryId);
        Assert.Equal(4, game.SavedPlayer().lastStoryId);
    }

    /// <summary>
    /// The loss is 100: from 50 coins it stops at 0 instead of reaching -50, from 500 it leaves
    /// 400, and declining keeps all 500.
    /// </summary>
    [Theory]
    [InlineData(Yes, 50, 0)]
    [InlineData(Yes, 500, 400)]
    [InlineData(Decline, 500, 500)]
    public void ALossOfCoinsShowsItsSignAndIsTakenOrDeclinedNeverBelowZero(string button, int coins, int after)
    {
        using var game = Boot();
        var hub = DataMgr.Instance;
        hub.coins = coins;
        // A value other than 0 is planted first, so the 0 expected in the save proves that
        // settling this story wrote it, also when the loss is declined.
        hub.playerData.lastStoryId = 9;
        var events = game.RecordBattleEvents();
        Open(game, 5);
        Assert.Equal("-100", game.Text<AdventureWindow>("Panel/Rewards/Reward1/Num"));
        Assert.True(game.Tap<AdventureWindow>(button));
        Assert.True(game.RunUntilClosed<AdventureWindow>());
        Assert.Equal(after, hub.coins);
        Assert.Equal(new[] { "GoToNextStage" }, events);
        var saved = game.SavedPlayer();
        Assert.Equal((0, after), (saved.lastStoryId, saved.coins));
    }

    [Fact]
    public void ACollectStoryGrantsItsCoinsOnce()
    {
        using var game = Boot();
        int coins = DataMgr.Instance.coins;
        Open(game, 3);
        Assert.Equal("+200", game.Text<AdventureWindow>("Panel/Rewards/Reward1/Num"));
        Assert.False(Shows(game, Yes));
        // Two quick taps on a reward of 200: a second grant would leave 400 above the starting
        // coins, which are read beforehand because the test doesn't set them.
        Assert.True(game.DoubleTap<AdventureWindow>(Collect));
        Assert.True(game.RunUntilClosed<AdventureWindow>());
        Assert.Equal(coins + 200, DataMgr.Instance.coins);
        Assert.Equal(4, game.SavedPlayer().lastStoryId);
    }

    /// <summary>
    /// BtnOne takes the first reward alone, 300 coins and no tool; BtnTakeAll adds the tool, seen
    /// as one equipment skill.
    /// </summary>
    [Theory]
    [InlineData(One, 300, 0)]
    [InlineData(All, 300, 1)]
    public void ATwoRewardStoryGivesTheFirstOrBothAndEveryWayOutIsSaved(string button, int gold, int tools)
    {
        using var game = Boot();
        var hub = DataMgr.Instance;
        int coins = hub.coins;
        var events = game.RecordBattleEvents();
        Open(game, 4);
        Assert.True(Shows(game, "Panel/Rewards/GType3/Item1"));
        Assert.True(Shows(game, "Panel/Rewards/GType3/Item2"));
        Assert.False(Shows(game, Yes));
        Assert.True(game.DoubleTap<AdventureWindow>(button));
        Assert.True(game.RunUntilClosed<AdventureWindow>());
        Assert.Equal(coins + gold, hub.coins);
        Assert.Equal(tools, SkillMgr.Instance.equipmentSkills.Count);
        Assert.Equal(new[] { "GoToNextStage" }, events);
        // Either 3 or 5 may follow story 4, so the test accepts both and then compares the save
        // with the live value instead of a fixed number.
        Assert.Contains(hub.playerData.lastStoryId, new[] { 3, 5 });
        var saved = game.SavedPlayer();
        Assert.Equal((hub.playerData.lastStoryId, hub.coins), (saved.lastStoryId, saved.coins));
    }

    [Fact]
    public void AChipRewardGivesThatChipAndAnEnergyRewardIsGrantedWithoutACell()
    {
        // Story 1 pairs a chip with energy and story 2 has a single coin reward. As the checks
        // below show, type 5 with id 1101 adds one to chip item 101, type 6 with "3" adds 3
        // energy, and type 2 with "70" adds 70 coins.
        using var game = Boot(
            TestBuffers.Row(("Id", (short)1), ("StoryType", (short)3), ("RewardType", (short)5), ("RewardId", "1101"),
                ("RewardType1", (short)6), ("RewardId1", "3"), ("AdEffect", (short)1)),
            TestBuffers.Row(("Id", (short)2), ("StoryType", (short)3), ("RewardType", (short)2), ("RewardId", "70"), ("AdEffect", (short)1)));
        var hub = DataMgr.Instance;
        int energy = hub.energy;
        var window = Open(game, 1);
        Assert.True(Shows(game, "Panel/Rewards/GType3/Item1"));
        // The energy reward gets no cell of its own, yet taking all must still grant it, hence the
        // energy check after the window closes.
        Assert.False(Shows(game, "Panel/Rewards/GType3/Item2"));
        Assert.True(game.Tap<AdventureWindow>(All));
        Assert.True(game.RunUntilClosed<AdventureWindow>());
        Assert.Equal(1, hub.equipData.allChipItems[101].count);
        Assert.Equal(energy + 3, hub.energy);

        // Without a second reward, one cell, and taking both takes the first only.
        int coins = hub.coins;
        Open(game, 2);
        Assert.False(Shows(game, "Panel/Rewards/GType3/Item2"));
        Assert.True(game.Tap<AdventureWindow>(All));
        Assert.True(game.RunUntilClosed<AdventureWindow>());
        Assert.Equal(coins + 70, hub.coins);
        Assert.Equal(0, hub.playerData.lastStoryId);
    }

    /// <summary>
    /// A chip story ends in one step of the player and the equipment records: with the player's file unwritable,
    /// the chip does not reach the disk either, so no start can find the chip with the story still ahead of it.
    /// </summary>
    [Fact]
    public void AStorysChipReachesTheDiskOnlyWithTheStoryItEnds()
    {
        using var game = Boot(TestBuffers.Row(("Id", (short)1), ("StoryType", (short)3), ("RewardType", (short)5), ("RewardId", "1101"), ("AdEffect", (short)1)));
        var hub = DataMgr.Instance;
        game.Data.Settle();
        string player = game.Data.FileOf<PlayerData>();
        File.Delete(player);
        BlockedName.Block(player);
        // Blocking the name makes the player's save log an error, so the harness is told to expect
        // it before the story is settled.
        game.ExpectError("could not be set aside");
        try
        {
            Open(game, 1);
            Assert.True(game.Tap<AdventureWindow>(All));
            Assert.True(game.RunUntilClosed<AdventureWindow>());
            // In memory the chip is granted at once; the failed save holds it back from the disk
            // alone.
            Assert.Equal(1, hub.equipData.allChipItems[101].count);
            // False reports the failed save. Waiting here also means that the equipment file is
            // read after the attempt has ended, not while it may still be running.
            Assert.False(hub.WaitForSaves(TestWorld.Patience));
            Assert.False(game.Data.Saved<EquipData>().allChipItems.TryGetValue(101, out var chips) && chips.count > 0, "the chip was saved without its stage");
        }
        finally
        {
            // The wait comes before the name is freed, as a save still in progress could otherwise
            // succeed halfway through the clean-up. Being in finally, both steps run even when an
            // assertion above fails.
            hub.WaitForSaves(TestWorld.Patience);
            BlockedName.Free(player);
        }
        // The disk back, the next save of the two records (one grant, as the failed one was) writes both; a save of
        // the player's alone would leave the equipment file's failure standing until its own next save.
        hub.SaveGrant();
        Assert.Equal(hub.playerData.lastStoryId, game.SavedPlayer().lastStoryId);
        Assert.Equal(1, game.Data.Saved<EquipData>().allChipItems[101].count);
    }

    [Fact]
    public void AStoryWithoutARowIsAnErrorThatLeavesTheWindowAsItWas()
    {
        using var game = Boot();
        var window = Open(game, 1);
        // The lookup has to fail before the window is touched: story 1's button and its label are
        // still there afterwards.
        Assert.Throws<KeyNotFoundException>(() => window.ShowStory(99));
        Assert.True(Shows(game, Yes));
        Assert.Equal("帮助他", game.Text<AdventureWindow>(Yes + "/Text"));
    }

    /// <summary>
    /// The list reads "id,weight;id,weight". An empty text and an entry without a weight both give
    /// 0, "7,100" can give nothing but 7, and when the weights add up to 0, as in "7,0;8,0", the
    /// first id is taken.
    /// </summary>
    [Theory]
    [InlineData("", 0)]
    [InlineData("7", 0)]
    [InlineData("7,100", 7)]
    [InlineData("7,0;8,0", 7)]
    public void AWeightedListGivesItsIdOrTheFirstOrNothing(string list, int id)
    {
        using var game = Boot();
        Assert.Equal(id, AdventureWindow.GetID(list));
    }
}
