using NorvexVR.Engine;

/// <summary>
/// Base of the actions that listen to dispatcher messages: the kinds of data they accept, the global state,
/// and one warning per action for a message whose data is of another kind (the message is then ignored).
/// </summary>
public abstract class MessageListenerAction : StateAction
{
    HashSet<string>? warned;

    /// <summary>The global state, or none before it exists.</summary>
    protected static mStaticThings? GlobalState => mStaticThings.I is { } s && EngineObject.IsAlive(s) ? s : null;

    /// <summary>The scene object the data is, or none (a destroyed object counts as none).</summary>
    protected static SceneObject? AsSceneObject(object? data) => data switch
    {
        SceneObject so when EngineObject.IsAlive(so) => so,
        _ => null,
    };

    /// <summary>The scene object a variable holds (a component gives its object), or none.</summary>
    protected static SceneObject? HeldObject(SharedObject variable) => variable.Value switch
    {
        SceneObject so when EngineObject.IsAlive(so) => so,
        Component c when EngineObject.IsAlive(c) => c.sceneObject,
        _ => null,
    };

    /// <summary>Exact text comparison: two absent texts are equal, an absent and an empty one are not.</summary>
    protected static bool SameText(string? a, string? b) => string.Equals(a, b, StringComparison.Ordinal);

    /// <summary>Ignores a message whose data is not what the action reads, with one warning per action.</summary>
    protected void IgnoreData(IMessage message, string expected) =>
        WarnOnce("data", $"'{message.Type}' carried {message.Data?.GetType().Name ?? "nothing"} where {expected} was expected; ignored");

    /// <summary>Logs a warning the first time a problem of this key shows in this action.</summary>
    protected void WarnOnce(string key, string text)
    {
        warned ??= new HashSet<string>(StringComparer.Ordinal);
        if (warned.Add(key)) LogWarning(text);
    }
}
