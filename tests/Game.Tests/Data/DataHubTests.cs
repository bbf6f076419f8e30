/*
 * Checks how DataMgr starts up, keeps its three records on disk, measures the time away and makes
 * and ticks its data modules. A test gets its own DataScope with a clock, captured logs and a save
 * folder; Boot gives the hub, and Restart followed by another Boot reads back what the first run
 * wrote. Saved reads a record from its file, so memory and disk can be compared. After a pause or
 * resume, Settle has to come before the file is read, while quitting and start-up need no such
 * wait.
 */
using Engine;
using vx;

namespace Game.Tests.Data;

/// <summary>Start-up, the data modules and the time spent away.</summary>
public sealed class DataHubTests : IDisposable
{
    private readonly DataScope scope = new();

    public void Dispose() => scope.Dispose();

    [Fact]
    public void AFirstStartWritesTheThreeRecords()
    {
        var hub = scope.Boot();

        Assert.Equal(1, hub.playerData.enterGame);
        Assert.Equal(0, hub.playerData.battleState);
        Assert.Equal(Language.GetSystemLanguage(), hub.settingData.language);
        Assert.Equal(1, hub.equipData.skinId);
        foreach (var name in new[] { "vx.SettingData.data", "vx.PlayerData.data", "vx.EquipData.data" })
            Assert.True(File.Exists(Path.Combine(scope.Folder, name)), name);

        var player = scope.Saved<PlayerData>();
        Assert.Equal(1, player.enterGame);
        Assert.Equal(0, player.battleState);
        Assert.Equal(scope.Clock.UtcNow, player.leaveTime);
        Assert.Equal(6, scope.Saved<SettingData>().language);
        // A new equipment record gets one chip stack for each equipment row, so the saved stacks
        // must match the row count of the table.
        Assert.Equal(ConfigMgr.GetConfigCount<EquipmentCfg>(), scope.Saved<EquipData>().allChipItems.Count);
        // A missing save file is normal on a first start: it is logged with its path, but nothing
        // may reach the error level.
        Assert.Empty(scope.Logs.Messages(LogLevel.Error));
        Assert.Contains(scope.Logs.Entries, e => e.Message.StartsWith("[save] no save file", StringComparison.Ordinal) && e.Message.EndsWith("vx.PlayerData.data; a new record is made", StringComparison.Ordinal));
    }

    [Fact]
    public void EachStartCountsOneMoreAndKeepsWhatWasSaved()
    {
        var hub = scope.Boot();
        hub.playerData.coins = 4321;
        hub.settingData.onMusic = false;
        // Each record has its own file, so both changed records are saved separately before the
        // restart; a change left in memory would be lost.
        hub.SaveData(hub.playerData);
        hub.SaveData(hub.settingData);
        scope.Restart();

        hub = scope.Boot();
        Assert.Equal(2, hub.playerData.enterGame);
        Assert.Equal(4321, hub.playerData.coins);
        Assert.False(hub.settingData.onMusic);
        // The test makes no save after the second start, so the 2 in the file shows that start-up
        // writes the raised count itself.
        Assert.Equal(2, scope.Saved<PlayerData>().enterGame);
    }

    /// <summary>
    /// Only battleState 1 counts as a running battle. With 0 or 2 the next start puts the state
    /// back to 0, the stage to 1 and maxHP to 0 and empties the three skill collections; with 1 the
    /// saved values all survive.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void TheBattleRecordIsKeptOnlyForARunningBattle(int battleState, bool kept)
    {
        var hub = scope.Boot();
        var player = hub.playerData;
        player.battleState = battleState;
        player.stage = 4;
        player.maxHP = 900;
        player.skillIds[12] = 3;
        player.skillIds_left[12] = 1;
        player.skillWeapIds.Add(2);
        hub.SaveData(player);
        scope.Restart();

        player = scope.Boot().playerData;
        var saved = scope.Saved<PlayerData>();
        // The same checks run on the record in memory and on the one in the file, so a reset that
        // was never written back fails on the second pass.
        foreach (var record in new[] { player, saved })
        {
            Assert.Equal(kept ? 1 : 0, record.battleState);
            Assert.Equal(kept ? 4 : 1, record.stage);
            Assert.Equal(kept ? 900 : 0, record.maxHP);
            Assert.Equal(kept ? 1 : 0, record.skillIds.Count);
            Assert.Equal(kept ? 1 : 0, record.skillIds_left.Count);
            Assert.Equal(kept ? 1 : 0, record.skillWeapIds.Count);
        }
    }

