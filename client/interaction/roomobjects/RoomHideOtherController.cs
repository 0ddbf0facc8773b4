/*
 * Pointing at Pointobj tints ColoredObj, and a click while pointed hides HideObj, shows ShowObj
 * and tells the room. A relayed "show" change runs the same swap without posting again.
 */
using NorvexVR.Engine;

/// <summary>A one-way swap: hides one object and shows another for the whole room.</summary>
public class RoomHideOtherController : RoomChangeListener
{
    public bool pointed;
    public SceneObject? Pointobj;
    public SceneObject? ColoredObj;
    public SceneObject? ShowObj;
    public SceneObject? HideObj;
    public Color entercolor = Color.white;
    public Color startcolor;

    protected override void Start() => StartTinted(ColoredObj, out startcolor);

    protected override SceneObject? PointedObject => Pointobj;

    protected override void SetPointed(bool value) => pointed = Tint(ColoredObj, value, entercolor, startcolor);

    protected override void Click()
    {
        if (!pointed)
            return;
        Swap();
        Send(Pointobj?.name, "show", "0");
    }

    protected override void Apply(WsChangeInfo change)
    {
        if (change.kind == "show")
            Swap();
    }

    /// <summary>
    /// Sets fixed states rather than toggling, so repeating the swap gives the same result.
    /// </summary>
    void Swap()
    {
        HideObj?.SetActive(false);
        ShowObj?.SetActive(true);
    }
}
