/*
 * Tests the event hub EventMgr: the order of handlers, changes to a chain while it is being sent,
 * matching by exact argument types, groups and failing handlers. Listener writes its name into the
 * test's shared calls list, so one list shows both who was called and in what order. The hub is
 * static, and each test starts its own runtime to begin without handlers. Tests of logged errors
 * add a MemoryLogSink and remove it in a finally block, so it does not outlive them.
 */
using Engine;
using vx;

public class EventMgrTests
{
    // Each test's own runtime, so its hub starts empty.
    private readonly Runtime rt = GameServices.SetUp(Runtime.Start(1));
    /// <summary>
    /// Shared by the listeners of a test; the order of its entries is the order of the calls.
    /// </summary>
    private readonly List<string> calls = new();

    /// <summary>
    /// The name is recorded before OnCall runs, so a handler that changes the chain in mid-dispatch
    /// still shows up as called.
    /// </summary>
    private sealed class Listener(List<string> calls, string name)
    {
        public EventMgr.EventHandler? OnCall;
        public void Handle() { calls.Add(name); OnCall?.Invoke(); }
        public void HandleFloat(float f) => calls.Add($"{name}:{f}");
    }

    /// <summary>
    /// A removes itself during the first send, yet B still runs in it: the first send gives A, B
    /// and the second only B.
    /// </summary>
    [Fact]
    public void HandlersRunInOrderAndARemovalDuringDispatchWaitsForTheNextSend()
    {
        var a = new Listener(calls, "A");
        var b = new Listener(calls, "B");
        a.OnCall = () => EventMgr.Unregister(ET.Fight_Start1, a.Handle);
        EventMgr.Register(ET.Fight_Start1, a.Handle);
        EventMgr.Register(ET.Fight_Start1, b.Handle);
        EventMgr.SendEvent(ET.Fight_Start1);
        EventMgr.SendEvent(ET.Fight_Start1);
        Assert.Equal(new[] { "A", "B", "B" }, calls);
    }

    /// <summary>
    /// B is registered while A runs and must stay silent in that same send, so the list holds A
    /// alone.
    /// </summary>
    [Fact]
    public void AHandlerAddedDuringDispatchFirstHearsTheNextSend()
    {
        var b = new Listener(calls, "B");
        var a = new Listener(calls, "A") { OnCall = () => EventMgr.Register(ET.Fight_Start1, b.Handle) };
        EventMgr.Register(ET.Fight_Start1, a.Handle);
        EventMgr.SendEvent(ET.Fight_Start1);
        Assert.Equal(new[] { "A" }, calls);
    }

    /// <summary>
    /// Two registrations give two calls, and one removal takes away one: 2 + 1 makes the three
    /// entries. After the second removal the id has no handlers, and a send does nothing.
    /// </summary>
    [Fact]
    public void TwiceRegisteredRunsTwiceAndOneRemovalLeavesOne()
    {
        var a = new Listener(calls, "A");
        EventMgr.Register(ET.GameEndWait, a.Handle);
        EventMgr.Register(ET.GameEndWait, a.Handle);
        EventMgr.SendEvent(ET.GameEndWait);
        EventMgr.Unregister(ET.GameEndWait, a.Handle);
        EventMgr.SendEvent(ET.GameEndWait);
        Assert.Equal(new[] { "A", "A", "A" }, calls);
        EventMgr.Unregister(ET.GameEndWait, a.Handle);
        Assert.False(EventMgr.HasHandlers(ET.GameEndWait));
        EventMgr.SendEvent(ET.GameEndWait);
        Assert.Equal(3, calls.Count);
        EventMgr.Unregister(ET.Main_ChangeLanguage, a.Handle); // no chain: nothing happens
    }

    /// <summary>
    /// No numeric conversion takes place between sender and handler: 3 and 3.0 miss a float handler
    /// that 2.5f reaches.
    /// </summary>
    [Fact]
    public void OnlyTheExactSignatureIsReached()
    {
        var a = new Listener(calls, "A");
        EventMgr.Register<float>(ET.Skill_HurtEnemys, a.HandleFloat);
        EventMgr.SendEvent(ET.Skill_HurtEnemys, 3);      // int: another signature
        EventMgr.SendEvent(ET.Skill_HurtEnemys, 3.0);    // double: another signature
        EventMgr.SendEvent(ET.Skill_HurtEnemys);
        EventMgr.SendEvent(ET.Skill_HurtEnemys, 2.5f);
        Assert.Equal(new[] { "A:2.5" }, calls);
        // While a float chain exists, registering or removing a handler of another signature
        // throws, and the send after it shows that the chain is left intact.
        Assert.Throws<ArgumentException>(() => EventMgr.Register(ET.Skill_HurtEnemys, a.Handle));
        Assert.Throws<ArgumentException>(() => EventMgr.Unregister<int>(ET.Skill_HurtEnemys, _ => { }));
        EventMgr.SendEvent(ET.Skill_HurtEnemys, 1f);
        Assert.Equal(2, calls.Count);
    }