    /// <summary>A record that is due for every timed activity, so each one shows the seconds it was handed.</summary>
    internal static void DueEverywhere(PlayerData player)
    {
        player.maxChapter = 4; // the shop and the ranking count only from the activity page's chapter on
        player.taskState[1] = (int)TaskDM.TaskState.Timing;
        // The task, shop and rank countdowns are longer than the 10800 seconds the tests spend
        // away. None of them runs out, and what is left is the start value minus the seconds
        // handed over, for example 20000 - 10800 = 9200.
        player.taskTimer[1] = 20000;
        // Empty energy leaves room for the refill, with 100 seconds still to run in the current
        // interval.
        player.energy = 0;
        player.leftEnergyTime = 100;
        player.shopFieldRefreshLeftTime = 14000;
        player.rankLeftTime = 500000;
    }

    [Fact]
    public void TimeAwayOnResumeReachesTheActivitiesInOrder()
    {
        var hub = scope.Boot();
        DueEverywhere(hub.playerData);
        scope.Clock.Advance(TimeSpan.FromHours(3));
        // Recording begins after Boot, so the list holds only what the resume raises, in the order
        // it is raised.
        var events = scope.Record(ET.RefreshTaskIDTimer, ET.RefreshEnergyTiming, ET.RefreshShopRefreshTiming, ET.RefreshGiftRefreshTiming, ET.RefreshRankRefreshTiming);

        hub.OnApplicationPause(false);
        scope.Settle();

        // The energy countdown below still reads 100 because 10800 seconds are a whole number of
        // 300-second intervals and leave no remainder.
        Assert.Equal(10800, hub.leaveTime);
        // Task, energy, shop, gift (switched off: it counts nothing and says nothing), rank.
        Assert.Equal(new (ET, int?)[]
        {
            (ET.RefreshTaskIDTimer, 20000 - 10800),
            (ET.RefreshEnergyTiming, 100),
            (ET.RefreshShopRefreshTiming, 14000 - 10800),
            (ET.RefreshRankRefreshTiming, 500000 - 10800),
        }, events);
        Assert.Equal(Tuning.MAX_ENERGY.Int(), hub.playerData.energy); // 36 whole intervals of 300 s, capped at the maximum
        Assert.Equal(scope.Clock.UtcNow, hub.playerData.leaveTime);
        Assert.Equal(scope.Clock.UtcNow, scope.Saved<PlayerData>().leaveTime);
    }

    [Fact]
    public void TimeAwayWhileClosedIsCountedAtStartUp()
    {
        var hub = scope.Boot();
        DueEverywhere(hub.playerData);
        // The pause stamps and saves the leave time before the clock moves, so the second Boot has
        // to take the start of the three hours from the file.
        hub.OnApplicationPause(true);
        scope.Restart();
        scope.Clock.Advance(TimeSpan.FromHours(3));

        hub = scope.Boot();
        Assert.Equal(10800, hub.leaveTime);
        Assert.Equal(20000 - 10800, hub.playerData.taskTimer[1]);
        Assert.Equal(14000 - 10800, hub.playerData.shopFieldRefreshLeftTime);
        Assert.Equal(500000 - 10800, hub.playerData.rankLeftTime);
    }

    /// <summary>One hour ahead of UTC, two in summer; summer time starts on 31 March at 02:00 local time.</summary>
    internal static TimeZoneInfo SummerZone()
    {
        // CreateFixedDateRule accepts only a time of day, carried by the date 1 January of year 1;
        // the month and day follow as separate arguments. A zone built here gives the same offsets
        // whatever time zone data the machine has.
        var rule = TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(new DateTime(2020, 1, 1), new DateTime(2030, 12, 31), TimeSpan.FromHours(1),
            TimeZoneInfo.TransitionTime.CreateFixedDateRule(new DateTime(1, 1, 1, 2, 0, 0), 3, 31),
            TimeZoneInfo.TransitionTime.CreateFixedDateRule(new DateTime(1, 1, 1, 3, 0, 0), 10, 27));
        return TimeZoneInfo.CreateCustomTimeZone("Test/Summer", TimeSpan.FromHours(1), "Test", "Test", "Test Summer", [rule]);
    }

