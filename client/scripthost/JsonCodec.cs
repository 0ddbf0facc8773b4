using Newtonsoft.Json;

namespace NorvexVR.Client.ScriptHost;

/// <summary>
/// The client's JSON mapper. From the main script domain's preparation on, every 32-bit float it writes is a
/// JSON string ("0.3333333"), and such strings read back into floats; this reaches <see cref="JsonConvert"/>
/// and token conversions too. Parts of the client with a wire format of their own use their own settings.
/// </summary>
public static class JsonCodec
{
    static readonly object gate = new();
    static volatile JsonSerializer serializer = JsonSerializer.Create(new JsonSerializerSettings());

    /// <summary>True once the float rule is installed.</summary>
    public static bool FloatRuleInstalled { get; private set; }

    /// <summary>The shared serializer; the only one client code should use.</summary>
    public static JsonSerializer Serializer => serializer;

    /// <summary>Installs the float rule process-wide; later calls change nothing.</summary>
    public static void InstallFloatRule()
    {
        lock (gate)
        {
            if (FloatRuleInstalled) return;
            FloatRuleInstalled = true;
            serializer = JsonSerializer.Create(CreateSettings());
            var previous = JsonConvert.DefaultSettings;
            JsonConvert.DefaultSettings = () =>
            {
                var s = previous?.Invoke() ?? new JsonSerializerSettings();
                if (!s.Converters.Contains(FloatAsStringConverter.Instance)) s.Converters.Add(FloatAsStringConverter.Instance);
                return s;
            };
        }
    }

    static JsonSerializerSettings CreateSettings()
    {
        var s = new JsonSerializerSettings();
        if (FloatRuleInstalled) s.Converters.Add(FloatAsStringConverter.Instance);
        return s;
    }

    /// <summary>Writes <paramref name="value"/> as JSON text.</summary>
    public static string ToJson(object? value)
    {
        using var w = new StringWriter(System.Globalization.CultureInfo.InvariantCulture);
        Serializer.Serialize(w, value);
        return w.ToString();
    }

    public static T? ToObject<T>(string json) => (T?)ToObject(json, typeof(T));

    public static object? ToObject(string json, Type type)
    {
        using var r = new StringReader(json);
        return ToObject(r, type);
    }

    public static T? ToObject<T>(TextReader reader) => (T?)ToObject(reader, typeof(T));

    public static object? ToObject(TextReader reader, Type type)
    {
        using var jr = new JsonTextReader(reader) { CloseInput = false };
        return Serializer.Deserialize(jr, type);
    }

    public static T? ToObject<T>(JsonReader reader) => Serializer.Deserialize<T>(reader);
}
