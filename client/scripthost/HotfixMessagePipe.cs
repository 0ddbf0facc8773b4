using NorvexVR.Engine;

/// <summary>
/// The client's way into the system scripts: reads and writes script-held data by key and calls script
/// functions by name. The scripts install the three functions; the pipe keeps no data of its own.
/// </summary>
public class HotfixMessagePipe : Behaviour
{
    /// <summary>The live pipe; set at creation, never cleared.</summary>
    public static HotfixMessagePipe? Instance;

    /// <summary>Answers <see cref="GetData"/>; installed by the scripts.</summary>
    public Func<string, object?>? GetDataFun;

    /// <summary>Answers <see cref="SetData"/>; installed by the scripts.</summary>
    public Action<string, object?>? SetDataFun;

    /// <summary>Answers <see cref="CallHotfixFunction"/>: function name and argument array (may be none).</summary>
    public Func<string, object?[]?, object?>? CallFunction;

    protected override void Awake() => Instance = this;

    protected override void Start() => MessageDispatcher.AddListener("OnOpenFileBySystemApp", ExternalAppOpenFile, immediate: true);

    /// <summary>Hands a value to the scripts under <paramref name="key"/>.</summary>
    public void SetData(string key, object? value)
    {
        if (SetDataFun is null) { Debug.LogError("HotfixMessagePipe SetData null key " + key); return; }
        SetDataFun(key, value);
    }

    /// <summary>The value the scripts hold under <paramref name="key"/>, or none.</summary>
    public object? GetData(string key)
    {
        if (GetDataFun is null) { Debug.LogError("HotfixMessagePipe GetData null key " + key); return null; }
        return GetDataFun(key);
    }

    /// <summary>Calls the script function of that name; a missing argument array stays none.</summary>
    public object? CallHotfixFunction(string funname, object?[]? args = null)
    {
        if (CallFunction is null) { Debug.LogError("HotfixMessagePipe CallHotfixFunction null funname " + funname); return null; }
        return CallFunction(funname, args);
    }

    public void ExternalAppOpenFile(IMessage msg)
    {
        // the opened file is the scripts' business; the pipe only reads the message
        _ = msg.Data;
    }
}
