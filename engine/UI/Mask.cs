namespace NorvexVR.Engine;

/// <summary>Clips the elements below it to its rectangle, for drawing and for the pointer.</summary>
public sealed class Mask : Behaviour
{
    /// <summary>Whether this object's own graphic is drawn; it clips either way.</summary>
    public bool showMaskGraphic = true;

    public RectTransform rectTransform => RectTransform.Of(sceneObject);
}
