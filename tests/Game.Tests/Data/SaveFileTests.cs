using Engine;
using vx;

namespace Game.Tests.Data;

/// <summary>How saves are written and how damaged files are met at start-up.</summary>
public sealed class SaveFileTests : IDisposable
{
    private readonly DataScope scope = new();

    public void Dispose() => scope.Dispose();

    [Fact]
    public void ASaveKeepsTheStateOfTheMomentItWasAskedFor()
    {
        var hub = scope.Boot();
        hub.playerData.coins = 10;
        hub.SaveData(hub.playerData);
        hub.playerData.coins = 20; // changed before the worker has written the file
        hub.playerData.battleCount[1] = 5;
        scope.Settle();

        var saved = scope.Saved<PlayerData>();
        Assert.Equal(10, saved.coins);
        Assert.Empty(saved.battleCount);
    }

    [Fact]
    public void SavesInARowLeaveTheLatestAndKeepThePreviousAsBackup()
    {
        var hub = scope.Boot();
        for (int coins = 1; coins <= 20; coins++)
        {
            hub.playerData.coins = coins;
            hub.SaveData(hub.playerData);
            if (coins == 19) scope.Settle();
        }
        scope.Settle();

        Assert.Equal(20, scope.Saved<PlayerData>().coins);
        Assert.Equal(19, scope.Saved<PlayerData>(SaveFileNames.Backup(scope.FileOf<PlayerData>())).coins);
        Assert.False(File.Exists(SaveFileNames.Temporary(scope.FileOf<PlayerData>())));
    }

    [Fact]
    public void SavingNothingDoesNothing()
    {
        scope.LoadTables();
        DataMgr.Instance.SaveData<PlayerData>(null);
        scope.Settle();
        Assert.False(File.Exists(scope.FileOf<PlayerData>()));
    }

    [Fact]
    public void AFailedSaveIsLoggedAndTheGameGoesOn()
    {
        var hub = scope.Boot();
        // A folder that cannot be moved where the file should be: every write of it fails.
        File.Delete(scope.FileOf<SettingData>());
        File.Delete(SaveFileNames.Backup(scope.FileOf<SettingData>()));
        BlockedName.Block(scope.FileOf<SettingData>());

        hub.settingData.onSound = false;
        hub.SaveData(hub.settingData);
        hub.playerData.coins = 5;
        hub.SaveData(hub.playerData);
        // The wait for the saves knows one of them failed.
        Assert.False(hub.WaitForSaves(TestWorld.Patience));
        BlockedName.Free(scope.FileOf<SettingData>());

        Assert.Contains(scope.Logs.Messages(LogLevel.Error), m => m.StartsWith("[save] could not write", StringComparison.Ordinal) && m.Contains("vx.SettingData.data", StringComparison.Ordinal));
        Assert.False(hub.settingData.onSound); // the record in memory is untouched
        Assert.Equal(5, scope.Saved<PlayerData>().coins); // and other saves still go through
    }

    /// <summary>
    /// What a fresh profile's saves leave in its folder: records asked for alone and with a grant, the worker held
    /// back until the end or let go after each ask.
    /// </summary>
    private static Dictionary<string, byte[]> FilesAfterAsks(bool held)
    {
        using var gate = new ManualResetEventSlim();
        using var run = new DataScope();
        run.LoadTables();
        var hub = DataMgr.Instance;
        if (held) run.BeforeEachWrite((_, _) => gate.Wait(TestWorld.Patience));
        void Ask(Action ask)
        {
            ask();
            if (!held) run.Settle();
        }
        Ask(hub.Init);
        Ask(() => { hub.equipData.skinId = 2; hub.SaveData(hub.equipData); });
        Ask(() => { hub.Ledger.Add("t1"); hub.playerData.coins = 500; hub.SaveGrant(); });
        Ask(() => { hub.playerData.coins = 600; hub.SaveData(hub.playerData); });
        Ask(() => { hub.equipData.skinId = 3; hub.SaveData(hub.equipData); });
        gate.Set();
        run.Settle();
        return Directory.GetFiles(run.Folder).ToDictionary(f => Path.GetFileName(f), File.ReadAllBytes);
    }

    /// <summary>Which files a save writes follows from what was asked, not from how far the worker has got: the backups too.</summary>
    [Fact]
    public void TheSameSavesLeaveTheSameFilesAndBackupsWhateverTheWritersPace()
    {
        var held = FilesAfterAsks(held: true);
        var paced = FilesAfterAsks(held: false);

        Assert.Equal(paced.Keys.Order(StringComparer.Ordinal), held.Keys.Order(StringComparer.Ordinal));
        Assert.Contains(SaveFileNames.Backup(DataMgr.SaveFileName<EquipData>()), held.Keys);
        var differing = held.Keys.Where(name => !held[name].AsSpan().SequenceEqual(paced[name])).ToList();
        Assert.True(differing.Count == 0, "differ: " + string.Join(", ", differing));
    }

