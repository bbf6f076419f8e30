/*
 * Boots the game on its shipped talents and checks training through the real page, the TrainDM
 * module behind it and the hero of the next battle. Most page tests start from BootTrain, open
 * TrainView, act on its rows by taps or direct calls, and compare row texts with the hub's coins,
 * contribution and levels. The affordability test needs no page and uses a DataScope with TrainDM
 * alone. Baselines such as HP, attack and coins have to be read before the action they are
 * compared with. Hub state is mostly read and changed through game.Read and game.Do.
 */
using Engine;
using Game.Tests.Harness;
using vx;
using static Game.Tests.Lobby.TaskPageTests;

namespace Game.Tests.Lobby;

/// <summary>The training page on the shipped talents: learnt, levelled to the maximum, and the next battle's hero stronger by exactly that.</summary>
public sealed class TrainPageTests
{
    /// <summary>
    /// Completes new-user steps 8 and 24 and sets both currencies after the boot, so the amounts a
    /// test asks for are exactly what it starts with. The caller owns the returned harness and
    /// disposes it.
    /// </summary>
    private static GameHarness BootTrain(int maxChapter, int coins, int contribution)
    {
        var game = Boot(maxChapter);
        game.Do(() =>
        {
            var hub = DataMgr.Instance;
            foreach (int step in new[] { 8, 24 }) hub.CompleteNewUser(step);
            hub.coins = coins;
            hub.contribution = contribution;
        });
        return game;
    }

    [Fact]
    public void TalentsLearntAndLevelledToTheMaximumMakeTheNextBattlesHeroStrongerByTheirValues()
    {
        using var game = BootTrain(1, 10_000_000, 100);
        var hub = game.Read(() => DataMgr.Instance);
        // Taken before any training, so the final comparison isolates what the two talents add.
        int hpBefore = game.Read(() => hub.finalHp), atkBefore = game.Read(() => hub.finalAttack);
        // With any percent bonus from equipment the flat +525 and +20 would be scaled, and the
        // exact sums at the end would not hold.
        Assert.Equal(0, game.Read(() => hub.equipData.propAddHpPercent + hub.equipData.propAddAttackPercent));
        var page = Page<TrainView>(game, TrainView.Path);
        var hpRow = page.items[0];                  // talent 1: 50 HP, +25 a level, 20 levels
        var atkRow = page.items[1];                 // talent 2: 10 attack, +5 a level
        Assert.Equal(4, page.items.Count(i => i.Node.ActiveSelf));   // talents 3 and 4 open at chapters 2 and 3: listed, locked
        Assert.True(page.items[2].lockBtn!.Node.ActiveSelf);
        Assert.Equal("通关第1章后开启", page.items[2].lockT!.Text);
        Assert.Equal("生命 +50", hpRow.hpT!.Text);   // level 0 shows the first level's bonus
        Assert.Equal("10", hpRow.numT!.Text);

        // Learning is paid in contribution, 10 of the 100; from level 1 on the row shows a coin
        // price instead.
        Tap(game, hpRow.btnLeran);
        Assert.Equal(90, hub.contribution);
        Assert.Equal("Lv 1/20", hpRow.lvlT!.Text);
        Assert.Equal("200", hpRow.numT!.Text);
        Assert.Equal("生命 +50（+25）", hpRow.hpT!.Text);
        // Read after the learning tap, so the difference at the end is the price of the 19
        // level-ups alone.
        int coins = hub.coins, paid = 0;
        for (int level = 1; level < 20; level++)
        {
            // The price of going from level to level + 1: 200 at level 1, 300 at level 2, 500 at
            // level 3, up to 17,300 at level 19. The 19 steps total 117,800 coins, well within the
            // 10,000,000 granted. The product of two neighbouring numbers is even, so the integer
            // division loses nothing.
            paid += 200 + 100 * level * (level - 1) / 2;
            Tap(game, hpRow.btn);
        }
        Assert.Equal(coins - paid, hub.coins);
        Assert.Equal("Lv 20/20", hpRow.lvlT!.Text);
        Assert.True(hpRow.max!.ActiveSelf);
        Assert.False(hpRow.normal!.ActiveSelf);
        // At the maximum neither a stray tap nor a video raises or charges.
        game.Do(() => { page.OnClickLevelUp(0); page.videoIndex = 0; page.OnVideoComplete(); });
        Assert.Equal(20, game.Read(() => hub.trainData.GetLevel(1)));
        Assert.Equal(coins - paid, hub.coins);

        Tap(game, atkRow.btnLeran);
        Tap(game, atkRow.btn);
        Tap(game, atkRow.btn);                        // level 3: 10 + 5 + 5
        // The page totals count the learnt level too: 50 + 19 * 25 = 525.
        Assert.Equal("生命 +525", game.Read(() => page.hpT!.Text));
        Assert.Equal("攻击 +20", game.Read(() => page.atkT!.Text));

        Assert.True(game.StartBattle(1));
        var hero = game.Battle!.hero!;
        // The hero's stats are not there at once after the start, so up to 300 frames are run
        // until its HP is set.
        Assert.True(game.RunUntil(() => hero.basicHP > 0, 300));
        // The hero's HP includes the current pet's HP, which is taken off to leave only the
        // training gain.
        Assert.Equal(hpBefore + 525, hero.basicHP - game.Read(() => hub.GetDataModule<MergeDM>().GetCurPetHP()));
        Assert.Equal(atkBefore + 20, hero.basicAtk);
    }

