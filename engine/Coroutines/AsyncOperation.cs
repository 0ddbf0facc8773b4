namespace NorvexVR.Engine;

/// <summary>
/// Long work (a scene load, a download) that a routine can yield on. <see cref="completed"/> is raised on
/// the main thread when it finishes; a handler added after that runs at once.
/// </summary>
public class AsyncOperation : YieldInstruction
{
    Action<AsyncOperation>? onCompleted;

    public bool isDone { get; private set; }

    /// <summary>0 to 1.</summary>
    public float progress { get; protected internal set; }

    /// <summary>When false, a scene load stops at 0.9 until it is set.</summary>
    public bool allowSceneActivation { get; set; } = true;

    public int priority { get; set; }

    public event Action<AsyncOperation> completed
    {
        add { if (isDone) value(this); else onCompleted += value; }
        remove => onCompleted -= value;
    }

    protected internal void Complete()
    {
        if (isDone) return;
        progress = 1f;
        isDone = true;
        var handlers = onCompleted;
        onCompleted = null;
        if (handlers is null) return;
        foreach (Action<AsyncOperation> h in handlers.GetInvocationList())
        {
            try { h(this); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }
}
