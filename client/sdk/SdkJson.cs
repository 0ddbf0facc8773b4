using NorvexVR.Client.ScriptHost;

namespace QuenbySDK;

/// <summary>The JSON texts the SDK posts, written by the client's JSON mapper with members in the given order.</summary>
internal static class SdkJson
{
    public static string Write(object? value) => JsonCodec.ToJson(value);

    public static string Object(params (string Name, object? Value)[] members)
    {
        var map = new Dictionary<string, object?>(members.Length);
        foreach (var (name, value) in members) map[name] = value;
        return JsonCodec.ToJson(map);
    }
}