    /// <summary>
    /// One talent at level 1, whose next level costs 200, tried on both sides of that price.
    /// </summary>
    [Theory]
    [InlineData(200, true)]    // coins exactly the cost
    [InlineData(199, false)]
    public void ALevelIsAffordableWithExactlyItsCost(int coins, bool enough)
    {
        using var scope = new DataScope();
        var hub = scope.Boot();
        hub.playerData.maxChapter = 1;
        hub.playerData.trainGrade[1] = 1;
        hub.coins = coins;
        // Without contribution no unlearnt talent can be learnt, so HasTrainUpgrade depends on
        // talent 1 only.
        hub.contribution = 0;
        var train = hub.GetDataModule<TrainDM>();
        Assert.Equal(enough, train.IsEnough(train.dataList[0]));
        Assert.Equal(enough, train.HasTrainUpgrade());
        hub.playerData.trainGrade[1] = 20;
        Assert.False(train.HasTrainUpgrade());           // a talent at its maximum lights no dot
    }

    [Fact]
    public void EachVideoOfferCoolsDownFromItsOwnShowing()
    {
        using var game = BootTrain(5, 0, 0);
        // The page is opened before the offer settings are overwritten, so that loading the
        // shipped tuning cannot replace the test's values.
        var page = Page<TrainView>(game, TrainView.Path);
        var train = game.Read(() => DataMgr.Instance.trainData);
        (train.v1UnlockChapter, train.v1Power, train.v1CD) = (1, 100, 10);
        (train.v2UnlockChapter, train.v2Power, train.v2CD) = (1, 100, 30);
        // Longer than either rest (10 s and 30 s), so both offers start out available.
        game.RunSeconds(31);
        var row = page.items[0];
        game.Do(() => row.RandVideo(false));
        Assert.Equal(1, row.videoType);               // the first choice when the next level is not affordable
        game.Do(() => row.RandVideo(false));
        Assert.Equal(2, row.videoType);               // type 1 rests; type 2 has not been shown yet
        // 11 s end the 10 s rest of type 1, while type 2 still has about 19 s of its 30 s to go.
        game.RunSeconds(11);
        game.Do(() => row.RandVideo(false));
        Assert.Equal(1, row.videoType);               // type 1's rest counts from its own showing, not type 2's
        game.Do(() => row.RandVideo(false));
        Assert.Equal(0, row.videoType);               // both rest
        game.Do(() => row.RandVideo(true));
        Assert.Equal(0, row.videoType);
    }

    [Fact]
    public void TheOfferSettingsAreReadFromTheShippedTuningInPercentAndSeconds()
    {
        using var game = BootTrain(1, 0, 0);
        Page<TrainView>(game, TrainView.Path);
        var train = game.Read(() => DataMgr.Instance.trainData);
        // Type 1 opens at chapter 2 with 30 percent and rests ten minutes; type 2 opens at chapter
        // 3 with 20 percent and rests twenty.
        Assert.Equal((2f, 30f, 600f), (train.v1UnlockChapter, train.v1Power, train.v1CD));
        Assert.Equal((3f, 20f, 1200f), (train.v2UnlockChapter, train.v2Power, train.v2CD));
    }

    [Fact]
    public void ATypeTwoOfferTakesThePlaceOfTheCoinButtonAndItsVideoGivesALevel()
    {
        using var game = BootTrain(1, 10_000, 0);
        game.Host.VideoReady = true;
        game.Do(() => DataMgr.Instance.playerData.trainGrade[2] = 3);
        var page = Page<TrainView>(game, TrainView.Path);
        var row = page.items[1];
        Assert.True(row.btn!.Node.ActiveSelf);
        // The type is set by hand to avoid the random roll; the buttons follow only once
        // SetItemInfo has redrawn the row.
        row.videoType = 2;
        game.Do(() => page.SetItemInfo(row, page.data[1]));
        Assert.False(row.btn.Node.ActiveSelf);
        Assert.True(row.btnVideo!.Node.ActiveSelf);
        Assert.Equal(KDVPoints.ADTrigger.train_2, row.GetTrigger());
        // Read just before the tap, so an unchanged amount afterwards shows that the level came
        // from the video and not from coins.
        int coins = game.Read(() => DataMgr.Instance.coins);
        Tap(game, row.btnVideo);
        WatchVideo(game);
        Assert.Equal(4, game.Read(() => DataMgr.Instance.trainData.GetLevel(2)));
        Assert.Equal(coins, game.Read(() => DataMgr.Instance.coins));   // free
    }
}
