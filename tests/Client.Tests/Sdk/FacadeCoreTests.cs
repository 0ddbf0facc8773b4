/*
 * Exercises the core of the VEVuzezo facade: the shared instance and its modules, the counted
 * listener registration they inherit, the order in which handlers run, and the removal of handlers
 * whose script object is gone. Tests subscribe small recording objects, then drive the facade by
 * posting to MessageDispatcher, through its Trigger methods, or by calling FireEvent directly. The
 * recorders write into one list per test, so call order can be compared. LogCapture must exist
 * before the failing call, because the log lines are read from it afterwards. The base constructor
 * disposes the shared facade, so the first read of Instance in a test builds a new one.
 */
using NorvexVR.Engine;
using QuenbySDK;

namespace NorvexVR.Tests.Sdk;

public sealed class FacadeCoreTests : SdkTest
{
    /// <summary>
    /// A failure line continues with the exception message, then " Method " and the text form of
    /// the handler's target. That is why Part.Handle on the object named B is logged as "boom B
    /// Method B" and not with the method name.
    /// </summary>
    const string FailurePrefix = "DebugLog.Exception SDKEngine Event Handler Exception msg: ";

    /// <summary>
    /// Compared as a sequence, so a module registered at another position fails just like a missing
    /// one.
    /// </summary>
    static readonly string[] ModuleOrder =
    [
        "QBActorAction", "QBAdmin", "QBAvatar", "QBBigScreen", "QBGMEVoice", "QBKodFile", "QBMediaController",
        "QBModelControl", "QBMusicVedio", "QBRaycast", "QBRoomData", "QBRoomEvent", "QBScreenShare",
        "QBSystemCommand", "QBSystemExpand", "QBTeleport", "QBVrEvent", "QBWebRequest", "QBLoginEvent",
        "QBCloudRender", "QBCaptureSDK", "QBWebRtc", "QBMainUIController", "QBUnclassifiableController",
    ];

    /// <summary>A script object whose text form is its name; its handlers record their calls.</summary>
    sealed class Part(string name, List<string> calls)
    {
        public string? Result;
        public bool Throws;
        public object? Handle()
        {
            // Recorded before the throw, so a failing handler still appears in the call order.
            calls.Add(name);
            if (Throws) throw new InvalidOperationException("boom " + name);
            return Result;
        }
        public void OnText(string? s) => calls.Add(name + ":" + s);
        /// <summary>
        /// The lambda uses nothing but this Part, so the delegate's target is the Part itself and
        /// removal by target can find it.
        /// </summary>
        public void SubscribeLambda(VEVuzezo f) => f.OnEventAvatarChanged += s => OnText("lambda " + s);
        public override string ToString() => name;
    }

    /// <summary>
    /// One class name is the start of the other, so matching handlers by a name prefix would
    /// wrongly drop PanelItem as well.
    /// </summary>
    sealed class Panel(List<string> calls) { public void OnText(string? s) => calls.Add("Panel"); }
    sealed class PanelItem(List<string> calls) { public void OnText(string? s) => calls.Add("PanelItem"); }

    [Fact]
    public void InstanceIsSharedAndRegistersTheModulesInOrder()
    {
        var facade = VEVuzezo.Instance;

        Assert.Same(facade, VEVuzezo.Instance);
        Assert.Equal(ModuleOrder, facade.Modules.Select(m => m.GetType().Name));
        // Instance has been read more than once by now, so a count of 1 shows that only building
        // the facade registers the modules, not each read.
        Assert.All(facade.Modules, m => Assert.Equal(1, m.refcount));
        Assert.Equal("QuenbySDK", facade.Modules[0].GetType().Namespace);
        Assert.Equal(1, MessageDispatcher.ListenerCount(nameof(VrDispMessageType.SDKScriptDestroyed)));
    }

    [Fact]
    public void ANewEngineHostGetsAFacadeThatHearsItsMessages()
    {
        var first = VEVuzezo.Instance;
        Restart();
        var heard = new List<string>();
        // Instance is read again after Restart because it now returns another object than the one
        // in first.
        VEVuzezo.Instance.OnEventScreenShareTextureSizeChange += (panel, w, h) => heard.Add($"{panel} {w}x{h}");

        // The payload is one comma-separated text that the facade splits into three arguments:
        // "left,1920,1080" arrives as panel "left", width 1920 and height 1080.
        MessageDispatcher.Post("ScreenShareTextureSizeChange", null, "left,1920,1080");
        Host.Step();

        Assert.Equal(["left 1920x1080"], heard);
        Assert.NotSame(first, VEVuzezo.Instance);
        Assert.Same(VEVuzezo.Instance, VEVuzezo.Instance);
    }

