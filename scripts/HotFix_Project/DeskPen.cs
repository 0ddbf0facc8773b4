using NorvexVR.Client.Avatars;
using NorvexVR.Client.Interaction;
using NorvexVR.Engine;

namespace HotFix_Project;

/// <summary>
/// The pen on the desktop: while it is on and the left mouse button is held outside the menus, the right hand
/// follows the mouse pointer at arm's length and draws; the own frames carry the pen width, so every member
/// draws the same stroke. Also sets up the room's painter; members' bodies draw their own strokes.
/// </summary>
public sealed class DeskPen : Behaviour
{
    public const int Width = 3;
    /// <summary>Metres from the eye to the pen tip along the mouse ray; within the sender's hand reach.</summary>
    public const float Reach = 0.8f;
    public const string DefaultColor = "#FF4020";
    /// <summary>Metres from the body's feet to its eyes in third person.</summary>
    public const float EyeHeight = 1.6f;

    public static DeskPen? Instance { get; private set; }

    public bool penOn;
    public bool drawing;
    string penName = "";
    Vector3 handRest;
    bool handMoved;
    DesktopViewControls? heldLook;
    float lookPerPixel;

    /// <summary>The pen's object with the painter; made once.</summary>
    public static DeskPen Ensure()
    {
        if (IsAlive(Instance)) return Instance!;
        var holder = new SceneObject("DeskPen");
        KeepAcrossSceneLoads(holder);
        if (VRLaserPainterController.I is null)
        {
            var painter = holder.AddComponent<VRLaserPainterController>();
            painter.DrawLineRoot = holder.transform;
            // the line shader takes each stroke's colour
            painter.mat = new Material(Shader.Find("Shader.Line"));
        }
        return holder.AddComponent<DeskPen>();
    }

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>Switches the pen on or off; off ends a stroke in progress.</summary>
    public void SetPen(bool on)
    {
        penOn = on;
        if (!on) EndStroke();
    }

    protected override void Update()
    {
        bool inRoom = RoomFlow.Place == RoomPlace.InRoom;
        bool held = Input.GetMouseButton(0);
        if (!drawing && penOn && inRoom && held && Input.GetMouseButtonDown(0) && !EventSystem.IsScreenPointOverUI(Input.mousePosition))
            StartStroke();
        else if (drawing && (!held || !penOn || !inRoom))
            EndStroke();
        if (drawing) MoveHandToPointer();
    }

    void StartStroke()
    {
        if (mStaticThings.I is not { } state || state.RightHand is null) return;
        drawing = true;
        // the drag draws: the desktop view must not look around with it
        if (FindObjectOfType<DesktopViewControls>() is { } look && look.lookPerPixel != 0f)
        {
            heldLook = look;
            lookPerPixel = look.lookPerPixel;
            look.lookPerPixel = 0f;
        }
        handRest = state.RightHand.localPosition;
        handMoved = true;
        if (string.IsNullOrEmpty(state.nowpencolor)) state.nowpencolor = DefaultColor;
        penName = (state.mAvatarID ?? "") + "_" + VRUtils.GenerateRandomString(6);
        if (OwnAvatar.Sources is OwnAvatarSources sources)
        {
            sources.LaserWidth = Width;
            sources.DrawLine = DrawOwnPoint;
        }
        if (GameManager.instance?.ovrAvatarWSSender is { } sender) sender.SetTempFrameSend(sender.drawframe);
        Debug.Log("HotFix_Project: pen stroke " + penName + " in " + state.nowpencolor);
    }

    void EndStroke()
    {
        if (!drawing) return;
        drawing = false;
        if (heldLook is { } look && IsAlive(look)) look.lookPerPixel = lookPerPixel;
        heldLook = null;
        Debug.Log("HotFix_Project: pen stroke ended with " + (VRLaserPainterController.I?.PointCount(penName) ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture) + " points");
        penName = "";
        if (OwnAvatar.Sources is OwnAvatarSources sources)
        {
            sources.LaserWidth = 0;
            if (sources.DrawLine == DrawOwnPoint) sources.DrawLine = null;
        }
        if (GameManager.instance?.ovrAvatarWSSender is { } sender) sender.SetBackFrameSend();
        if (handMoved && mStaticThings.I?.RightHand is { } hand) hand.localPosition = handRest;
        handMoved = false;
    }

    void MoveHandToPointer()
    {
        if (mStaticThings.I is not { } state || state.RightHand is not { } hand || Camera.main is not { } eye) return;
        Vector3 direction = eye.ScreenPointToRay(Input.mousePosition).direction.normalized;
        Vector3 from = eye.transform.position;
        if (!ThirdPerson() || state.MainVRROOT is not { } body)
        {
            // from the eye itself (the ray starts on the near plane), so the hand stays within the sender's reach
            hand.position = from + direction * Reach;
            return;
        }
        // third person: the camera stands behind the body; the pen goes where the pointer's ray passes in
        // front of the body's head, kept within arm's reach of the head
        Vector3 head = body.position + body.up * (EyeHeight * body.lossyScale.y);
        Vector3 front = head + body.forward * Reach;
        float along = Math.Max(0f, Vector3.Dot(front - from, direction));
        Vector3 point = from + direction * along;
        Vector3 offset = point - head;
        hand.position = offset.magnitude > Reach ? head + offset.normalized * Reach : point;
    }

    static bool ThirdPerson() => ThirdPersionController.Instance is { } view && IsAlive(view) && view.IsThirdPersionMode();

    // At each send tick, the own copy gets the point the others compute from the same frame.
    void DrawOwnPoint()
    {
        if (!drawing || mStaticThings.I is not { } state || state.MainVRROOT is not { } rig || state.RightHand is not { } hand) return;
        Vector3 point = rig.position + Quaternion.Euler(0f, rig.rotation.eulerAngles.y, 0f) * (hand.localPosition * rig.localScale.x);
        // read as the members' laser parts read the frame's colour
        Color color = HtmlColor.TryParse(state.nowpencolor, out Color parsed) ? parsed : Color.white;
        VRLaserPainterController.I?.Draw(penName, point.x, point.y, point.z, Width, color.r, color.g, color.b, color.a);
    }
}
