using NorvexVR.Engine;

/// <summary>The view of the PC camera screen.</summary>
public class CameraScreenInfo
{
    public string? sendid;
    public bool isfree;
    public bool ismyself;
    public string? lockwsid;
    public float view;
    public float near;
    public float far;
    public Vector3 position;
    public Quaternion rotation;
}
