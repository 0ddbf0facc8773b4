/*
 * Describes one capture by name, stream path, size, frame rate and source texture; the numbers
 * start at 0.
 */
using NorvexVR.Engine;

/// <summary>A video capture request.</summary>
public class FfmpegCapture
{
    public string? saveVideoName;
    public string? rtmpPath;
    public int videoWidth;
    public int videoHight;
    public int frameRate;
    public RenderTexture? SourceCameraTexture;
}
