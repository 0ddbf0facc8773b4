/*
 * A click while Pointobj is pointed flips ShowhideObj and posts the new state under the name of
 * Pointobj. A relayed "show" change sets the state outright, "0" hidden and "1" shown, without
 * posting again.
 */
using NorvexVR.Engine;

/// <summary>A switch that shows or hides an object for the whole room.</summary>
public class RoomHideShowController : RoomChangeListener
{
    public bool pointed;
    public bool isopen;
    public SceneObject? Pointobj;
    public SceneObject? ColoredObj;
    public SceneObject? ShowhideObj;
    public Color entercolor = Color.white;
    public Color startcolor;

    protected override void Start() => StartTinted(ColoredObj, out startcolor);

    protected override SceneObject? PointedObject => Pointobj;

    protected override void SetPointed(bool value) => pointed = Tint(ColoredObj, value, entercolor, startcolor);

    protected override void Click()
    {
        if (!pointed)
            return;
        ShowhideObj?.SetActive(!isopen);
        isopen = !isopen;
        // isopen is already flipped here, so showing a hidden object sends "1", the number Apply
        // reads as shown.
        Send(Pointobj?.name, "show", isopen ? "1" : "0");
    }

    protected override void Apply(WsChangeInfo change)
    {
        if (change.kind != "show")
            return;
        if (change.changenum == "0")
        {
            ShowhideObj?.SetActive(false);
            isopen = false;
        }
        else if (change.changenum == "1")
        {
            ShowhideObj?.SetActive(true);
            isopen = true;
        }
    }
}
