using System.Globalization;
using NorvexVR.Client.ScriptHost;
using Newtonsoft.Json;

namespace NorvexVR.Client.Avatars;

/// <summary>The bone record on the room: "AvatarMotion" changes whose text is the record as JSON.</summary>
public static class MotionRecords
{
    public const string Command = "AvatarMotion";

    /// <summary>Largest record text read; a full 59-bone record is about 10 KB.</summary>
    public const int MaxChars = 32 * 1024;

    public static WsCChangeInfo Build(TransInfoOfBones record, int senderId) => new()
    {
        a = Command,
        b = JsonCodec.ToJson(record),
        c = senderId.ToString(CultureInfo.InvariantCulture),
    };

    /// <summary>
    /// Reads a record, or none when the text is too long, is not a bone record, has a list of more than
    /// <see cref="MotionBones.Count"/> entries or a number that is not finite.
    /// </summary>
    public static TransInfoOfBones? Read(string? json)
    {
        if (string.IsNullOrEmpty(json) || json.Length > MaxChars)
            return null;
        TransInfoOfBones? record;
        try
        {
            using var text = new StringReader(json);
            using var reader = new JsonTextReader(text) { MaxDepth = 4, FloatParseHandling = FloatParseHandling.Double };
            record = JsonCodec.ToObject<TransInfoOfBones>(reader);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidCastException or OverflowException or ArgumentException)
        {
            return null;
        }
        if (record is null)
            return null;
        record.locX ??= [];
        record.locY ??= [];
        record.locZ ??= [];
        record.rotX ??= [];
        record.rotY ??= [];
        record.rotZ ??= [];
        record.rotA ??= [];
        foreach (List<double> list in Lists(record))
        {
            if (list.Count > MotionBones.Count)
                return null;
            foreach (double v in list)
                if (!double.IsFinite(v))
                    return null;
        }
        return record;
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
