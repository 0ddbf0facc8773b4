using Com.Message;
using Google.Protobuf;
using NorvexVR.Client.Avatars;

namespace NorvexVR.Client.Room;

/// <summary>
/// The client's records of the lists the room sends several times a second, made without new objects while the
/// room is steady. A member list that encodes exactly as the last one (under the same member cut) gives the last
/// list back with its member records; any change gives new records, as the first list does, so a record once
/// handed out is never rewritten. Pose records cycle through three per member: one handed out stays as it is
/// through that member's next two poses (an avatar keeps the latest two), and whoever keeps one longer copies it.
/// Main thread only.
/// </summary>
internal sealed class ReceivedRecords
{
    const int PoseSlots = 3;

    // pose slots kept for members no longer listed are dropped with each member list; this bounds a flood between lists
    const int MaxPoseMembersFactor = 2;

    sealed class Slots
    {
        public readonly WsAvatarFrameJian[] Frames = new WsAvatarFrameJian[PoseSlots];
        public readonly PoseFrameJian[] Poses = new PoseFrameJian[PoseSlots];
        public int Next;
    }

    readonly Dictionary<string, Slots> poses = new(StringComparer.Ordinal);
    WsAvatarFrameList? list;
    byte[] listBytes = [];
    int listLength = -1, listLimit;
    string? listSelf;
    byte[] encoded = new byte[1024];

    /// <summary>The client record of a member list: the last one when nothing in it changed.</summary>
    public WsAvatarFrameList MemberList(pbAvatarFrameList wire)
    {
        int size = wire.CalculateSize();
        if (encoded.Length < size)
            encoded = new byte[Math.Max(size, encoded.Length * 2)];
        Span<byte> now = encoded.AsSpan(0, size);
        wire.WriteTo(now);
        // the cut of a long list depends on the limit and the own id as well
        int limit = RoomIntake.MemberLimit;
        string? self = mStaticThings.I?.mAvatarID;
        if (list != null && size == listLength && limit == listLimit && self == listSelf && now.SequenceEqual(listBytes.AsSpan(0, size)))
            return list;
        list = MessageHelper.ToAvatarFrameList(wire)!;
        if (listBytes.Length < size)
            listBytes = new byte[size];
        now.CopyTo(listBytes);
        (listLength, listLimit, listSelf) = (size, limit, self);
        return list;
    }

    /// <summary>The client record of a member's pose, in that member's next pose slot.</summary>
    public WsAvatarFrameJian Pose(pbAvatarFrameJian wire)
    {
        if (!poses.TryGetValue(wire.Id, out Slots? slots))
        {
            if (poses.Count >= MaxPoseMembersFactor * RoomIntake.MemberLimit)
                poses.Clear();
            poses[wire.Id] = slots = new Slots();
        }
        int at = slots.Next;
        WsAvatarFrameJian frame = slots.Frames[at] ??= new WsAvatarFrameJian();
        PoseFrameJian? pose = wire.Cp is null ? null : slots.Poses[at] ??= new PoseFrameJian();
        MessageHelper.CopyTo(wire, frame, pose);
        // An avatar refuses a pose with a number that is not finite and keeps its last two: this slot serves again.
        if (AvatarFrameValidator.IsFinite(frame))
            slots.Next = (at + 1) % PoseSlots;
        return frame;
    }

    /// <summary>Drops the pose slots of members not in <paramref name="listed"/>.</summary>
    public void KeepPosesOf(HashSet<string> listed)
    {
        foreach (string id in poses.Keys)
        {
            if (!listed.Contains(id))
                poses.Remove(id);
        }
    }
}
