using NorvexVR.Engine;

namespace NorvexVR.Platform;

/// <summary>Added to a camera's object: after the camera renders, hands the picture to the capture, then passes it on unchanged.</summary>
public sealed class CaptureCameraHook : Behaviour
{
    /// <summary>The capture's camera entry: picture, stream id.</summary>
    public Action<RenderTexture, int>? Sink { get; set; }

    public int StreamId { get; set; }

    void OnRenderImage(RenderTexture source, RenderTexture destination)
    {
        Sink?.Invoke(source, StreamId);
        Graphics.Blit(source, destination);
    }
}
