using vx;

namespace Game.Tests.Data;

/// <summary>
/// Time away across the daylight-saving changes of two zones and across a move to another zone: it is the real span
/// between two moments, for the activities as for the merge board's income.
/// </summary>
public sealed class LeaveTimeZoneTests : IDisposable
{
    private readonly DataScope scope = new();

    public void Dispose() => scope.Dispose();

    // The 2024 rules of the zones, built here so that the test does not depend on the machine's zone data.
    private static TimeZoneInfo Us(string name, int hours) => TimeZoneInfo.CreateCustomTimeZone(name, TimeSpan.FromHours(hours), name, name, name,
    [
        TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(new DateTime(2007, 1, 1), new DateTime(2030, 12, 31), TimeSpan.FromHours(1),
            TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 2, 0, 0), 3, 2, DayOfWeek.Sunday),
            TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 2, 0, 0), 11, 1, DayOfWeek.Sunday)),
    ]);

    private static readonly TimeZoneInfo NewYork = Us("America/New_York", -5);
    private static readonly TimeZoneInfo LosAngeles = Us("America/Los_Angeles", -8);
    private static readonly TimeZoneInfo Tokyo = TimeZoneInfo.CreateCustomTimeZone("Asia/Tokyo", TimeSpan.FromHours(9), "Asia/Tokyo", "Asia/Tokyo");
    private static readonly TimeZoneInfo Berlin = TimeZoneInfo.CreateCustomTimeZone("Europe/Berlin", TimeSpan.FromHours(1), "Europe/Berlin", "Europe/Berlin", "Europe/Berlin",
    [
        TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(new DateTime(1996, 1, 1), new DateTime(2030, 12, 31), TimeSpan.FromHours(1),
            TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 2, 0, 0), 3, 5, DayOfWeek.Sunday),
            TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 3, 0, 0), 10, 5, DayOfWeek.Sunday)),
    ]);

    private static TimeZoneInfo Zone(string name) => name switch
    {
        "New York" => NewYork,
        "Berlin" => Berlin,
        "Los Angeles" => LosAngeles,
        _ => Tokyo,
    };

    /// <summary>
    /// Left at <paramref name="leftUtc"/> in one zone, back one real hour later in another (or the same): the
    /// activities get 3600 s and the board the income of 3600 s, whether the app was paused or closed.
    /// </summary>
    [Theory]
    [InlineData("New York", "New York", "2024-03-10T06:30:00Z", false)]   // 01:30 to 03:30 on the wall
    [InlineData("New York", "New York", "2024-11-03T05:30:00Z", false)]   // 01:30 twice
    [InlineData("New York", "New York", "2024-11-03T05:30:00Z", true)]
    [InlineData("Berlin", "Berlin", "2024-03-31T00:30:00Z", false)]       // 01:30 to 03:30
    [InlineData("Berlin", "Berlin", "2024-10-27T00:30:00Z", false)]       // 02:30 twice
    [InlineData("Berlin", "Berlin", "2024-10-27T00:30:00Z", true)]
    [InlineData("Los Angeles", "Tokyo", "2024-06-01T03:00:00Z", true)]
    [InlineData("Tokyo", "Los Angeles", "2024-06-01T03:00:00Z", true)]
    public void TimeAwayIsTheRealSpanAcrossADaylightSavingChangeOrAMoveToAnotherZone(string from, string to, string leftUtc, bool closed)
    {
        var left = DateTime.Parse(leftUtc, System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.AdjustToUniversal);
        scope.Clock.Zone = Zone(from);
        scope.Clock.UtcNow = left;
        var hub = scope.Boot();
        var p = hub.playerData;
        p.taskState[1] = (int)TaskDM.TaskState.Timing;
        p.taskTimer[1] = 20000;
        (p.unlockPetFunc, p.maxPetLevel, p.petGrid[1]) = (5, 4, 4);
        var board = hub.GetDataModule<MergeDM>();
        board.MarkLeave();
        hub.OnApplicationPause(true);
        scope.Settle();
        if (closed) scope.Restart();

        scope.Clock.Zone = Zone(to);
        scope.Clock.UtcNow = left.AddHours(1);
        if (closed)
        {
            hub = scope.Boot();
            Assert.Equal(left, hub.PreviousLeaveUtc);
            Assert.Equal(scope.Clock.ToLocal(left), hub.PreviousLeaveTime);
        }
        else hub.OnApplicationPause(false);

        Assert.Equal(3600, hub.leaveTime);
        Assert.Equal(20000 - 3600, hub.playerData.taskTimer[1]);
        Assert.Equal(8 * (3600 - 300), hub.GetDataModule<MergeDM>().OfflineEarnings());
    }

    /// <summary>A leave time of an older file, in local time, is read as local: the span is right, and the next save holds the UTC moment.</summary>
    [Fact]
    public void ALocalLeaveTimeOfAnOlderFileIsReadAsLocalAndStoredAsUtc()
    {
        scope.Clock.Zone = NewYork;
        var hub = scope.Boot();
        var left = scope.Clock.UtcNow;
        (hub.playerData.leaveTime, hub.playerData.petLeaveTime) = (scope.Clock.Now, scope.Clock.Now);
        (hub.playerData.unlockPetFunc, hub.playerData.maxPetLevel, hub.playerData.petGrid[1]) = (5, 4, 4);
        hub.SaveData(hub.playerData);
        scope.Settle();
        scope.Restart();
        scope.Clock.Advance(TimeSpan.FromHours(1));

        hub = scope.Boot();
        Assert.Equal(left, hub.PreviousLeaveUtc);
        Assert.Equal(3600, hub.leaveTime);
        Assert.Equal(8 * (3600 - 300), hub.GetDataModule<MergeDM>().OfflineEarnings());
        var saved = scope.Saved<PlayerData>().leaveTime;
        Assert.Equal((scope.Clock.UtcNow, DateTimeKind.Utc), (saved, saved.Kind));
    }
}
