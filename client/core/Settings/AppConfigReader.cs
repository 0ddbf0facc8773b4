/*
 * Builds a fresh APPConfigs in one pass over the properties of a JSON object. Parse finds the
 * field for each key in a reflection table, Convert checks the value against the field's type, and
 * reflection stores the result. An unknown key or a value of the wrong kind is skipped while the
 * other settings still apply.
 */
using System.Reflection;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using NorvexVR.Engine;

/// <summary>Maps the JSON object of the build configuration onto <see cref="APPConfigs"/> by exact field name.</summary>
internal static class AppConfigReader
{
    /// <summary>
    /// Ordinal comparison makes the keys case-sensitive; properties and static fields are not in
    /// the table, so no key can set them.
    /// </summary>
    static readonly Dictionary<string, FieldInfo> fields =
        typeof(APPConfigs).GetFields(BindingFlags.Public | BindingFlags.Instance).ToDictionary(f => f.Name, StringComparer.Ordinal);

    /// <summary>The configuration of <paramref name="text"/>; null when the text is not a JSON object.</summary>
    public static APPConfigs? Parse(string text)
    {
        JObject root;
        try
        {
            // When a key occurs twice, the later value wins.
            root = JObject.Parse(text, new JsonLoadSettings { DuplicatePropertyNameHandling = DuplicatePropertyNameHandling.Replace });
        }
        catch (JsonException)
        {
            return null;
        }
        var config = new APPConfigs();
        foreach (JProperty property in root.Properties())
        {
            if (!fields.TryGetValue(property.Name, out FieldInfo? field)) continue;
            object? value = Convert(property.Value, field.FieldType);
            if (value is null)
            {
                // The value itself stays out of the log.
                Debug.LogWarning("APPConfig key " + property.Name + " has a value of the wrong kind; it keeps its default");
                continue;
            }
            field.SetValue(config, value);
        }
        return config;
    }

    static object? Convert(JToken token, Type type)
    {
        if (type == typeof(int))
        {
            if (token.Type == JTokenType.Integer && token.Value<long>() is >= int.MinValue and <= int.MaxValue) return (int)token.Value<long>();
            // A whole number written with a fraction part is accepted: 2.0 gives 2, while 2.5
            // fails the Floor test and gives null.
            if (token.Type == JTokenType.Float && token.Value<double>() is var d && d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue) return (int)d;
            return null;
        }
        // JSON null empties a string field, but for an int field it counts as the wrong kind.
        if (type == typeof(string))
            return token.Type switch
            {
                JTokenType.String => token.Value<string>(),
                JTokenType.Null => "",
                _ => null,
            };
        return null;
    }
}
