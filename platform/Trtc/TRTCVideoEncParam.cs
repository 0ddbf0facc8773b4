namespace NorvexVR.Platform.Trtc;

/// <summary>How a stream is encoded: its size, orientation, frame rate and bit rate.</summary>
public class TRTCVideoEncParam
{
    public TRTCVideoResolution videoResolution = TRTCVideoResolution.TRTCVideoResolution_1920_1080;
    public TRTCVideoResolutionMode resMode = TRTCVideoResolutionMode.TRTCVideoResolutionModeLandscape;
    public uint videoFps = 10;
    public uint videoBitrate = 2000;
    public uint minVideoBitrate;
    public bool enableAdjustRes;
}
