using NorvexVR.Engine;

/// <summary>A voice chunk relayed through the room.</summary>
public class WsVoiceFrame
{
    public string? id;
    public string? v;
    public int ch;
    public int fr;
    public Vector3 v3;
    public float l;
    public bool z;
}
