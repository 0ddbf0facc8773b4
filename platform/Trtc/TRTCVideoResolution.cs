namespace NorvexVR.Platform.Trtc;

/// <summary>
/// Picture sizes a share can be sent at, named width_height. The order is this stand-in's own: square sizes,
/// then 4:3, then 16:9, each growing; nothing is wider than 1920.
/// </summary>
public enum TRTCVideoResolution
{
    TRTCVideoResolution_120_120 = 1,
    TRTCVideoResolution_160_160,
    TRTCVideoResolution_270_270,
    TRTCVideoResolution_480_480,
    TRTCVideoResolution_160_120,
    TRTCVideoResolution_240_180,
    TRTCVideoResolution_280_210,
    TRTCVideoResolution_320_240,
    TRTCVideoResolution_400_300,
    TRTCVideoResolution_480_360,
    TRTCVideoResolution_640_480,
    TRTCVideoResolution_960_720,
    TRTCVideoResolution_160_90,
    TRTCVideoResolution_256_144,
    TRTCVideoResolution_320_180,
    TRTCVideoResolution_480_270,
    TRTCVideoResolution_640_360,
    TRTCVideoResolution_960_540,
    TRTCVideoResolution_1280_720,
    TRTCVideoResolution_1920_1080,
}
