namespace NorvexVR.Platform.Trtc;

/// <summary>
/// The second video service's cloud object: a room to enter with a user ticket, the screens and windows that
/// can be shared, the screen capture sent as the sub stream, and the members' pictures handed to render
/// callbacks. Callbacks are raised on the main thread.
/// </summary>
public interface ITRTCCloud : IDisposable
{
    void addCallback(ITRTCCloudCallback callback);
    void removeCallback(ITRTCCloudCallback callback);
    void setLogCallback(ITRTCLogCallback? callback);
    int setAudioFrameCallback(ITRTCAudioFrameCallback? callback);

    /// <summary>Enters the room; the answer comes as onEnterRoom (negative when refused).</summary>
    void enterRoom(TRTCParams param, TRTCAppScene scene);
    void exitRoom();

    TRTCScreenCaptureSourceInfo[] getScreenCaptureSources(int thumbWidth, int thumbHeight, int iconWidth, int iconHeight);
    void selectScreenCaptureTarget(TRTCScreenCaptureSourceInfo source, TRTCScreenCaptureProperty property);
    void startScreenCapture(TRTCVideoStreamType streamType, TRTCVideoEncParam encParam);
    void pauseScreenCapture();
    void resumeScreenCapture();
    void stopScreenCapture();

    /// <summary>
    /// Sends a short message (at most <see cref="TRTCCloud.MaxCustomCmdBytes"/> bytes) to the others in the room,
    /// who receive it as onRecvCustomCmdMsg; false when not in the room or too long.
    /// </summary>
    bool sendCustomCmdMsg(uint cmdId, byte[] data, uint dataSize, bool reliable, bool ordered);

    /// <summary>Hands a member's sub-stream pictures to <paramref name="callback"/>; null stops. 0 is success.</summary>
    int setRemoteVideoRenderCallback(string userId, TRTCVideoPixelFormat pixelFormat, TRTCVideoBufferType bufferType, ITRTCVideoRenderCallback? callback);
}
