namespace NorvexVR.Client.Debugger;

/// <summary>
/// The operations of the channel plug-in as the client uses them: a read side that the receive thread waits on,
/// a callback that hands over each received message, and sends. One plug-in message is one debug envelope.
/// </summary>
public interface IRtcMsgTool : IDisposable
{
    /// <summary>Sets the callback that gets each received message; it may run on any thread.</summary>
    void RegisterBinaryCallback(Action<byte[]> callback);

    /// <summary>Raised (on any thread) when a new peer connects; earlier logins no longer count.</summary>
    event Action? PeerConnected;

    /// <summary>Waits up to <paramref name="milliseconds"/> (−1: until woken) for one message and hands it to the callback.
    /// Returns 1 when a message was delivered, 0 otherwise.</summary>
    int WaitForRead(int milliseconds);

    /// <summary>Sends one message to the peer; false when there is none or the send failed.</summary>
    bool C_SendRawBinary(byte[] data);

    /// <summary>Sends the close notice.</summary>
    bool WriteRawBinary(byte[] data);

    /// <summary>Wakes a waiting <see cref="WaitForRead"/>.</summary>
    void NoticeForRead(bool bServer);

    /// <summary>Tells the plug-in whether the current peer has logged in; one that has not may be replaced or dropped.</summary>
    void SetPeerTrusted(bool trusted) { }

    /// <summary>Releases the link.</summary>
    void Clear();
}