    /// <summary>
    /// A grant whose write failed (a full disk) is written whole by the next save of one of its records, and while
    /// writes still fail that save puts nothing on disk: never the player's coins without the ledger's entry.
    /// </summary>
    [Theory]
    [InlineData("player", 5003)]
    [InlineData("equipment", 5001)]
    public void AGrantThatFailedIsWrittenWholeByTheNextSaveOfOneOfItsRecords(string next, int coins)
    {
        var hub = scope.Boot();
        var before = (scope.Saved<PlayerData>().coins, scope.Saved<EquipData>().skinId);
        bool full = true;
        scope.BeforeEachWrite((path, _) =>
        {
            if (full && path.EndsWith(PurchaseLedger.FileName, StringComparison.Ordinal)) throw new IOException("No space left on device");
        });
        bool Granted() => PurchaseLedger.Open(scope.Folder, scope.Clock, playerExisted: true).Contains("t1");
        void SaveNext(int playerCoins)
        {
            hub.playerData.coins = playerCoins;
            if (next == "player") hub.SaveData(hub.playerData);
            else hub.SaveData(hub.equipData);
        }
        hub.Ledger.Add("t1");
        hub.playerData.coins = 5001;
        hub.equipData.skinId = 2;
        var grant = hub.SaveGrant();
        Assert.False(hub.WaitForSaves(TestWorld.Patience));
        Assert.Equal(SaveStatus.Failed, grant.Status);

        SaveNext(5002);
        Assert.False(hub.WaitForSaves(TestWorld.Patience));
        Assert.Equal((before, false), ((scope.Saved<PlayerData>().coins, scope.Saved<EquipData>().skinId), Granted()));

        full = false;
        SaveNext(5003);
        scope.Settle();
        Assert.Equal((coins, 2, true), (scope.Saved<PlayerData>().coins, scope.Saved<EquipData>().skinId, Granted()));
    }

    /// <summary>Opens the gate once a warning containing the text is logged.</summary>
    private sealed class OpenOnWarning(string text, ManualResetEventSlim gate) : ILogSink
    {
        public void Write(LogLevel level, string message)
        {
            if (level == LogLevel.Warning && message.Contains(text, StringComparison.Ordinal)) gate.Set();
        }
    }

