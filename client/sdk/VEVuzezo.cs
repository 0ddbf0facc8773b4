using NorvexVR.Engine;

namespace QuenbySDK;

/// <summary>The script SDK's facade: reached through <see cref="Instance"/>, built on first use.</summary>
public class VEVuzezo
{
    static VEVuzezo? _instance;

    /// <summary>The scripts' own timer table; the hub ticks it on every fixed step after the core table.</summary>
    public TimerManager TimerManager = new();

    /// <summary>The done callbacks waiting for each file-cache sign; only the local file cache adds and removes entries.</summary>
    public Dictionary<string, List<NorvexVR.Net.WebRequest.WebResponseCallback>> CachedFileCallBackDic = new();

    /// <summary>The shared facade; the first access creates it.</summary>
    public static VEVuzezo Instance => _instance ??= new VEVuzezo();

    /// <summary>
    /// Raises the scripts' system event <paramref name="eventname"/> with <paramref name="eventparam"/>
    /// (as "SystemExpandEvent"), and posts a message of that name with the first parameter as data and,
    /// with two or more parameters, the last one as sender. A delay of 0 delivers at once.
    /// </summary>
    public void SendSystemExpandEvent(string eventname, List<object>? eventparam, float delay)
    {
        MessageDispatcher.Post("SystemExpandEvent", eventname, eventparam, delay);
        if (eventparam is null || eventparam.Count == 0)
            MessageDispatcher.Post(eventname, "", null, delay);
        else
            MessageDispatcher.Post(eventname, eventparam.Count >= 2 ? eventparam[^1] : null, eventparam[0], delay);
    }

    /// <summary>Releases the facade; the next access of <see cref="Instance"/> builds a new one.</summary>
    public void Dispose()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }
}
