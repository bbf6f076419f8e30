using Engine;
using vx;

/// <summary>
/// Two games in one process are two independent games: stepped in turn on one thread, each leaves the same trace
/// (log lines, events, saved files) as when it runs alone, and the seeds really make the two differ.
/// </summary>
public sealed class TwoGamesTests
{
    private static readonly ET[] Heard = [ET.RefreshMoney, ET.E_EQUIP_ADDCHIP, ET.Net_Time, ET.RefreshEnergyTiming];

    /// <summary>One player's session, a turn at a time: boot, frames, a reward, chips, an ad without a video, a pause.</summary>
    private static readonly Action<Session>[] Turns =
    [
        s => s.Game.Start(),
        s => s.Events = s.Game.Data.Record(Heard),
        s => s.Game.RunSeconds(1.5),
        s => s.Game.Do(() => DataMgr.Instance.SendReward((int)RewardType.Coin, 250 + s.Seed, 0)),
        s => s.Game.Do(() => DataMgr.Instance.equipData.AddChip(FirstChip(), 2)),
        s => s.Game.Do(() => DataMgr.Instance.PlayVideo(() => { }, KDVPoints.ADTrigger.Defalut)),
        s => s.Game.RunSeconds(0.5),
        s => Assert.True(s.Game.Tap<AdLoadingView>("Panel/BtnClose")),
        s => s.Game.RunSeconds(2),
        s => s.Game.Rt.Pause(true),
        s => s.Game.Data.Settle(),
    ];

    private sealed class Session(int seed) : IDisposable
    {
        public int Seed { get; } = seed;
        public GameHarness Game { get; } = new(seed);
        public List<(ET Id, int? Value)> Events { get; set; } = new();

        /// <summary>Everything the game left: its log (its own folder written as "&lt;root&gt;"), its events and its saved records.</summary>
        public string Trace()
        {
            var root = Game.Data.Paths.PersistentDataPath;
            var lines = Game.Logs.Entries.Select(e => $"{e.Level} {e.Message.Replace(root, "<root>")}");
            var events = Events.Select(e => $"event {e.Id} {e.Value}");
            // The records themselves; whether a backup exists depends on how the writer thread met the requests.
            var files = Directory.GetFiles(root, "*.data").Order(StringComparer.Ordinal)
                .Select(f => $"file {Path.GetFileName(f)} {Convert.ToHexString(File.ReadAllBytes(f))}");
            return string.Join("\n", lines.Concat(events).Concat(files));
        }

        public void Dispose() => Game.Dispose();
    }

    private static int FirstChip() => ConfigMgr.GetConfigs<EquipmentCfg>()![0].ChipId;

    private static string Alone(int seed)
    {
        using var s = new Session(seed);
        foreach (var turn in Turns) turn(s);
        return s.Trace();
    }

    [Fact]
    public void TwoGamesSteppedInTurnLeaveTheTracesOfEachRunAlone()
    {
        string aloneA = Alone(11), aloneB = Alone(12);

        string tracedA, tracedB;
        using (var a = new Session(11))
        using (var b = new Session(12))
        {
            foreach (var turn in Turns)
            {
                turn(a);
                turn(b);
            }
            tracedA = a.Trace();
            tracedB = b.Trace();
        }

        Assert.Equal(aloneA, tracedA);
        Assert.Equal(aloneB, tracedB);
        Assert.NotEqual(aloneA, aloneB);
        Assert.Contains("event RefreshMoney", aloneA);
        Assert.Contains("file vx.EquipData.data", aloneA);
    }
}
