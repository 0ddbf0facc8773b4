namespace NorvexVR.Engine;

/// <summary>Leaves a state for <see cref="To"/> when the event <see cref="Event"/> is raised in it.</summary>
public sealed class FsmTransition(string @event, string to)
{
    /// <summary>Raised by a state whose actions have all finished.</summary>
    public const string Finished = "FINISHED";

    public string Event { get; set; } = @event;

    public string To { get; set; } = to;

    public override string ToString() => $"{Event} -> {To}";
}
