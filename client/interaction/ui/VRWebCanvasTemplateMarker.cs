using NorvexVR.Engine;

/// <summary>Marks a web canvas template and names the marker of the canvas it makes.</summary>
public class VRWebCanvasTemplateMarker : Behaviour
{
    public VRWebCanvasMarker? canvasmarker;
}
