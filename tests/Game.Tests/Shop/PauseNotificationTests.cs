using Engine;
using vx;

namespace Game.Tests.Shop;

/// <summary>On a pause the task and shop modules ask the host activity for their local notifications.</summary>
public sealed class PauseNotificationTests : IDisposable
{
    private readonly ShopScope scope = new();

    public void Dispose() => scope.Dispose();

    /// <summary>Tasks 1 to 3 running, task 4 as given, the shop open and due in 1000 s; then a new process on that record.</summary>
    private void Players(TaskDM.TaskState task4, int task4Left, int shopLeft = 1000, int maxChapter = 4)
    {
        var player = scope.Hub.playerData;
        player.maxChapter = maxChapter; // the shop opens with the activity page
        for (int id = 1; id <= 3; id++)
        {
            player.taskState[id] = (int)TaskDM.TaskState.Timing;
            player.taskTimer[id] = 600;
        }
        player.taskState[4] = (int)task4;
        player.taskTimer[4] = task4Left;
        player.shopFieldRefreshLeftTime = shopLeft;
        scope.Hub.SaveData(player);
        scope.SettleSaves();
        // The timers are read back as at a real start.
        scope.Restart();
        scope.Host.Calls.Clear();
    }

    private long At(int seconds) => new DateTimeOffset(scope.Data.Clock.UtcNow).AddSeconds(seconds).ToUnixTimeMilliseconds();

    private List<(long At, string Text)> Notices() =>
        scope.Host.Calls.Where(c => c.Method == "ShowNotification").Select(c => ((long)c.Args[2]!, (string)c.Args[4]!)).ToList();

    [Fact]
    public void APauseSchedulesTheTaskAndShopNoticesThroughTheHost()
    {
        Players(TaskDM.TaskState.Timing, 600);
        scope.Hub.OnApplicationPause(true);

        // Tasks below id 4 get none.
        Assert.Equal(new[] { (At(600), TaskDM.CompletedNotice), (At(1000), ShopDM.RefreshNotice) }, Notices());
        var call = scope.Host.Calls.First(c => c.Method == "ShowNotification");
        Assert.Equal(1, call.Args[0]);
        Assert.Same(SDKManager.Context, call.Args[1]);
        Assert.Equal(SdkSettings.Current.ProductName, call.Args[3]);
    }

    [Theory]
    [InlineData(TaskDM.TaskState.Timing, 5, 5, 4)]    // 5 s or less: no notices
    [InlineData(TaskDM.TaskState.CD, 600, 1000, 1)]   // a task cooling down, and a shop not open yet
    public void NoticesAreAskedOnlyForWhatIsDueLater(TaskDM.TaskState task4, int task4Left, int shopLeft, int maxChapter)
    {
        Players(task4, task4Left, shopLeft, maxChapter);
        scope.Hub.OnApplicationPause(true);
        Assert.Empty(Notices());
    }

    [Fact]
    public void AResumeSchedulesNothing()
    {
        Players(TaskDM.TaskState.Timing, 600);
        scope.Hub.OnApplicationPause(false);
        Assert.Empty(Notices());
    }
}
