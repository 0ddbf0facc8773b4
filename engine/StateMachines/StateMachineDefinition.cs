namespace NorvexVR.Engine;

/// <summary>What an author gives a machine: its name, variables, events, states and start state.</summary>
public sealed class StateMachineDefinition
{
    public string Name { get; set; } = "";

    public List<SharedVariable> Variables { get; } = [];

    public List<string> Events { get; } = [];

    public List<FsmState> States { get; } = [];

    /// <summary>The state entered first; none: the first state.</summary>
    public string? StartState { get; set; }

    public FsmState? FindState(string? name) => name is null ? null : States.Find(s => s.Name == name);
}
