using NorvexVR.Engine;

/// <summary>
/// Desktop mapping onto the on-screen sticks: W A S D or the arrows walk, dragging with the left or holding the
/// right mouse button looks around, the wheel zooms the third-person camera, Space jumps and V switches between
/// first and third person.
/// </summary>
public class DesktopViewControls : Behaviour
{
    public TouchJoystick? move;
    public TouchJoystick? rotate;
    public TouchJumpButton? jump;
    public KeyCode viewKey = KeyCode.V;
    public KeyCode jumpKey = KeyCode.Space;
    /// <summary>Stick deflection per pixel of mouse movement.</summary>
    public float lookPerPixel = 0.05f;
    /// <summary>Camera distance change per wheel notch.</summary>
    public float zoomStep = 0.25f;
    public float minDistance = 0.8f;
    public float maxDistance = 8f;

    protected override void Update()
    {
        var walk = new Vector2(Input.GetAxisRaw("Horizontal"), Input.GetAxisRaw("Vertical"));
        // a stick held by a touch (a phone or a remote viewer) is not the keyboard's
        if (IsAlive(move) && !move!.touching)
            move.SetInput(walk);
        if (IsAlive(rotate) && !rotate!.touching)
        {
            bool looking = Input.GetMouseButton(0) || Input.GetMouseButton(1);
            Vector2 d = looking ? Input.mousePositionDelta * lookPerPixel : Vector2.zero;
            rotate!.SetInput(d);
        }
        if (IsAlive(jump) && Input.GetKeyDown(jumpKey))
            jump!.Jump();
        ThirdPersionController? view = ThirdPersionController.Instance;
        if (view is null || !IsAlive(view))
            return;
        if (Input.GetKeyDown(viewKey))
            MessageDispatcher.Post(ThirdPersionController.SwitchRequest, this, view.IsThirdPersionMode() ? 1 : 10);
        float wheel = Input.mouseScrollDelta.y;
        if (wheel != 0f && view.IsThirdPersionMode())
        {
            // The distance is kept negative: the camera stands behind the body.
            float d = Mathf.Clamp(-view.CameraToPersonDistance - wheel * zoomStep, minDistance, maxDistance);
            view.CameraToPersonDistance = -d;
        }
    }
}