    [Fact]
    public void AFacadeFromTheConstructorHasNoModulesAndListensToNothing()
    {
        var own = new VEVuzezo();

        Assert.Empty(own.Modules);
        // The shared facade was disposed during setup and Instance is not read here, so a listener
        // counted now could only come from the constructor.
        Assert.Equal(0, MessageDispatcher.ListenerCount(nameof(VrDispMessageType.SDKScriptDestroyed)));
    }

    [Fact]
    public void ListenersAreCountedAndRemovedWhenBalanced()
    {
        // The module is created directly and no facade is built in this test, so the listener
        // counts below belong to this module alone.
        var module = new QBRoomEvent();
        string[] names = [nameof(VrDispMessageType.RoomConnected), nameof(VrDispMessageType.RoomConnectedError),
            nameof(VrDispMessageType.RoomDisConnected), nameof(VrDispMessageType.RoomConnectedClose),
            nameof(VrDispMessageType.VRUserLeaveChanel), nameof(VrDispMessageType.ConnectToNewChanel), "LoadSceneMaskStop"];

        module.AddEventListener();
        // The second request only raises refcount from 1 to 2; a second set of listeners would
        // deliver each message twice.
        module.AddEventListener();
        Assert.Equal(2, module.refcount);
        Assert.All(names, n => Assert.Equal(1, MessageDispatcher.ListenerCount(n)));

        module.RemoveEventListener();
        Assert.All(names, n => Assert.Equal(1, MessageDispatcher.ListenerCount(n)));
        module.RemoveEventListener();
        Assert.All(names, n => Assert.Equal(0, MessageDispatcher.ListenerCount(n)));

        // One release too many still returns true and leaves the count at 0 instead of -1, so a
        // later request starts cleanly from 0.
        Assert.True(module.RemoveEventListener());
        Assert.Equal(0, module.refcount);
    }

    /// <summary>
    /// Adds nothing to the base class, so the return values come from its counting alone.
    /// </summary>
    sealed class Counting : SDKMessageBase { }

    [Fact]
    public void BaseCountReportsTheFirstRequestAndTheLastRelease()
    {
        var m = new Counting();
        // The count runs 1, 2, 1, 0, 0 through these five calls. Adding returns true only on the
        // step from 0 to 1, and removing returns true whenever the count ends at 0, which tells a
        // subclass when to attach or detach.
        Assert.True(m.AddEventListener());
        Assert.False(m.AddEventListener());
        Assert.False(m.RemoveEventListener());
        Assert.True(m.RemoveEventListener());
        Assert.True(m.RemoveEventListener());
        Assert.Equal(0, m.refcount);
    }

    [Fact]
    public void FireEventCallsNewestFirstAndSkipsAFailingHandler()
    {
        var calls = new List<string>();
        var a = new Part("A", calls) { Result = "a" };
        var b = new Part("B", calls) { Throws = true };
        var c = new Part("C", calls) { Result = "c" };
        using var log = new LogCapture();

        // Combined as A, B, C and run from the end. B throws and contributes no entry, so the
        // result is "c", "a" without a gap, and an index into it does not match the handler's
        // position.
        var results = VEVuzezo.FireEvent(Delegate.Combine(new Func<object?>(a.Handle), new Func<object?>(b.Handle), new Func<object?>(c.Handle)), []);

        Assert.Equal(["C", "B", "A"], calls);
        Assert.Equal(new object[] { "c", "a" }, results);
        Assert.Equal([FailurePrefix + "boom B Method B"], log.Texts(LogType.Error));
    }

    [Fact]
    public void FireEventWithoutHandlersReturnsAnEmptyArray()
    {
        Assert.Empty(VEVuzezo.FireEvent(null, ["x"]));
    }

    [Fact]
    public void ArgumentsThatDoNotFitFailEachHandlerWithItsOwnLine()
    {
        var calls = new List<string>();
        var x = new Part("X", calls);
        var y = new Part("Y", calls);
        using var log = new LogCapture();

        // Two integers cannot bind to a method taking one string, so the call fails before either
        // body runs and calls stays empty. Each handler is tried separately, newest first, which
        // puts Y's error before X's.
        VEVuzezo.FireEvent(Delegate.Combine(new Action<string?>(x.OnText), new Action<string?>(y.OnText)), [1, 2]);

        Assert.Empty(calls);
        var errors = log.Texts(LogType.Error);
        Assert.Equal(2, errors.Count);
        Assert.StartsWith(FailurePrefix, errors[0]);
        Assert.EndsWith(" Method Y", errors[0]);
        Assert.EndsWith(" Method X", errors[1]);
    }

