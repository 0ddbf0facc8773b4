namespace NorvexVR.Engine;

/// <summary>A list of listeners taking the widget's new value, such as a slider's value change.</summary>
public class UIEvent<T>
{
    readonly List<Action<T>> listeners = [];

    public void AddListener(Action<T> call) => listeners.Add(call ?? throw new ArgumentNullException(nameof(call)));

    public void RemoveListener(Action<T> call) => listeners.Remove(call);

    public void RemoveAllListeners() => listeners.Clear();

    public int listenerCount => listeners.Count;

    public void Invoke(T value)
    {
        foreach (var l in listeners.ToArray())
        {
            try { l(value); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }
}
