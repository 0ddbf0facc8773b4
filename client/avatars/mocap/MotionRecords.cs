using System.Globalization;
using Newtonsoft.Json;

namespace NorvexVR.Client.Avatars;

/// <summary>The bone record on the room: "AvatarMotion" changes whose text is the record as JSON.</summary>
public static class MotionRecords
{
    public const string Command = "AvatarMotion";

    /// <summary>Largest record text read; a full 59-bone record is about 10 KB.</summary>
    public const int MaxChars = 32 * 1024;

    static readonly string[] listKeys = ["locX", "locY", "locZ", "rotX", "rotY", "rotZ", "rotA"];

    public static WsCChangeInfo Build(TransInfoOfBones record, int senderId) => new()
    {
        a = Command,
        b = ToJson(record),
        c = senderId.ToString(CultureInfo.InvariantCulture),
    };

    /// <summary>The record as the mapper writes it: "HandleID", then the seven lists in order.</summary>
    public static string ToJson(TransInfoOfBones record)
    {
        var text = new StringWriter(new System.Text.StringBuilder(12 * 1024), CultureInfo.InvariantCulture);
        using (var w = new JsonTextWriter(text))
        {
            w.WriteStartObject();
            w.WritePropertyName("HandleID");
            w.WriteValue(record.HandleID);
            List<double>[] lists = Lists(record);
            for (int k = 0; k < lists.Length; k++)
            {
                w.WritePropertyName(listKeys[k]);
                if (lists[k] is null)
                {
                    w.WriteNull();
                    continue;
                }
                w.WriteStartArray();
                foreach (double v in lists[k])
                    w.WriteValue(v);
                w.WriteEndArray();
            }
            w.WriteEndObject();
        }
        return text.ToString();
    }

    /// <summary>
    /// Reads a record, or none when the text is too long, is not a bone record, has a list of more than
    /// <see cref="MotionBones.Count"/> entries or a number that is not finite. Unknown keys are skipped.
    /// </summary>
    public static TransInfoOfBones? Read(string? json)
    {
        if (string.IsNullOrEmpty(json) || json.Length > MaxChars)
            return null;
        try
        {
            using var reader = new JsonTextReader(new StringReader(json)) { MaxDepth = 4, FloatParseHandling = FloatParseHandling.Double, DateParseHandling = DateParseHandling.None };
            if (!reader.Read() || reader.TokenType != JsonToken.StartObject)
                return null;
            var record = new TransInfoOfBones();
            List<double>[] lists = Lists(record);
            while (reader.Read() && reader.TokenType == JsonToken.PropertyName)
            {
                string key = (string)reader.Value!;
                if (!reader.Read())
                    return null;
                if (key == "HandleID")
                {
                    if (reader.TokenType is not (JsonToken.String or JsonToken.Null))
                        return null;
                    record.HandleID = reader.Value as string;
                    continue;
                }
                int k = Array.IndexOf(listKeys, key);
                if (k < 0)
                {
                    reader.Skip();
                    continue;
                }
                if (reader.TokenType == JsonToken.Null)
                    continue;
                if (reader.TokenType != JsonToken.StartArray || !ReadNumbers(reader, lists[k]))
                    return null;
            }
            return reader.TokenType == JsonToken.EndObject && !reader.Read() ? record : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    static bool ReadNumbers(JsonTextReader reader, List<double> into)
    {
        while (reader.Read())
        {
            if (reader.TokenType == JsonToken.EndArray)
                return true;
            if (into.Count == MotionBones.Count)
                return false;
            double v = reader.TokenType switch
            {
                JsonToken.Float => (double)reader.Value!,
                JsonToken.Integer when reader.Value is long whole => whole,
                _ => double.NaN,
            };
            if (!double.IsFinite(v))
                return false;
            into.Add(v);
        }
        return false;
    }

    /// <summary>Bones a record can set: the length of its shortest list, at most <see cref="MotionBones.Count"/>.</summary>
    public static int BoneCount(TransInfoOfBones record)
    {
        int n = MotionBones.Count;
        foreach (List<double>? list in Lists(record))
            n = Math.Min(n, list?.Count ?? 0);
        return n;
    }

    static List<double>[] Lists(TransInfoOfBones r) => [r.locX, r.locY, r.locZ, r.rotX, r.rotY, r.rotZ, r.rotA];
}