    [Fact]
    public void ARaiserRunsHandlersNewestFirstAndLogsAFailure()
    {
        var facade = VEVuzezo.Instance;
        var calls = new List<string>();
        var a = new Part("A", calls);
        var b = new Part("B", calls);
        facade.OnEventRoomConnected += a.OnText;
        facade.OnEventRoomConnected += _ => throw new InvalidOperationException("bad");
        facade.OnEventRoomConnected += b.OnText;
        using var log = new LogCapture();

        // With a delay of 0 the handlers run inside Post, so the results can be checked without
        // stepping the host.
        MessageDispatcher.Post(nameof(VrDispMessageType.RoomConnected), null, "ws://room", 0f);

        Assert.Equal(["B:ws://room", "A:ws://room"], calls);
        var error = Assert.Single(log.Texts(LogType.Error));
        // Only the start is compared, because the throwing lambda has no chosen text form to
        // expect after "Method".
        Assert.StartsWith(FailurePrefix + "bad Method ", error);
    }

    [Fact]
    public void ADestroyedObjectLosesEveryHandlerBoundToIt()
    {
        var facade = VEVuzezo.Instance;
        var calls = new List<string>();
        var gone = new Part("Gone", calls);
        var kept = new Part("Kept", calls);
        facade.OnEventRoomConnected += gone.OnText;
        facade.OnEventRoomConnected += kept.OnText;
        // Subscribed a second time so that removing just one occurrence would leave a call behind.
        // The lambda below covers a different event of the same facade.
        facade.OnEventRoomConnected += gone.OnText;
        gone.SubscribeLambda(facade);
        facade.OnEventAvatarChanged += s => calls.Add("free " + s);

        // The data names the class Part, which is also the class of kept. Since kept survives, a
        // given sender decides by object identity and the class name does not widen the removal.
        MessageDispatcher.Post(nameof(VrDispMessageType.SDKScriptDestroyed), gone, "Part", 0f);
        facade.TriggerRoomConnected("r");
        facade.TriggerAvatarChanged("x");

        Assert.Equal(["Kept:r", "free x"], calls);
    }

    [Fact]
    public void WithoutASenderOnlyTheNamedClassLosesItsHandlers()
    {
        var facade = VEVuzezo.Instance;
        var calls = new List<string>();
        facade.OnEventRoomConnected += new Panel(calls).OnText;
        facade.OnEventRoomConnected += new PanelItem(calls).OnText;
        facade.OnEventRoomConnected += new Panel(calls).OnText;
        facade.OnEventRoomConnected += s => calls.Add("static");

        // With no sender the class name in the data decides, so both Panel objects lose their
        // handlers although neither is identified.
        MessageDispatcher.Post(nameof(VrDispMessageType.SDKScriptDestroyed), null, "Panel", 0f);
        facade.TriggerRoomConnected("r");

        Assert.Equal(["static", "PanelItem"], calls);
    }

    [Fact]
    public void ANoticeWhoseDataIsNoTextRemovesNothing()
    {
        var facade = VEVuzezo.Instance;
        var calls = new List<string>();
        var p = new Part("P", calls);
        facade.OnEventRoomConnected += p.OnText;
        using var log = new LogCapture();

        // The sender p does match a handler, yet it stays: data of the wrong type makes the notice
        // fail before anything is removed. The failure may be logged at either of two levels, and
        // both are accepted below.
        MessageDispatcher.Post(nameof(VrDispMessageType.SDKScriptDestroyed), p, 42, 0f);
        facade.TriggerRoomConnected("r");

        Assert.Equal(["P:r"], calls);
        Assert.NotEmpty(log.Texts(LogType.Error).Concat(log.Texts(LogType.Exception)));
    }

    [Fact]
    public void DisposeGivesAFreshFacadeNextTime()
    {
        var old = VEVuzezo.Instance;
        // A copy, so the old modules can still be inspected whatever Dispose does to the facade's
        // own list.
        var oldModules = old.Modules.ToList();
        // Kept in a variable because the timer is looked up by its delegate, and the same one is
        // needed to query the new facade.
        Action tick = () => { };
        old.TimerManager.doOnce(1000, tick);
        old.OnEventRoomConnected += _ => { };

        old.Dispose();
        Assert.Equal(0, MessageDispatcher.ListenerCount(nameof(VrDispMessageType.SDKScriptDestroyed)));
        // This listener belongs to a module, not to the facade itself, so its absence shows that
        // Dispose released the modules too.
        Assert.Equal(0, MessageDispatcher.ListenerCount(nameof(VrDispMessageType.RoomConnected)));
        Assert.All(oldModules, m => Assert.Equal(0, m.refcount));
        var fresh = VEVuzezo.Instance;

        Assert.NotSame(old, fresh);
        Assert.Equal(24, fresh.Modules.Count);
        Assert.False(fresh.TimerManager.hasTimer(tick));
        Assert.DoesNotContain(fresh.Modules, m => oldModules.Contains(m));
        // The handler added to the old facade must not carry over into any event of the new one.
        Assert.All(fresh.EventHandlerLists(), Assert.Empty);
        Assert.Equal(1, MessageDispatcher.ListenerCount(nameof(VrDispMessageType.RoomConnected)));
    }
}
