/*
 * Passes sound, pictures and notes between members of a named channel by calling the peers
 * directly. Join lists a Member and returns it as the link; its sends find their receivers through
 * Others, and disposing it runs Leave. The lock guards only the channel table: lists are copied
 * under it and peers called after its release, so a peer may call the hub back, and may still be
 * called just after leaving.
 */
namespace NorvexVR.Platform.Rtc;

/// <summary>A hub inside this process: members of a channel hear each other directly, on the sender's thread.</summary>
public sealed class RtcLocalHub : IRtcHub
{
    readonly object gate = new();
    readonly Dictionary<string, List<Member>> channels = new(StringComparer.Ordinal);

    /// <summary>The hub engines use unless told otherwise.</summary>
    public static RtcLocalHub Shared { get; } = new();

    sealed class Member(RtcLocalHub hub, string channel, uint uid, IRtcHubPeer peer) : IRtcHubLink
    {
        public readonly uint Uid = uid;
        public readonly IRtcHubPeer Peer = peer;

        public void SendAudio(byte stream, ReadOnlySpan<byte> pcm)
        {
            foreach (var m in hub.Others(channel, this)) m.Peer.Audio(Uid, stream, pcm);
        }

        public void SendVideo(int width, int height, ReadOnlySpan<byte> rgba)
        {
            foreach (var m in hub.Others(channel, this)) m.Peer.Video(Uid, width, height, rgba);
        }

        public void SendNote(ReadOnlySpan<byte> note)
        {
            if (note.Length is 0 or > RtcWire.MaxNoteBytes) return;
            foreach (var m in hub.Others(channel, this)) m.Peer.Note(Uid, note);
        }

        public void Dispose() => hub.Leave(channel, this);
    }

    public IRtcHubLink Join(string channel, uint uid, IRtcHubPeer peer)
    {
        var member = new Member(this, channel, uid, peer);
        Member[] before;
        lock (gate)
        {
            if (!channels.TryGetValue(channel, out var list)) channels[channel] = list = [];
            before = [.. list];
            list.Add(member);
        }
        // With A present and B joining, B hears of A and A of B, before Join returns the link.
        foreach (var m in before)
        {
            peer.MemberJoined(m.Uid);
            m.Peer.MemberJoined(uid);
        }
        return member;
    }

    /// <summary>
    /// Excludes by reference, not by uid, so members sharing a uid still hear each other.
    /// </summary>
    Member[] Others(string channel, Member self)
    {
        lock (gate)
            return channels.TryGetValue(channel, out var list) ? list.Where(m => !ReferenceEquals(m, self)).ToArray() : [];
    }

    void Leave(string channel, Member self)
    {
        Member[] rest;
        lock (gate)
        {
            // A second Dispose finds nothing to remove and stops here, so the others hear of the
            // leaving once.
            if (!channels.TryGetValue(channel, out var list) || !list.Remove(self)) return;
            if (list.Count == 0) channels.Remove(channel);
            rest = [.. list];
        }
        foreach (var m in rest) m.Peer.MemberLeft(self.Uid);
    }
}
