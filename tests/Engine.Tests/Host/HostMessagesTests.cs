/*
 * Tests the path of a message from the host to game code: Post queues it for a named node and the
 * next frame hands it to the node's receiver, while Deliver does so at once and returns whether it
 * was taken. Small Receiver components record what they hear, so the tests can compare lists. The
 * second class checks that FakeHostActivity can be scripted to send such messages and to answer
 * ready queries in a set order.
 */
using Engine;

/// <summary>Messages from the host reach the receivers of the named object on the main thread, and only known ones count.</summary>
public sealed class HostMessagesTests : IDisposable
{
    private readonly Runtime rt = Runtime.Start(1);
    private readonly MemoryLogSink logs = new();

    public HostMessagesTests() => Log.AddSink(logs);

    /// <summary>
    /// Sinks are added to Log itself and not to the runtime, so one left behind would go on
    /// collecting during later tests.
    /// </summary>
    public void Dispose() => Log.RemoveSink(logs);

    private sealed class Receiver : Component, IHostMessageReceiver
    {
        public readonly List<string> Heard = new();

        public bool OnHostMessage(string message, string argument)
        {
            // False means the message is unknown here, which makes Deliver return false and log a
            // warning.
            if (message != "onPing") return false;
            Heard.Add(argument);
            return true;
        }
    }

    [Fact]
    public void APostedMessageArrivesOnTheNextFrame()
    {
        var r = new Node("Root").AddComponent<Receiver>();
        HostMessages.Post(rt, "Root", "onPing", "a");
        Assert.Empty(r.Heard);
        rt.RunFrames(1);
        Assert.Equal(new[] { "a" }, r.Heard);
    }

    [Fact]
    public void TheFirstActiveObjectOfTheNameGetsIt()
    {
        // The hidden node is made first, so a search that ignored the active state would pick it
        // instead of shown.
        var hidden = new Node("Root").AddComponent<Receiver>();
        hidden.Node.SetActive(false);
        var shown = new Node("Root").AddComponent<Receiver>();
        var other = new Node("Other").AddComponent<Receiver>();
        Assert.True(HostMessages.Deliver(rt, "Root", "onPing", "x"));
        Assert.Empty(hidden.Heard);
        Assert.Equal(new[] { "x" }, shown.Heard);
        Assert.Empty(other.Heard);
    }

    [Theory]
    [InlineData("Root", "onUnknown", "does not know it")]
    [InlineData("Nobody", "onPing", "no active object named 'Nobody'")]
    public void UnknownMessagesAndObjectsAreWarnedAndChangeNothing(string target, string message, string warning)
    {
        var r = new Node("Root").AddComponent<Receiver>();
        Assert.False(HostMessages.Deliver(rt, target, message));
        Assert.Empty(r.Heard);
        Assert.True(logs.Contains(LogLevel.Warning, warning));
    }
}

/// <summary>The fake host's scripts: messages on a call, and ready answers in turn.</summary>
public sealed class FakeHostScriptTests
{
    private sealed class Receiver : Component, IHostMessageReceiver
    {
        public readonly List<string> Heard = new();

        public bool OnHostMessage(string message, string argument)
        {
            Heard.Add(message);
            return true;
        }
    }

    [Fact]
    public void ACallCanBeAnsweredWithMessagesAndQueriesWithAnswersInTurn()
    {
        var rt = Runtime.Start(1);
        rt.HostContract = TestHostContract.Names;
        var receiver = new Node("Target").AddComponent<Receiver>();
        var host = new FakeHostActivity("Target") { VideoReady = true };
        host.OnCall("showVideoAd", "onAdShow_video", "onAdReward_video", "onAdDismissed_video");
        // Queued answers come before the property: three queries use up false, true, false, and
        // the fourth falls back to VideoReady, which is true.
        host.AnswerNext("isReadyVideo", false, true, false);

        Assert.Equal(new[] { false, true, false, true }, Enumerable.Range(0, 4).Select(_ => host.IsReadyVideo()));
        host.ShowVideoAd();
        // The scripted messages wait for a frame, as posted ones do, and then arrive together in
        // script order.
        Assert.Empty(receiver.Heard);
        rt.RunFrames(1);
        Assert.Equal(new[] { "onAdShow_video", "onAdReward_video", "onAdDismissed_video" }, receiver.Heard);
    }
}
