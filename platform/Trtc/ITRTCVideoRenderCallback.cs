namespace NorvexVR.Platform.Trtc;

/// <summary>
/// Receives a member's pictures on the main thread. The frame and its bytes are lent for the call only: the
/// cloud object reuses them for the next picture.
/// </summary>
public interface ITRTCVideoRenderCallback
{
    void onRenderVideoFrame(string userId, TRTCVideoStreamType streamType, TRTCVideoFrame frame);
}