    /// <summary>
    /// The closed case is measured by the next Boot, the other by the resume. Both leave at 00:30
    /// UTC and return at 01:30 UTC, so the span must be 3600 seconds; a difference of local times
    /// would give 7200.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TimeAwayAcrossADaylightSavingChangeIsTheRealSpan(bool closed)
    {
        scope.Clock.Zone = SummerZone();
        scope.Clock.UtcNow = new DateTime(2024, 3, 31, 0, 30, 0, DateTimeKind.Utc); // 01:30 local
        var hub = scope.Boot();
        DueEverywhere(hub.playerData);
        hub.OnApplicationPause(true);
        scope.Settle();
        if (closed) scope.Restart();
        scope.Clock.Advance(TimeSpan.FromHours(1)); // 03:30 local: two hours on the wall, one really
        Assert.Equal(new DateTime(2024, 3, 31, 3, 30, 0), DateTime.SpecifyKind(scope.Clock.Now, DateTimeKind.Unspecified));

        if (closed) hub = scope.Boot();
        else hub.OnApplicationPause(false);

        Assert.Equal(3600, hub.leaveTime);
        if (!closed) Assert.Equal(20000 - 3600, hub.playerData.taskTimer[1]);
        scope.Settle();
        // The file keeps the UTC moment.
        var saved = scope.Saved<PlayerData>().leaveTime;
        // DateTime equality compares ticks and ignores the kind, so the kind is compared as a
        // second value.
        Assert.Equal((new DateTime(2024, 3, 31, 1, 30, 0), DateTimeKind.Utc), (saved, saved.Kind));
    }

    /// <summary>
    /// 1825 days puts the leave about five years back, -1825 about five years ahead. Either span is
    /// too long to be counted: no activity raises an event and the task countdown stays at 20000.
    /// </summary>
    [Theory]
    [InlineData(5 * 365)]
    [InlineData(-5 * 365)]
    public void ALeaveTimeYearsAwayHandsNothingOnAndOnlyAnEarlierOneIsReplaced(int days)
    {
        var hub = scope.Boot();
        DueEverywhere(hub.playerData);
        hub.playerData.leaveTime = scope.Clock.Now.AddDays(-days);
        var events = scope.Record(ET.RefreshTaskIDTimer, ET.RefreshEnergyTiming, ET.RefreshShopRefreshTiming, ET.RefreshRankRefreshTiming);

        hub.OnApplicationPause(false);
        scope.Settle();

        Assert.Empty(events);
        Assert.Equal(20000, hub.playerData.taskTimer[1]);
        // A leave years ahead is kept, so that the clock set back that far earns nothing once it is forward again.
        var stamped = days < 0 ? scope.Clock.UtcNow.AddDays(-days) : scope.Clock.UtcNow;
        Assert.Equal(stamped, hub.playerData.leaveTime);
        Assert.Equal(stamped, scope.Saved<PlayerData>().leaveTime);
    }

    [Fact]
    public void AClockSetBackCountsAsNoTimeAway()
    {
        var hub = scope.Boot();
        // No pause comes before the clock moves, so the leave time in force is the one start-up
        // stamped, which is this moment.
        var left = scope.Clock.UtcNow;
        DueEverywhere(hub.playerData);
        scope.Clock.Advance(TimeSpan.FromHours(-2));
        var events = scope.Record(ET.RefreshTaskIDTimer, ET.RefreshEnergyTiming, ET.RefreshShopRefreshTiming, ET.RefreshRankRefreshTiming);

        hub.OnApplicationPause(false);

        // The measured span keeps its sign here; only the number handed to the activities is
        // raised to 0. Unlike a gap of years, the activities are still called and report their
        // unchanged countdowns.
        Assert.Equal(-7200, hub.leaveTime);
        // Handed 0 seconds: nothing counts down, and no countdown grows.
        Assert.Equal(new (ET, int?)[]
        {
            (ET.RefreshTaskIDTimer, 20000),
            (ET.RefreshEnergyTiming, 100),
            (ET.RefreshShopRefreshTiming, 14000),
            (ET.RefreshRankRefreshTiming, 500000),
        }, events);
        Assert.Equal(0, hub.playerData.energy);
        // The leave time does not move back, so the span up to it is not counted again once the clock is forward.
        Assert.Equal(left, hub.playerData.leaveTime);
    }

    /// <summary>
    /// The measured long is held within 0 and int.MaxValue before it becomes an int. The last case
    /// does not fit in an int and has to stop at the upper limit.
    /// </summary>
    [Theory]
    [InlineData(-7200L, 0)]
    [InlineData(0L, 0)]
    [InlineData(10800L, 10800)]
    [InlineData(5L * int.MaxValue, int.MaxValue)]
    public void TheSecondsHandedOnAreNeverNegative(long measured, int handed) =>
        Assert.Equal(handed, DataMgr.AwaySeconds(measured));

    [Fact]
    public void APauseCreatesTheTaskAndShopModulesAndSaves()
    {
        // A first start never stored a leave time, so start-up hands no time away and creates no activity module.
        var hub = scope.Boot();
        Assert.Equal(new[] { typeof(TrainDM) }, hub.mDMdic.Keys);
        // Moving the clock makes the new stamp differ from the one written at start-up, so the
        // check on the file cannot pass on the old value.
        scope.Clock.Advance(TimeSpan.FromMinutes(5));

        hub.OnApplicationPause(true);
        scope.Settle();

        // The order matters: the pause asks for the task module before the shop module, and
        // modules are later updated in the order they were made.
        Assert.Equal(new[] { typeof(TrainDM), typeof(TaskDM), typeof(ShopDM) }, hub.mDMdic.Keys);
        Assert.Equal(scope.Clock.UtcNow, scope.Saved<PlayerData>().leaveTime);
    }

