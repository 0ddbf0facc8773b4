using NorvexVR.Engine;

/// <summary>A GLB or glTF load request.</summary>
public class WsGlbMediaFile
{
    public string? url;
    public string? sign;
    public bool isscene;
    public bool autoplay;
    public bool isasyn;
    public string? format;
    public bool autoinit;
    public Transform? LoadTrasform;
}
