using NorvexVR.Engine;

/// <summary>The base of the controller input adapters: lifecycle hooks and axis getters, all doing nothing here.</summary>
public class VREventControllerInterface
{
    public CustomVRDevice CustomVRDevice = CustomVRDevice.pc;

    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void OnDisable() { }
    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void FixedUpdate() { }

    public virtual float GetVR_RightGrabAxis() => 0f;
    public virtual float GetVR_LeftGrabAxis() => 0f;
    public virtual float GetVR_RightTriggerAxis() => 0f;
    public virtual float GetVR_LeftTriggerAxis() => 0f;
    public virtual Vector2 Get_VR_RightStickAxis() => Vector2.zero;
    public virtual Vector2 Get_VR_LeftStickAxis() => Vector2.zero;

    /// <summary>Lets go of listeners and action handlers when the front goes away.</summary>
    internal virtual void Shutdown() { }
}
