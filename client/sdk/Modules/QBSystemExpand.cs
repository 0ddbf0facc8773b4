using NorvexVR.Engine;

namespace QuenbySDK;

public partial class QBSystemExpand
{
    /// <summary>Message name of the system channel.</summary>
    public static string Key_SystemExpendEvent = "SystemExpandEvent";

    /// <summary>Message name of the SDK channel.</summary>
    public static string Key_SDKExpendEvent = "SDKExpandEvent";

    /// <summary>Answers <see cref="GetSystemData"/>; the last script to set it answers every question.</summary>
    public static Func<string?, object?>? GetDataCallBack;

    /// <summary>
    /// Raises the system event <paramref name="eventname"/> with <paramref name="eventparam"/> (the channel
    /// message first), then posts a message of that name with the first parameter as data and, with two or
    /// more parameters, the last one as sender.
    /// </summary>
    public static void SendSystemExpandEvent(string eventname, List<object>? eventparam, float delay)
    {
        MessageDispatcher.Post(Key_SystemExpendEvent, eventname, eventparam, delay);
        if (eventparam is null || eventparam.Count == 0)
            MessageDispatcher.Post(eventname, "", null, delay);
        else
            MessageDispatcher.Post(eventname, eventparam.Count >= 2 ? eventparam[^1] : null, eventparam[0], delay);
    }

    /// <summary>
    /// As the form without a sender, but <paramref name="sender"/>, when given, is appended to
    /// <paramref name="eventparam"/> (a null list becomes a new one) and is the plain message's sender.
    /// </summary>
    public static void SendSystemExpandEvent(string eventname, List<object>? eventparam, object? sender, float delay) =>
        Send(Key_SystemExpendEvent, eventname, WithSender(eventparam, sender), sender, delay);

    /// <summary>As the list form with a sender, over a new list of the array's items; the array is not changed.</summary>
    public static void SendSystemExpandEvent(string eventname, object[]? eventparam, object? sender, float delay) =>
        Send(Key_SystemExpendEvent, eventname, WithSender(eventparam is null ? [] : [.. eventparam], sender), sender, delay);

    /// <summary>As the list form with a sender, on the SDK channel.</summary>
    public static void SendSDKExpandEvent(string eventname, List<object>? eventparam, object? sender, float delay) =>
        Send(Key_SDKExpendEvent, eventname, WithSender(eventparam, sender), sender, delay);

    /// <summary>What the scripts' answer hook gives for <paramref name="key"/>; null without a hook.</summary>
    public static object? GetSystemData(string? key) => GetDataCallBack?.Invoke(key);

    /// <summary>Not supported on this platform: logs and does nothing.</summary>
    public static void VirtualKeyCodeDown(int keycode) => Debug.Log("平台不符合");

    /// <summary>Not supported on this platform: logs and does nothing.</summary>
    public static void VirtualKeyCodeUp(int keycode) => Debug.Log("平台不符合");

    static List<object>? WithSender(List<object>? list, object? sender)
    {
        if (sender is null) return list;
        list ??= [];
        list.Add(sender);
        return list;
    }

    static void Send(string channel, string eventname, List<object>? list, object? sender, float delay)
    {
        MessageDispatcher.Post(channel, eventname, list, delay);
        if (list is { Count: > 0 }) MessageDispatcher.Post(eventname, sender ?? "", list[0], delay);
        else MessageDispatcher.Post(eventname, "", null, delay);
    }

    static string SystemEventName(object? sender) => EventName(sender, "OnSystemExpandEvent EventName null Sender null");

    static string SdkEventName(object? sender) => EventName(sender, "OnSDKExpandEvent EventName null Sender null");

    static string EventName(object? sender, string missing)
    {
        if (sender is not null) return sender.ToString() ?? "";
        Debug.LogError(missing);
        return "";
    }
}
