using Google.Protobuf.Collections;
using NorvexVR.Engine;

namespace NorvexVR.Client.Room;

/// <summary>
/// Bounds on what other members send, applied the moment a record arrives and before any work or log line:
/// names are cut to <see cref="MaxNameLength"/> characters, and a member list holds at most
/// <see cref="MemberLimit"/> members (the own frame is kept wherever it stands), with one warning per cut list
/// (every 100th of a kind once they repeat).
/// </summary>
public static class RoomIntake
{
    /// <summary>Characters kept of a member's name.</summary>
    public const int MaxNameLength = 64;

    /// <summary>Members kept of one list when the configuration sets no limit.</summary>
    public const int DefaultMemberLimit = 200;

    /// <summary>Members kept of one member list: <c>RoomMemberLimit</c> of APPConfig when set, else 200.</summary>
    public static int MemberLimit => AppConfigLoad.aPPConfigs?.RoomMemberLimit is > 0 and int n ? n : DefaultMemberLimit;

    /// <summary><paramref name="name"/> cut to <see cref="MaxNameLength"/> characters, never inside a surrogate pair.</summary>
    public static string CutName(string? name)
    {
        if (name is null) return "";
        if (name.Length <= MaxNameLength) return name;
        int end = char.IsHighSurrogate(name[MaxNameLength - 1]) ? MaxNameLength - 1 : MaxNameLength;
        return name[..end];
    }

    /// <summary>
    /// The first <see cref="MemberLimit"/> entries of <paramref name="list"/>, plus (with <paramref name="keepSelf"/>)
    /// the own entry when it stands further on; logs one warning when entries are left out.
    /// </summary>
    public static List<T> CutMembers<T>(RepeatedField<T> list, Func<T, string?> id, string kind, bool keepSelf = true)
    {
        var kept = new List<T>(Math.Min(list.Count, MemberLimit + 1));
        CutMembers(list, id, kind, kept, keepSelf);
        return kept;
    }

    /// <summary>As <see cref="CutMembers{T}(RepeatedField{T}, Func{T, string?}, string, bool)"/>, into <paramref name="into"/> (emptied first): lists that come several times a second make no new list.</summary>
    public static void CutMembers<T>(RepeatedField<T> list, Func<T, string?> id, string kind, List<T> into, bool keepSelf = true)
    {
        into.Clear();
        int limit = MemberLimit;
        int count = Math.Min(list.Count, limit);
        for (int i = 0; i < count; i++) into.Add(list[i]);
        if (list.Count <= limit) return;
        string? self = keepSelf ? mStaticThings.I?.mAvatarID : null;
        if (!string.IsNullOrEmpty(self))
        {
            for (int i = limit; i < list.Count; i++)
            {
                if (id(list[i]) != self) continue;
                into.Add(list[i]);
                break;
            }
        }
        WarnCut(kind, list.Count, limit);
    }

    /// <summary>False, with a warning, for a member not yet known while <paramref name="known"/> already holds the limit.</summary>
    public static bool AdmitsNewMember<T>(string id, Dictionary<string, T> known)
    {
        if (known.Count < MemberLimit || known.ContainsKey(id) || id == mStaticThings.I?.mAvatarID) return true;
        WarnCut("new member", known.Count + 1, MemberLimit);
        return false;
    }

    // Pose lists come several times a second: a flood repeats the warning every 100th list only.
    static readonly Dictionary<string, int> cutLists = [];

    static void WarnCut(string kind, int count, int limit)
    {
        int n;
        lock (cutLists)
        {
            cutLists.TryGetValue(kind, out n);
            cutLists[kind] = ++n;
        }
        if (n % 100 == 1)
            Debug.LogWarning($"Room: a {kind} of {count} members was cut to the room's limit of {limit} ({n} such lists so far)");
    }
}
