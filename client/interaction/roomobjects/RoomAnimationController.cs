/*
 * Pointing tints the object red, and a click while it is pointed plays the tween the other way,
 * tells the room and flips isopen. A relayed "ani" change plays the same tween and sets isopen
 * from its number without posting again, so a change is not echoed.
 */
using NorvexVR.Engine;

/// <summary>A door or lid that opens and closes for the whole room.</summary>
public class RoomAnimationController : RoomChangeListener
{
    public bool selected;
    public bool isopen;
    public RoomTweenAnimation? dta;
    public Color startcolor;

    protected override void Start() => StartTinted(sceneObject, out startcolor);

    protected override SceneObject? PointedObject => sceneObject;

    protected override void SetPointed(bool pointed) => selected = Tint(sceneObject, pointed, new Color(1f, 0f, 0f, 1f), startcolor);

    protected override void Click()
    {
        if (!selected)
            return;
        if (isopen)
            dta?.PlayBackwards();
        else
            dta?.PlayForward();
        // isopen still holds the state before the click: a closed door sends "1" and then becomes
        // open.
        Send(sceneObject.name, "ani", isopen ? "0" : "1");
        isopen = !isopen;
    }

    protected override void OnChange(IMessage message)
    {
        if (message.Data is WsChangeInfo change)
            Debug.LogWarning("ChangeObj :  " + change.name + "   To : " + change.changenum);
        base.OnChange(message);
    }

    protected override void Apply(WsChangeInfo change)
    {
        if (change.kind != "ani")
            return;
        if (change.changenum == "0")
        {
            dta?.PlayBackwards();
            isopen = false;
        }
        else if (change.changenum == "1")
        {
            dta?.PlayForward();
            isopen = true;
        }
    }
}
