/*
 * Combines the settings of a player to create with fields for its duration, position and playing
 * state.
 */
using NorvexVR.Engine;

/// <summary>A video player to create; posted as InitVideoPlayer.</summary>
public class CustomVideoPlayer
{
    public SceneObject? ContorlObj;
    /// <summary>
    /// Set explicitly because the enum's zero value is Ffmpeg, which a new record would otherwise
    /// select.
    /// </summary>
    public VideoPlayerKind videoPlayerKind = VideoPlayerKind.StreamPlayer;
    public SceneObject[]? RenderObj;
    public string? url;
    public float vol;
    public bool isloop;
    public bool autostart;
    public bool InitShowDefaultPIC;
    public string? texturePropertyName;
    public float seekTime;
    public bool isMute;
    public double DurationTime;
    public double CurrentTime;
    public bool IsPlaying;
}
