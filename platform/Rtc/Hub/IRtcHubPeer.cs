namespace NorvexVR.Platform.Rtc;

/// <summary>
/// What a member hears from its channel, on the hub's threads: the peer copies what it keeps and returns at once.
/// </summary>
public interface IRtcHubPeer
{
    void MemberJoined(uint uid);
    void MemberLeft(uint uid);
    void Audio(uint uid, byte stream, ReadOnlySpan<byte> pcm);
    void Video(uint uid, int width, int height, ReadOnlySpan<byte> rgba);
    /// <summary>A member's note; engines that send none ignore them.</summary>
    void Note(uint uid, ReadOnlySpan<byte> note) { }
    /// <summary>The link failed; the member is out of the channel.</summary>
    void LinkLost(string reason);
}
