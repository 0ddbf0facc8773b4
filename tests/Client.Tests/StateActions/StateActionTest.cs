using System.Reflection;
using NorvexVR.Client.StateActions;
using NorvexVR.Engine;
using NorvexVR.Tests.Support;

namespace NorvexVR.Tests.StateActions;

/// <summary>
/// Runs one action in a one-state machine on the real dispatcher: every event field is set to its own name,
/// every event the action raises is recorded in order (with a probe of the variables at that moment).
/// </summary>
public abstract class StateActionTest : CoreStateTest
{
    protected readonly List<string> Events = [];
    protected readonly LogCapture Log = new();
    protected Func<string>? Probe;

    protected StateActionTest() => SystemStateActions.Register();

    /// <summary>Sets every event field of the action to its field name and returns the names.</summary>
    protected static string[] NameEvents(StateAction action)
    {
        var names = new List<string>();
        foreach (var f in action.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
            if (f.FieldType == typeof(StateEvent))
            {
                f.SetValue(action, new StateEvent(f.Name));
                names.Add(f.Name);
            }
        return names.ToArray();
    }

    /// <summary>Puts the action in a running machine and waits until its listeners are in effect.</summary>
    protected StateMachine Run(StateAction action, SceneObject? on = null, bool settle = true)
    {
        var events = NameEvents(action);
        var machine = new StateMachineBuilder("Test").Event(events).State("S", s => s.Do(action)).AddTo(on ?? new SceneObject("Holder"));
        machine.EventRaised += (_, e) => Events.Add(Probe is null ? e : $"{e}@{Probe()}");
        Host.Step();
        if (settle) Host.Step();
        return machine;
    }

    /// <summary>A target machine with string variables of these names (and the kinds given) that records its events.</summary>
    protected StateMachine Target(string name, List<string> record, params SharedVariable[] variables)
    {
        var b = new StateMachineBuilder(name).Event("Routed");
        foreach (var v in variables) b.Variable(v);
        var m = b.State("Idle").AddTo(new SceneObject(name));
        m.EventRaised += (_, e) => record.Add(e);
        return m;
    }

    protected static void Post(object messageName, object? data, object? sender = null) =>
        MessageDispatcher.Post(messageName.ToString()!, sender, data, 0f);

    protected static SharedString Text(string? value) => new() { Value = value };

    protected static SharedString Var(string name) => new() { Name = name };

    public override void Dispose()
    {
        Log.Dispose();
        base.Dispose();
    }
}
