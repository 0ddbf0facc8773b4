using NorvexVR.Engine;

namespace QuenbySDK.Event;

/// <summary>
/// Base of the scripts' own event objects. Listens to the scripts' "object destroyed" notice and drops the
/// handlers of the destroyed script class; the notice listener goes with <see cref="Dispose"/> and comes back
/// with the next handler added.
/// </summary>
public class QBEventBase
{
    internal const string FailurePrefix = "DebugLog.Exception Exception : SDKEngine Event Handler Exception msg: ";

    bool listening;

    public QBEventBase()
    {
        Debug.Log("QBEventBase");
        Listen();
    }

    /// <summary>Raises the handlers with <paramref name="args"/>; the base does nothing.</summary>
    public virtual void TriggerEvent(object?[]? args) { }

    /// <summary>Drops the handlers bound to objects of the script class <paramref name="scriptname"/>; the base does nothing.</summary>
    public virtual void RemoveUnUseDelegate(string? scriptname) { }

    /// <summary>Empties the handler list; the base does nothing.</summary>
    public virtual void Dispose() { }

    /// <summary>As the facade's raise: newest handler first, failures logged, non-null results in call order.</summary>
    public static object[] FireEvent(Delegate? del, object?[]? args) =>
        del is null ? [] : HandlerList.Fire(del.GetInvocationList(), args, FailurePrefix);

    /// <summary>The handler list without every handler bound to an object of the class named exactly <paramref name="sdkclass"/>.</summary>
    protected static Delegate? RemoveUnHandleDelegate(Delegate? source, string? sdkclass)
    {
        if (source is null) return null;
        var result = source;
        foreach (var h in source.GetInvocationList())
            if (HandlerList.Owned(h, null, sdkclass)) result = Delegate.Remove(result, h);
        return result;
    }

    /// <summary>Starts listening to the destroyed-script notice, once.</summary>
    protected void Listen()
    {
        if (listening) return;
        listening = true;
        MessageDispatcher.AddListener(nameof(VrDispMessageType.SDKScriptDestroyed), OnRemoveUnUseDelegate, true);
    }

    /// <summary>Stops listening, so that a disposed event object is not kept by the dispatcher.</summary>
    protected void StopListening()
    {
        if (!listening) return;
        listening = false;
        MessageDispatcher.RemoveListener(nameof(VrDispMessageType.SDKScriptDestroyed), OnRemoveUnUseDelegate, true);
    }

    void OnRemoveUnUseDelegate(IMessage m) => RemoveUnUseDelegate((string?)m.Data);
}
