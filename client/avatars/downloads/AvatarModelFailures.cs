using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using NorvexVR.Client.ScriptHost;
using NorvexVR.Engine;

namespace NorvexVR.Client.Avatars;

/// <summary>
/// Model ids whose file failed its check or could not be had: bad for the rest of the run, so no member, old or
/// new, starts a download of them again, and remembered across runs in the preferences with a back-off that
/// doubles with every run that marks them again (1 hour, 2, 4, … at most a week). Retries of one download wait
/// a growing delay. Main thread only.
/// </summary>
public static class AvatarModelFailures
{
    internal const string PrefKey = "BadAvatarModels";
    const int MaxRemembered = 256;
    static readonly TimeSpan FirstBackOff = TimeSpan.FromHours(1);
    static readonly TimeSpan LongestBackOff = TimeSpan.FromDays(7);

    static readonly HashSet<string> badThisRun = new(StringComparer.Ordinal);
    static Dictionary<string, Entry>? remembered;

    /// <summary>Seconds before retry number <paramref name="retry"/> (1 for the first): at once, then 0.25, 0.5, 1, … at most 30.</summary>
    public static float RetryDelay(int retry) => retry <= 1 ? 0f : MathF.Min(30f, 0.25f * MathF.Pow(2f, Math.Min(retry - 2, 16)));

    /// <summary>The wall clock of the back-off across runs; tests move it.</summary>
    internal static Func<DateTime> UtcNow = () => DateTime.UtcNow;

    /// <summary>True when <paramref name="aid"/> failed in this run or is still within the back-off of an earlier one.</summary>
    public static bool IsBad(string? aid)
    {
        if (string.IsNullOrEmpty(aid)) return false;
        if (badThisRun.Contains(aid)) return true;
        return Remembered().TryGetValue(aid, out Entry? e) && e.until > UtcNow();
    }

    /// <summary>Marks <paramref name="aid"/> bad for this run and extends its back-off; logs once per run and id.</summary>
    public static void MarkBad(string? aid, string reason)
    {
        if (string.IsNullOrEmpty(aid) || aid.StartsWith("embedded-default-", StringComparison.Ordinal)) return;
        if (!badThisRun.Add(aid)) return;
        var all = Remembered();
        int marks = all.TryGetValue(aid, out Entry? old) ? old.marks + 1 : 1;
        double hours = Math.Min(LongestBackOff.TotalHours, FirstBackOff.TotalHours * Math.Pow(2, Math.Min(marks - 1, 16)));
        DateTime until = UtcNow().AddHours(hours);
        all[aid] = new Entry { marks = marks, until = until };
        if (all.Count > MaxRemembered)
            foreach (string gone in all.OrderBy(e => e.Value.until).Take(all.Count - MaxRemembered).Select(e => e.Key).ToList()) all.Remove(gone);
        Prefs.SetString(PrefKey, JObject.FromObject(all, JsonCodec.Serializer).ToString(Formatting.None));
        Debug.LogWarning("Avatar model aid = " + aid + " is not fetched again before "
            + until.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture) + " UTC: " + reason);
    }

    /// <summary>Marks <paramref name="aid"/> bad for this run only (it could not be had; its file was never judged).</summary>
    public static void MarkBadForRun(string? aid)
    {
        if (string.IsNullOrEmpty(aid) || aid.StartsWith("embedded-default-", StringComparison.Ordinal)) return;
        badThisRun.Add(aid);
    }

    /// <summary>Forgets the ids of this run and re-reads the preferences; a new run starts so.</summary>
    internal static void ResetRun()
    {
        badThisRun.Clear();
        remembered = null;
    }

    static Dictionary<string, Entry> Remembered()
    {
        if (remembered is not null) return remembered;
        remembered = new Dictionary<string, Entry>(StringComparer.Ordinal);
        string text = Prefs.GetString(PrefKey, "");
        if (text.Length == 0) return remembered;
        try
        {
            foreach (var (aid, value) in JObject.Parse(text))
                if (value?.ToObject<Entry>(JsonCodec.Serializer) is { } e) remembered[aid] = e;
        }
        catch (Exception e) when (e is JsonException or ArgumentException or FormatException)
        {
            Debug.LogWarning("Avatar model failures of earlier runs not read: " + e.Message);
        }
        return remembered;
    }

    sealed class Entry
    {
        public int marks;
        public DateTime until;
    }
}
