/// <summary>Kinds of video player.</summary>
public enum VideoPlayerKind
{
    Ffmpeg = 0,
    VideoPlayer = 1,
    ProPlayer = 2,
    StreamPlayer = 3,
}