    [Fact]
    public void QuittingWaitsForTheLastSave()
    {
        var hub = scope.Boot();
        scope.Clock.Advance(TimeSpan.FromMinutes(7));
        hub.playerData.coins = 77;

        // There is no Settle after this call, so the file must be complete by the time
        // OnApplicationQuit returns.
        hub.OnApplicationQuit();

        var saved = scope.Saved<PlayerData>();
        Assert.Equal(77, saved.coins);
        Assert.Equal(scope.Clock.UtcNow, saved.leaveTime);
    }

    [Fact]
    public void WithoutAPlayerRecordTheTimeAwayIsOnlyLogged()
    {
        // Only the tables are loaded and Boot is not run, so there is no player record. Both
        // directions of CheckQuitTime must then log and return without making a module or a file.
        scope.LoadTables();
        var hub = DataMgr.Instance;
        hub.CheckQuitTime(false);
        hub.CheckQuitTime(true);

        Assert.Equal(2, scope.Logs.Entries.Count(e => e.Message == "[zt] CheckQuitTime playerData is null!!!"));
        Assert.Empty(hub.mDMdic);
        Assert.False(File.Exists(scope.FileOf<PlayerData>()));
    }

    private sealed class CountingModule : DataModule
    {
        /// <summary>
        /// Static, so both module classes write to one list and their relative order shows. It
        /// outlives a single test, which is why the test clears it first.
        /// </summary>
        public static readonly List<string> Calls = new();
        public int inits;

        public override void Init()
        {
            base.Init();
            inits++;
            Calls.Add("init " + GetType().Name);
        }

        public override void Update() => Calls.Add("update " + GetType().Name);
    }

    /// <summary>
    /// Has no Init of its own, so its creation leaves no entry and the expected list begins with
    /// the init of CountingModule.
    /// </summary>
    private sealed class FirstModule : DataModule
    {
        public override void Update() => CountingModule.Calls.Add("update " + nameof(FirstModule));
    }

    [Fact]
    public void AModuleIsMadeOnceOnItsFirstRequestAndUpdatedInCreationOrder()
    {
        var hub = scope.Boot();
        CountingModule.Calls.Clear();

        // The second round of requests comes in the reverse order and must return the same objects
        // without another Init. The updates still follow the first requests: FirstModule, then
        // CountingModule.
        var first = hub.GetDataModule<FirstModule>();
        var counting = hub.GetDataModule<CountingModule>();
        Assert.Same(counting, hub.GetDataModule<CountingModule>());
        Assert.Same(first, hub.GetDataModule<FirstModule>());
        Assert.Equal(1, counting.inits);
        Assert.Same(hub, counting.dMgr);
        Assert.Same(hub.playerData, counting.playerData);

        hub.Update();
        hub.Update();
        Assert.Equal(new[] { "init CountingModule", "update FirstModule", "update CountingModule", "update FirstModule", "update CountingModule" }, CountingModule.Calls);
    }

    [Fact]
    public void TheModulesTickOncePerSecondOfGameTime()
    {
        var hub = scope.Boot();
        hub.playerData.energy = 0;
        hub.playerData.leftEnergyTime = 3;
        // A first start makes only TrainDM, so this request is what brings the energy module into
        // the update loop.
        var energy = hub.GetDataModule<EnergyDM>();
        var events = scope.Record(ET.RefreshEnergyTiming);
        var rt = Runtime.Current;

        // 60 frames a second; the first update ticks at once, then one tick per second.
        for (int frame = 0; frame < 60 * 3 + 30; frame++)
        {
            rt.Step();
            hub.Update();
        }
        // The 210 frames cover 3.5 seconds and so hold four ticks; the spare half second keeps
        // rounding of the frame time from changing that number. The ticks take 3 to 2, 1 and 0,
        // and the fourth adds one energy and starts the next 300 seconds at 299.
        Assert.Equal(new (ET, int?)[] { (ET.RefreshEnergyTiming, 2), (ET.RefreshEnergyTiming, 1), (ET.RefreshEnergyTiming, 0), (ET.RefreshEnergyTiming, 299) }, events);
        Assert.Equal(1, hub.playerData.energy);
        Assert.Equal(Tuning.MAX_ENERGY.Int(), energy.maxEnergy);
    }
}
