namespace NorvexVR.Engine;

/// <summary>A state of a machine: its actions in order and its transitions by event name.</summary>
public sealed class FsmState(string name)
{
    public string Name { get; set; } = name;

    public List<StateAction> Actions { get; } = [];

    public List<FsmTransition> Transitions { get; } = [];

    /// <summary>The state a transition on <paramref name="eventName"/> leads to, or none (the first transition wins).</summary>
    public string? TargetOf(string eventName)
    {
        foreach (var t in Transitions)
            if (t.Event == eventName) return t.To;
        return null;
    }

    // the actions whose class has an update step, fixed when the machine takes its definition
    internal StateAction[] Updating = [];

    internal void Prepare()
    {
        var list = new List<StateAction>();
        foreach (var a in Actions)
            if (StateActionFields.UpdatesEachFrame(a.GetType())) list.Add(a);
        Updating = list.ToArray();
    }

    public override string ToString() => Name;
}