    /// <summary>
    /// A mismatched send does not throw; it calls no handler and logs one error with the runtime
    /// type names, such as Int32 for int. The count stays at two after a send to an id without
    /// handlers.
    /// </summary>
    [Fact]
    public void ASendOfOtherTypesThanTheHandlersIsAnErrorNamingTheEventAndBothSignatures()
    {
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            var a = new Listener(calls, "A");
            EventMgr.Register<float>(ET.Skill_HurtEnemys, a.HandleFloat);
            EventMgr.SendEvent(ET.Skill_HurtEnemys, 3);
            EventMgr.SendEvent(ET.Skill_HurtEnemys, 1f, 2f);
            Assert.Empty(calls);
            Assert.Equal(new[]
            {
                "[zt] event Skill_HurtEnemys sent with (Int32), but its handlers take (Single)",
                "[zt] event Skill_HurtEnemys sent with (Single, Single), but its handlers take (Single)",
            }, sink.Messages(LogLevel.Error));
            // An id nobody listens to is no mistake.
            EventMgr.SendEvent(ET.Fight_Start2, 1);
            Assert.Equal(2, sink.Messages(LogLevel.Error).Count());
        }
        finally { Log.RemoveSink(sink); }
    }

    /// <summary>
    /// A handler added twice is held twice, so the group counts 3 and removes both. The handler
    /// registered outside the group for the same id must survive RemoveAll.
    /// </summary>
    [Fact]
    public void AGroupRemovesTheVeryHandlersItAddedAndNoOthers()
    {
        var a = new Listener(calls, "A");
        var other = new Listener(calls, "other");
        EventMgr.Register(ET.Fight_Start2, other.Handle);
        var group = new EventMgr.HandlerGroup()
            .Add(ET.Fight_Start2, a.Handle)
            .Add<float>(ET.Skill_HurtEnemys, a.HandleFloat)
            .Add(ET.Fight_Start2, a.Handle);
        Assert.Equal(3, group.Count);
        EventMgr.SendEvent(ET.Fight_Start2);
        EventMgr.SendEvent(ET.Skill_HurtEnemys, 1f);
        Assert.Equal(new[] { "other", "A", "A", "A:1" }, calls);
        group.RemoveAll();
        Assert.Equal(0, group.Count);
        Assert.False(EventMgr.HasHandlers(ET.Skill_HurtEnemys));
        calls.Clear();
        EventMgr.SendEvent(ET.Fight_Start2);
        Assert.Equal(new[] { "other" }, calls);
    }

    /// <summary>
    /// The first handler throws, its exception goes to the log as an error, and B after it is still
    /// called.
    /// </summary>
    [Fact]
    public void AThrowingHandlerIsLoggedAndTheOthersStillRun()
    {
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            var b = new Listener(calls, "B");
            EventMgr.Register(ET.Fight_Start2, () => throw new InvalidOperationException("broken listener"));
            EventMgr.Register(ET.Fight_Start2, b.Handle);
            EventMgr.SendEvent(ET.Fight_Start2);
            Assert.Equal(new[] { "B" }, calls);
            Assert.True(sink.Contains(LogLevel.Error, "broken listener"));
        }
        finally { Log.RemoveSink(sink); }
    }

    /// <summary>
    /// Pins the number of ids and the values of some of them, so an id added, dropped or renumbered
    /// among these is noticed.
    /// </summary>
    [Fact]
    public void EveryIdOfTheTableExists()
    {
        Assert.Equal(92, Enum.GetValues<ET>().Length);
        Assert.Equal(100, (int)ET.OnVideoCallBack);
        Assert.Equal(902, (int)ET.Main_ChangeLanguage);
        Assert.Equal(1083, (int)ET.EnterExitBattle);
        Assert.Equal(7001, (int)ET.Net_Time);
    }
}
