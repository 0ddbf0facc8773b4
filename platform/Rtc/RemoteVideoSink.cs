namespace Agora.Rtc;

/// <summary>
/// Receives a member's pictures on the main thread, at most the newest one a frame: RGBA, 4 bytes a pixel,
/// first row at the top. The buffer is lent for the call only.
/// </summary>
public delegate void RemoteVideoSink(uint uid, byte[] rgba, int width, int height);
