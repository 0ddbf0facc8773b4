using System.Globalization;
using Newtonsoft.Json;

namespace NorvexVR.Client.ScriptHost;

/// <summary>
/// Writes 32-bit floats as JSON strings in the current culture with seven significant digits, and reads
/// them back from such strings or from plain JSON numbers.
/// </summary>
public sealed class FloatAsStringConverter : JsonConverter
{
    public static readonly FloatAsStringConverter Instance = new();

    public override bool CanConvert(Type objectType) => objectType == typeof(float) || objectType == typeof(float?);

    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer)
    {
        if (value is float f) writer.WriteValue(Format(f));
        else writer.WriteNull();
    }

    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        switch (reader.TokenType)
        {
            case JsonToken.String:
                return Parse((string)reader.Value!);
            case JsonToken.Integer:
            case JsonToken.Float:
                return Convert.ToSingle(reader.Value, CultureInfo.InvariantCulture);
            case JsonToken.Null:
                if (objectType == typeof(float)) throw new JsonSerializationException($"Cannot read null into a float at '{reader.Path}'.");
                return null;
            default:
                throw new JsonSerializationException($"Unexpected {reader.TokenType} for a float at '{reader.Path}'.");
        }
    }

    /// <summary>The text the rule writes: "G7" in the current culture (since .NET Core 3 the default is the round-trip form).</summary>
    public static string Format(float value) => value.ToString("G7", CultureInfo.CurrentCulture);

    public static float Parse(string text) =>
        float.Parse(text, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.CurrentCulture);
}
