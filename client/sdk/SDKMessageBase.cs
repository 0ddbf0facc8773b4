namespace QuenbySDK;

/// <summary>
/// Base of the SDK modules: counts the requests for the module's listeners, so that they are added on the
/// first request and removed when the requests are balanced.
/// </summary>
public abstract class SDKMessageBase
{
    /// <summary>How many times the listeners have been asked for; never below 0.</summary>
    protected internal int refcount;

    protected SDKMessageBase() { }

    /// <summary>Counts one request; true on the first one (the caller then adds its listeners).</summary>
    public virtual bool AddEventListener() => ++refcount == 1;

    /// <summary>Counts one release, clamped at 0; true when no request is left (the caller then removes its listeners).</summary>
    public virtual bool RemoveEventListener()
    {
        if (refcount > 0) refcount--;
        return refcount == 0;
    }
}
