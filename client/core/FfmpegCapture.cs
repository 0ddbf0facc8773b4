/// <summary>A video capture request.</summary>
public class FfmpegCapture
{
    public string? saveVideoName;
    public string? rtmpPath;
    public int videoWidth;
    public int videoHight;
    public int frameRate;
    // SourceCameraTexture: the picture to capture; lands with the engine's render texture.
}
