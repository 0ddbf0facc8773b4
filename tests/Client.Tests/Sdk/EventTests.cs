using System.Linq.Expressions;
using System.Reflection;
using NorvexVR.Engine;
using QuenbySDK;
using QuenbySDK.Data;

namespace NorvexVR.Tests.Sdk;

public sealed class EventTests : SdkTest
{
    sealed record Row(string Event, Type[] Args, string Raiser);

    static readonly Dictionary<string, Type> Kinds = new()
    {
        ["text"] = typeof(string), ["flag"] = typeof(bool), ["integer"] = typeof(int), ["float"] = typeof(float),
        ["double"] = typeof(double), ["2-vector"] = typeof(Vector2), ["3-vector"] = typeof(Vector3),
        ["scene object"] = typeof(SceneObject), ["transform"] = typeof(Transform), ["texture"] = typeof(Texture),
        ["2D texture"] = typeof(Texture2D), ["any value"] = typeof(object), ["list of values"] = typeof(List<object>),
        ["text-to-text dictionary"] = typeof(Dictionary<string, string>),
    };

    static Type KindOf(string arg)
    {
        var kind = arg[..arg.LastIndexOf(' ')];
        if (Kinds.TryGetValue(kind, out var t)) return t;
        return typeof(VEVuzezo).Assembly.GetTypes().Single(x => x.Name == kind);
    }

    static List<Row> Table() => File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "Sdk", "ScriptEvents.txt"))
        .Where(l => l.Length > 0 && l[0] != '#')
        .Select(l => l.Split(" | "))
        .Select(c => new Row(c[0], c[1] == "none" ? [] : c[1].Split(", ").Select(KindOf).ToArray(), c[2]))
        .ToList();

    static object? Sample(Type t) => t switch
    {
        _ when t == typeof(string) => "s",
        _ when t == typeof(bool) => true,
        _ when t == typeof(int) => 7,
        _ when t == typeof(float) => 1.5f,
        _ when t == typeof(double) => 2.5,
        _ when t == typeof(Vector2) => new Vector2(1, 2),
        _ when t == typeof(Vector3) => new Vector3(1, 2, 3),
        _ when t == typeof(SceneObject) => new SceneObject("o"),
        _ when t == typeof(Transform) => new SceneObject("t").transform,
        _ when t == typeof(Texture) || t == typeof(Texture2D) => new Texture2D(2, 2),
        _ => Activator.CreateInstance(t),
    };

    [Fact]
    public void EveryEventHasItsHandlerTypeAndRaiserInDeclarationOrder()
    {
        var table = Table();
        var events = typeof(VEVuzezo).GetEvents(BindingFlags.Public | BindingFlags.Instance);

        Assert.Equal(140, table.Count);
        Assert.Equal(table.Select(r => r.Event), events.Select(e => e.Name));
        foreach (var row in table)
        {
            var ev = typeof(VEVuzezo).GetEvent(row.Event)!;
            var invoke = ev.EventHandlerType!.GetMethod("Invoke")!;
            Assert.Equal(typeof(void), invoke.ReturnType);
            Assert.True(row.Args.SequenceEqual(invoke.GetParameters().Select(p => p.ParameterType)), row.Event);
            var raiser = typeof(VEVuzezo).GetMethod(row.Raiser, BindingFlags.Public | BindingFlags.Instance, row.Args);
            Assert.True(raiser is not null && raiser.ReturnType == typeof(void), $"{row.Raiser} ({row.Event})");
        }
    }

    [Fact]
    public void EveryRaiserHandsItsArgumentsToItsOwnEventOnly()
    {
        var facade = VEVuzezo.Instance;
        var seen = new List<(string Event, object?[] Args)>();
        foreach (var row in Table())
        {
            var ev = typeof(VEVuzezo).GetEvent(row.Event)!;
            var ps = row.Args.Select(Expression.Parameter).ToArray();
            var name = row.Event;
            Action<object?[]> note = a => seen.Add((name, a));
            var body = Expression.Invoke(Expression.Constant(note),
                Expression.NewArrayInit(typeof(object), ps.Select(p => Expression.Convert(p, typeof(object)))));
            ev.AddEventHandler(facade, Expression.Lambda(ev.EventHandlerType!, body, ps).Compile());
        }

        foreach (var row in Table())
        {
            seen.Clear();
            var args = row.Args.Select(Sample).ToArray();
            typeof(VEVuzezo).GetMethod(row.Raiser, row.Args)!.Invoke(facade, args);

            var (ev, got) = Assert.Single(seen);
            Assert.Equal(row.Event, ev);
            Assert.Equal(args, got);
        }
    }

    [Fact]
    public void AHandlerAddedTwiceRunsTwiceAndOneRemoveTakesOneOut()
    {
        var facade = VEVuzezo.Instance;
        int calls = 0;
        Action<string?> h = _ => calls++;
        facade.OnEventRoomConnected += h;
        facade.OnEventRoomConnected += h;

        facade.TriggerRoomConnected("r");
        facade.OnEventRoomConnected -= h;
        facade.TriggerRoomConnected("r");
        facade.OnEventRoomConnected -= h;
        facade.OnEventRoomConnected -= h;
        facade.OnEventRoomConnected -= _ => { };
        facade.TriggerRoomConnected("r");

        Assert.Equal(3, calls);
    }

    [Fact]
    public void AHandlerThatUnsubscribesDuringARaiseLetsTheOthersRun()
    {
        var facade = VEVuzezo.Instance;
        var calls = new List<string>();
        Action? self = null;
        facade.OnEventSelfLeaveRoom += () => calls.Add("old");
        self = () => { calls.Add("self"); facade.OnEventSelfLeaveRoom -= self; };
        facade.OnEventSelfLeaveRoom += self;

        facade.TriggerRoomLeave();
        facade.TriggerRoomLeave();

        Assert.Equal(["self", "old", "old"], calls);
    }

    [Fact]
    public void ValuesAndRecordsReachTheHandlersAsGiven()
    {
        var facade = VEVuzezo.Instance;
        Vector2 axis = default;
        (string?, int, int) size = default;
        LoginData? login = null;
        facade.OnEventVrLeftStickAxis += v => axis = v;
        facade.OnEventScreenShareTextureSizeChange += (p, w, h) => size = (p, w, h);
        facade.OnEventLoginSuccess += d => login = d;
        var data = new LoginData { vr_user_id = "u1" };

        facade.TriggerVrLeftStickAxis(new Vector2(0.5f, -1));
        facade.TriggerShareTextureSizeChange("panel", 1920, 1080);
        facade.TriggerLoginSuccess(data);

        Assert.Equal(new Vector2(0.5f, -1), axis);
        Assert.Equal(("panel", 1920, 1080), size);
        Assert.Same(data, login);
    }

    [Fact]
    public void TheWebViewNoticesCarryTheirPageAndNothing()
    {
        var facade = new VEVuzezo();
        string? closed = null;
        bool byHand = false;
        facade.OnEventNoticeWebViewClosed += url => closed = url;
        facade.OnEventCloseWebviewByHand += () => byHand = true;

        facade.TriggerOnEventNoticeWebViewClosed("https://page");
        facade.TriggerOnEventCloseWebviewByHand();

        Assert.Equal("https://page", closed);
        Assert.True(byHand);
    }
}
