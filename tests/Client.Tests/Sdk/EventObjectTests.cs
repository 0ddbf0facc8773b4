using NorvexVR.Engine;
using QuenbySDK.Event;

namespace NorvexVR.Tests.Sdk;

public sealed class EventObjectTests : SdkTest
{
    const string FailurePrefix = "DebugLog.Exception Exception : SDKEngine Event Handler Exception msg: ";
    const string Destroyed = nameof(VrDispMessageType.SDKScriptDestroyed);

    sealed class Lobby(List<string> calls, string tag)
    {
        public void On() => calls.Add("Lobby" + tag);
    }

    sealed class LobbyItem(List<string> calls)
    {
        public void On() => calls.Add("LobbyItem");
    }

    [Fact]
    public void ConstructionWritesTheBaseLineThenItsOwn()
    {
        using var log = new LogCapture();

        _ = new QBEvent();
        _ = new QBEvent<int, string, bool>();

        Assert.Equal(["QBEventBase", "QBEvent", "QBEventBase", "QBEvent T0 T1 T2"], log.Texts(LogType.Log));
    }

    [Fact]
    public void TwoArgumentsReachEachHandlerNewestFirst()
    {
        var e = new QBEvent<string, int>();
        var calls = new List<string>();
        e.AddListener((s, n) => calls.Add($"first {s} {n}"));
        e.AddListener((s, n) => calls.Add($"second {s} {n}"));

        e.TriggerEvent(["x", 3]);

        Assert.Equal(["second x 3", "first x 3"], calls);
    }

    [Fact]
    public void TooFewArgumentsFailEveryHandlerWithItsOwnLine()
    {
        var e = new QBEvent<string, int>();
        int calls = 0;
        e.AddListener((_, _) => calls++);
        e.AddListener((_, _) => calls++);
        using var log = new LogCapture();

        e.TriggerEvent(["x"]);

        Assert.Equal(0, calls);
        var errors = log.Texts(LogType.Error);
        Assert.Equal(2, errors.Count);
        Assert.All(errors, l => Assert.StartsWith(FailurePrefix, l));
    }

    [Fact]
    public void ADestroyedClassLosesAllItsHandlersAndOnlyThose()
    {
        var e = new QBEvent();
        var calls = new List<string>();
        e.AddListener(new Lobby(calls, "1").On);
        e.AddListener(new LobbyItem(calls).On);
        e.AddListener(new Lobby(calls, "2").On);
        e.AddListener(new Lobby(calls, "3").On);
        e.AddListener(() => calls.Add("free"));

        MessageDispatcher.Post(Destroyed, null, "Lobby", 0f);
        e.TriggerEvent([]);

        Assert.Equal(["free", "LobbyItem"], calls);
    }

    [Fact]
    public void DisposeEmptiesTheListAndStopsListeningUntilTheNextHandler()
    {
        var before = MessageDispatcher.ListenerCount(Destroyed);
        var e = new QBEvent<int>();
        var calls = new List<int>();
        e.AddListener(n => calls.Add(-n));
        Assert.Equal(before + 1, MessageDispatcher.ListenerCount(Destroyed));

        e.Dispose();
        Assert.Equal(before, MessageDispatcher.ListenerCount(Destroyed));
        e.AddListener(calls.Add);
        e.TriggerEvent([5]);

        Assert.Equal([5], calls);
        Assert.Equal(before + 1, MessageDispatcher.ListenerCount(Destroyed));
    }

    [Fact]
    public void RemoveTakesOutTheLastSubscription()
    {
        var e = new QBEvent();
        int calls = 0;
        Action h = () => calls++;
        e.AddListener(h);
        e.AddListener(h);
        e.RemoveListener(h);
        e.RemoveListener(() => { });

        e.TriggerEvent(null);

        Assert.Equal(1, calls);
    }
}
