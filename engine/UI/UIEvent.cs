namespace NorvexVR.Engine;

/// <summary>A list of listeners a widget calls, such as a button's click.</summary>
public class UIEvent
{
    readonly List<Action> listeners = [];

    public void AddListener(Action call) => listeners.Add(call ?? throw new ArgumentNullException(nameof(call)));

    /// <summary>Removes one registration of <paramref name="call"/>.</summary>
    public void RemoveListener(Action call) => listeners.Remove(call);

    public void RemoveAllListeners() => listeners.Clear();

    public int listenerCount => listeners.Count;

    /// <summary>Calls every listener in the order added; one that throws is logged and the rest still run.</summary>
    public void Invoke()
    {
        foreach (var l in listeners.ToArray())
        {
            try { l(); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }
}
