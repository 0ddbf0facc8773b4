using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Cloud_Render;

/// <summary>
/// The channel's JSON rule: records are read by member name, a missing member keeps its default, and a member
/// whose value does not fit its type (a text where a number belongs, a number where a text belongs) makes the
/// whole message unreadable instead of being converted. Records are written compactly, members in declaration
/// order, numbers in the invariant culture.
/// </summary>
public static class CloudRenderJson
{
    static readonly JsonSerializer serializer = JsonSerializer.Create(new JsonSerializerSettings
    {
        Converters = [StrictScalarConverter.Instance],
        Culture = CultureInfo.InvariantCulture,
        FloatParseHandling = FloatParseHandling.Double,
        DateParseHandling = DateParseHandling.None,
        MaxDepth = 64,
    });

    /// <summary>Writes a record as compact JSON.</summary>
    public static string Write(object value)
    {
        using var w = new StringWriter(CultureInfo.InvariantCulture);
        serializer.Serialize(w, value);
        return w.ToString();
    }

    /// <summary>Reads <paramref name="json"/> into <typeparamref name="T"/>; throws <see cref="JsonException"/> when it does not read.</summary>
    public static T? Read<T>(string json)
    {
        using var reader = new JsonTextReader(new StringReader(json)) { DateParseHandling = DateParseHandling.None, MaxDepth = 64 };
        return serializer.Deserialize<T>(reader);
    }

    /// <summary>Reads a tree into <typeparamref name="T"/> under the same rule.</summary>
    public static T? Read<T>(JToken tree) => tree.ToObject<T>(serializer);

    /// <summary>Parses a message text into a tree; throws <see cref="JsonException"/> on bad text.</summary>
    public static JToken? Parse(string json)
    {
        using var reader = new JsonTextReader(new StringReader(json)) { DateParseHandling = DateParseHandling.None, MaxDepth = 64 };
        JToken token = JToken.ReadFrom(reader);
        // trailing text after the value is not a message
        if (reader.Read()) throw new JsonReaderException("Additional text after the JSON value.");
        return token;
    }

    sealed class StrictScalarConverter : JsonConverter
    {
        public static readonly StrictScalarConverter Instance = new();

        public override bool CanWrite => false;

        public override bool CanConvert(Type objectType) =>
            objectType == typeof(int) || objectType == typeof(long) || objectType == typeof(uint) || objectType == typeof(float)
            || objectType == typeof(double) || objectType == typeof(bool) || objectType == typeof(string);

        public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
        {
            JsonToken t = reader.TokenType;
            if (objectType == typeof(string))
            {
                if (t == JsonToken.Null) return null;
                if (t == JsonToken.String) return (string?)reader.Value;
                throw Unfit(reader, "a text");
            }
            if (objectType == typeof(bool))
            {
                if (t == JsonToken.Boolean) return (bool)reader.Value!;
                throw Unfit(reader, "true or false");
            }
            if (objectType == typeof(float) || objectType == typeof(double))
            {
                if (t is not (JsonToken.Integer or JsonToken.Float)) throw Unfit(reader, "a number");
                double d = Convert.ToDouble(reader.Value, CultureInfo.InvariantCulture);
                return objectType == typeof(float) ? (object)(float)d : d;
            }
            if (t != JsonToken.Integer) throw Unfit(reader, "a whole number");
            try
            {
                return Convert.ChangeType(reader.Value, objectType, CultureInfo.InvariantCulture);
            }
            catch (OverflowException)
            {
                throw Unfit(reader, "a whole number in range");
            }
        }

        public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer) => throw new NotSupportedException();

        static JsonSerializationException Unfit(JsonReader reader, string wanted) =>
            new($"'{reader.Path}' must be {wanted}");
    }
}
