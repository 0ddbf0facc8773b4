namespace NorvexVR.Platform.Trtc;

/// <summary>Sound blocks on their way: captured, after local processing, the mix played, and each member's before mixing.</summary>
public interface ITRTCAudioFrameCallback
{
    void onCapturedRawAudioFrame(TRTCAudioFrame frame);
    void onLocalProcessedAudioFrame(TRTCAudioFrame frame);
    void onMixedPlayAudioFrame(TRTCAudioFrame frame);
    void onPlayAudioFrame(TRTCAudioFrame frame, string userId);
}
