namespace HotFix_Project;

/// <summary>The script side of the message pipe.</summary>
public static class PipeFunctions
{
    static readonly Dictionary<string, object?> data = new();

    public static void Install(HotfixMessagePipe pipe)
    {
        data["user_identity"] = 3;
        pipe.GetDataFun = key => data.TryGetValue(key, out var v) ? v : null;
        pipe.SetDataFun = (key, value) => data[key] = value;
        pipe.CallFunction = Call;
    }

    static object? Call(string name, object?[]? args) => name switch
    {
        "GetRoomConnectParamters" => "uid=7&lang=en",
        "CountArguments" => args is null ? "none" : args.Length.ToString(System.Globalization.CultureInfo.InvariantCulture),
        "ExitRoom" => null,
        _ => null,
    };
}
