using NorvexVR.Engine;

/// <summary>One input of a capture; its index in the capture's sources is its stream id.</summary>
[Serializable]
public class CaptureSource
{
    public SourceType Type = SourceType.Video_GameView;

    /// <summary>Output width in pixels; below 1 means derived from the height and the picture's shape.</summary>
    public int Width = -1;

    /// <summary>Output height in pixels; below 1 means derived.</summary>
    public int Height = 480;

    public float FrameRate = 30;
    public Camera? SourceCamera;
    public RenderTexture? SourceRenderTexture;
    public AudioSource? SourceAudio;

    /// <summary>An audio source's own playback is silenced while captured; passed on for the room's voice.</summary>
    public bool Mute;
}