    /// <summary>
    /// From here every write waits at the returned gate until the hub, waiting for the saves, warns that it waits on:
    /// a wait that gave up on them would go on before they are written.
    /// </summary>
    private ManualResetEventSlim HoldWritesUntilTheWaitWarns(DataMgr hub)
    {
        var gate = new ManualResetEventSlim();
        hub.QuitWait = TimeSpan.Zero;
        scope.BeforeEachWrite((_, _) => gate.Wait(TestWorld.Patience));
        scope.Runtime.LogSinks.Add(new OpenOnWarning("waiting for", gate));
        return gate;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ClearingARecordRemovesItsFileAndItsBackupAfterTheSavesAskedBefore(bool saveHeld)
    {
        var hub = scope.Boot();
        hub.SaveData(hub.settingData);
        scope.Settle();
        Assert.True(File.Exists(SaveFileNames.Backup(scope.FileOf<SettingData>())));
        using var gate = saveHeld ? HoldWritesUntilTheWaitWarns(hub) : null;
        hub.settingData.onSound = false;
        var asked = hub.SaveData(hub.settingData)!;

        hub.ClearData(hub.settingData);
        var status = asked.Status;
        gate?.Set();
        scope.Settle();

        // The save went first, and the deletion after it: nothing brings the file back.
        Assert.Equal(SaveStatus.Written, status);
        Assert.False(File.Exists(scope.FileOf<SettingData>()));
        Assert.False(File.Exists(SaveFileNames.Backup(scope.FileOf<SettingData>())));
        hub.LoadData(out SettingData? settings);
        Assert.Null(settings);
    }

    /// <summary>
    /// The end of a game while its saves are held (a slow disk) writes them all before the next game starts on the
    /// folder: nothing is lost, and the next start's recovery meets no writer at work beside it.
    /// </summary>
    [Fact]
    public void ARestartWhileSavesAreHeldWritesThemAllBeforeTheNextStart()
    {
        var hub = scope.Boot();
        using var gate = HoldWritesUntilTheWaitWarns(hub);
        hub.settingData.onSound = false;
        hub.SaveData(hub.settingData);
        // A group: its images wait beside their files for their renames.
        hub.playerData.coins = 77;
        hub.SaveGrant();

        scope.Restart();
        Assert.True(gate.IsSet);
        Assert.Empty(Directory.GetFiles(scope.Folder, "*" + SaveFileNames.TemporarySuffix));
        var next = scope.Boot();

        Assert.Equal((false, 77), (next.settingData.onSound, next.playerData.coins));
        Assert.Contains(scope.Logs.Messages(LogLevel.Warning), m => m.Contains("still writing", StringComparison.Ordinal));
        Assert.Empty(scope.Logs.Messages(LogLevel.Error));
    }

    public static TheoryData<string> Damages() => new() { "empty", "truncated", "garbage", "another record" };

    private byte[] Damaged(string damage, byte[] good) => damage switch
    {
        "empty" => Array.Empty<byte>(),
        "truncated" => good[..(good.Length / 2)],
        "garbage" => Enumerable.Range(0, 300).Select(i => (byte)(i * 37 + 11)).ToArray(),
        _ => DataMgr.Serialize(new SettingData { language = 10 }),
    };

    /// <summary>A player with something to recognise in the file and a different thing in its backup.</summary>
    private void TwoGoodImages()
    {
        var hub = scope.Boot();
        hub.playerData.coins = 111;
        hub.SaveData(hub.playerData);
        scope.Settle();
        hub.playerData.coins = 222;
        hub.SaveData(hub.playerData);
        scope.Restart();
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void ADamagedFileIsSetAsideAndTheBackupIsLoaded(string damage)
    {
        TwoGoodImages();
        var path = scope.FileOf<PlayerData>();
        File.WriteAllBytes(path, Damaged(damage, File.ReadAllBytes(path)));

        var hub = scope.Boot();

        Assert.Equal(111, hub.playerData.coins);
        var aside = Directory.GetFiles(scope.Folder, "vx.PlayerData.data.*.bad");
        Assert.Equal("vx.PlayerData.data.20240310-040000.bad", Path.GetFileName(Assert.Single(aside)));
        Assert.Contains(scope.Logs.Messages(LogLevel.Warning), m => m.Contains("could not be read", StringComparison.Ordinal) && m.Contains("set aside as", StringComparison.Ordinal));
        Assert.Contains(scope.Logs.Messages(LogLevel.Warning), m => m.Contains("from its backup", StringComparison.Ordinal));
        Assert.Equal(111, scope.Saved<PlayerData>().coins); // written again whole at start-up
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void WithNoGoodBackupANewRecordIsMadeAndEverythingUnreadableKept(string damage)
    {
        TwoGoodImages();
        var path = scope.FileOf<PlayerData>();
        var good = File.ReadAllBytes(path);
        File.WriteAllBytes(path, Damaged(damage, good));
        File.WriteAllBytes(SaveFileNames.Backup(path), Damaged(damage, good));

        var hub = scope.Boot();

        Assert.Equal(1, hub.playerData.enterGame);
        Assert.Equal(Tuning.INIT_MONEY.IntOrZero(), hub.playerData.coins);
        Assert.Equal(2, Directory.GetFiles(scope.Folder, "vx.PlayerData.data*.bad").Length);
        Assert.Contains(scope.Logs.Messages(LogLevel.Warning), m => m.Contains("nothing readable left of", StringComparison.Ordinal) && m.Contains("vx.PlayerData.data", StringComparison.Ordinal));
        Assert.Equal(1, scope.Saved<PlayerData>().enterGame);
    }

    [Fact]
    public void ADamagedSettingsFileCostsNothingElse()
    {
        TwoGoodImages();
        File.WriteAllBytes(scope.FileOf<SettingData>(), new byte[] { 0, 1, 2 });
        File.Delete(SaveFileNames.Backup(scope.FileOf<SettingData>()));

        var hub = scope.Boot();

        Assert.Equal(222, hub.playerData.coins);
        Assert.Equal(2, hub.playerData.enterGame);
        Assert.Equal(6, hub.settingData.language);
        Assert.Single(Directory.GetFiles(scope.Folder, "vx.SettingData.data.*.bad"));
        Assert.Empty(Directory.GetFiles(scope.Folder, "vx.PlayerData.data.*.bad"));
    }

    [Fact]
    public void ADamagedPlayerFileCostsNotTheSettingsNorTheEquipment()
    {
        var hub = scope.Boot();
        hub.settingData.language = 10;
        hub.equipData.skinId = 2;
        hub.SaveData(hub.settingData);
        hub.SaveData(hub.equipData);
        scope.Restart();
        File.WriteAllBytes(scope.FileOf<PlayerData>(), new byte[] { 0, 1, 2 });
        File.Delete(SaveFileNames.Backup(scope.FileOf<PlayerData>()));

        hub = scope.Boot();

        Assert.Equal(10, hub.settingData.language);
        Assert.Equal(2, hub.equipData.skinId);
        Assert.Equal(1, hub.playerData.enterGame);
    }

    [Fact]
    public void AMissingStartingValueStopsStartUpWithoutTouchingTheFiles()
    {
        TwoGoodImages();
        var before = File.ReadAllBytes(scope.FileOf<PlayerData>());
        scope.Restart();
        scope.SetTuning("INIT_MONEY", null);
        scope.LoadTables();

        Assert.Throws<KeyNotFoundException>(() => DataMgr.Instance.Init());
        scope.Settle();

        Assert.Empty(Directory.GetFiles(scope.Folder, "*.bad"));
        Assert.Equal(before, File.ReadAllBytes(scope.FileOf<PlayerData>()));
    }

    /// <summary>
    /// A few hundred cut and bit-flipped player files: start-up never fails, always ends with a player record,
    /// and the log tells whether the file was read or set aside.
    /// </summary>
    [Fact]
    public void MutatedPlayerFilesNeverBreakStartUp()
    {
        var hub = scope.Boot();
        var player = hub.playerData;
        player.coins = 123456;
        player.taskCollectTime[1] = scope.Clock.Now;
        player.rankNpc[101] = new List<int> { 1, 2, 3 };
        player.skillWeapIds.Add(4);
        player.mName = "name";
        var good = DataMgr.Serialize(player);
        var random = new Random(1234);
        var path = scope.FileOf<PlayerData>();
        int loaded = 0, setAside = 0;

        for (int round = 0; round < 300; round++)
        {
            scope.Restart();
            foreach (var file in Directory.GetFiles(scope.Folder, "vx.PlayerData.data*")) File.Delete(file);
            var bytes = (byte[])good.Clone();
            if (round % 3 == 0)
            {
                bytes = bytes[..random.Next(bytes.Length)];
            }
            else
            {
                for (int flips = 1 + random.Next(3); flips > 0; flips--)
                {
                    int at = random.Next(bytes.Length);
                    bytes[at] ^= (byte)(1 << random.Next(8));
                }
            }
            File.WriteAllBytes(path, bytes);
            scope.Logs.Clear();

            var record = scope.Boot().playerData;

            Assert.IsType<PlayerData>(record);
            Assert.NotNull(record.battleCount);
            Assert.NotNull(record.signTotalRewrardState);
            bool wasRead = scope.Logs.Entries.Any(e => e.Message == $"[save] loaded {path}");
            bool wasSetAside = scope.Logs.Entries.Any(e => e.Message.StartsWith($"[save] {path} could not be read", StringComparison.Ordinal))
                && scope.Logs.Entries.Any(e => e.Message == $"[save] nothing readable left of {path}; a new record is made");
            Assert.True(wasRead ^ wasSetAside, $"round {round}: the log does not say what became of the file");
            if (wasRead) loaded++;
            else
            {
                setAside++;
                Assert.Equal(1, record.enterGame);
            }
            Assert.DoesNotContain(scope.Logs.Messages(LogLevel.Error), m => !m.StartsWith("[save]", StringComparison.Ordinal));
        }
        Assert.True(setAside > 100, $"{setAside} set aside");
        Assert.True(loaded > 0, $"{loaded} loaded");
    }

    /// <summary>A whole stream whose player record has none of its members: read, but never silently as a new player.</summary>
    [Fact]
    public void ARecordLackingMembersOfItsLayoutIsLoggedAsSuch()
    {
        Directory.CreateDirectory(scope.Folder);
        File.WriteAllBytes(scope.FileOf<PlayerData>(), StreamWithoutMembers(typeof(PlayerData).FullName!));
        scope.Boot();
        Assert.Contains(scope.Logs.Messages(LogLevel.Warning), m => m.Contains("vx.PlayerData.data: the record lacks 104 of the 104 members of vx.PlayerData", StringComparison.Ordinal));

        // A whole record says nothing.
        scope.Restart();
        scope.Logs.Clear();
        scope.Boot();
        Assert.DoesNotContain(scope.Logs.Messages(LogLevel.Warning), m => m.Contains("the record lacks", StringComparison.Ordinal));
    }

    /// <summary>Header, library, a class record of <paramref name="className"/> with no members, end.</summary>
    private static byte[] StreamWithoutMembers(string className)
    {
        var b = new MemoryStream();
        var w = new BinaryWriter(b);
        w.Write((byte)0); w.Write(1); w.Write(-1); w.Write(1); w.Write(0);
        w.Write((byte)12); w.Write(2); w.Write(DataMgr.RecordLibrary);
        w.Write((byte)5); w.Write(1); w.Write(className); w.Write(0); w.Write(2);
        w.Write((byte)11);
        return b.ToArray();
    }
}
