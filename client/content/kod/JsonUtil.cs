using System.Collections;
using NorvexVR.Client.ScriptHost;

namespace NorvexVR.KodFileSystem;

/// <summary>JSON of lists as bare arrays, through a one-field wrapper the plain mapper reads and writes.</summary>
public static class JsonUtil
{
    const string Head = "{\"data\":";

    /// <summary>The wrapper a list travels in.</summary>
    public class Pack<T>
    {
        public T? data;
    }

    public static string ToJson<T>(T obj)
    {
        if (obj is null) return "null";
        if (!IsList(typeof(T))) return JsonCodec.ToJson(obj);
        string packed = JsonCodec.ToJson(new Pack<T> { data = obj });
        return packed[Head.Length..^1];
    }

    public static T? FromJson<T>(string json)
    {
        if (json == "null" && !typeof(T).IsValueType) return default;
        if (!IsList(typeof(T))) return JsonCodec.ToObject<T>(json);
        var pack = JsonCodec.ToObject<Pack<T>>(Head + json + "}");
        return pack is null ? default : pack.data;
    }

    static bool IsList(Type type) => typeof(IList).IsAssignableFrom(type);
}
