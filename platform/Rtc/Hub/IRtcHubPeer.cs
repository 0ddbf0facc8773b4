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

    /// <summary>
    /// A picture in an array of exactly width x height x 4 bytes that the peer may keep instead of copying: it
    /// returns the array the hub reads the next picture into, one it no longer uses. By default the picture is
    /// copied through <see cref="Video"/> and the same array comes back.
    /// </summary>
    byte[] KeepVideo(uint uid, int width, int height, byte[] rgba)
    {
        Video(uid, width, height, rgba);
        return rgba;
    }

    /// <summary>A member's note; engines that send none ignore them.</summary>
    void Note(uint uid, ReadOnlySpan<byte> note) { }
    /// <summary>The link failed; the member is out of the channel.</summary>
    void LinkLost(string reason);
}
