using NorvexVR.Engine;

/// <summary>
/// With a simulated headset, aims the right hand of the published rig through the mouse pointer, so the
/// laser ends under the mouse pointer. The hand keeps its position; only its direction follows the mouse.
/// </summary>
public class SimulatedHeadsetRig : Behaviour
{
    protected override void Update()
    {
        mStaticThings? state = mStaticThings.I;
        if (!IsAlive(state) || !IsAlive(state!.RightHand) || !IsAlive(state.Maincamera)) return;
        Camera? cam = state.Maincamera!.GetComponent<Camera>();
        if (!IsAlive(cam) || !Input.mousePresent) return;
        Ray ray = cam!.ScreenPointToRay(Input.mousePosition);
        Vector3 hand = state.RightHand!.position;
        // Aim at what lies under the pointer (or 10 m along the mouse ray), so the laser ends under the mouse.
        Vector3 target = Physics.Raycast(ray, out RaycastHit hit, 300f) ? hit.point : ray.origin + ray.direction * 10f;
        if ((target - hand).sqrMagnitude > 1e-8f) state.RightHand.rotation = Quaternion.LookRotation(target - hand);
    }
}
