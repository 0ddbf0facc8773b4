/*
 * A click while this object is pointed copies its material onto MaterialObj and posts the change;
 * a relayed change makes the same copy without posting.
 */
using NorvexVR.Engine;

/// <summary>A material sample: a click gives its material to the target object for the whole room.</summary>
public class RoomMaterialChangeController : RoomChangeListener
{
    public bool pointed;
    public SceneObject? MaterialObj;
    public Color entercolor = Color.white;
    public Color startcolor;

    protected override SceneObject? PointedObject => sceneObject;

    protected override void SetPointed(bool value) => pointed = value;

    protected override void Click()
    {
        if (!pointed)
            return;
        CopyMaterial();
        Send(sceneObject.name, "mat", "0");
    }

    protected override void Apply(WsChangeInfo change) => CopyMaterial();

    void CopyMaterial()
    {
        Renderer? target = MaterialObj?.GetComponent<Renderer>();
        Renderer? sample = GetComponent<Renderer>();
        // Both renderers then share one material, so a later edit of that shared material shows on
        // both.
        if (target is not null && sample is not null)
            target.sharedMaterial = sample.sharedMaterial;
    }
}
