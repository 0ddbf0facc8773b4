using System.Collections;

namespace NorvexVR.Engine;

/// <summary>
/// A component with an enabled flag and the frame callbacks. Override only the callbacks you need:
/// the loop calls Update, LateUpdate, FixedUpdate and OnGUI only on types that override them.
/// </summary>
public abstract class Behaviour : Component
{
    internal bool enabledSelf = true;
    internal bool awoken;
    internal bool onEnabledCalled;
    internal bool started;
    internal bool startQueued;
    internal readonly int[] listSlots = [-1, -1, -1, -1];
    internal List<Coroutine>? coroutines;
    internal CallbackMask callbacks;
    internal volatile bool audioTapFailed;

    /// <summary>Enabled behaviours on active objects receive the frame callbacks.</summary>
    public bool enabled
    {
        get => enabledSelf;
        set
        {
            if (enabledSelf == value || destroyed) return;
            enabledSelf = value;
            if (!awoken || !sceneObject.activeInHierarchy) return;
            if (value) World.Current.Activate(this);
            else World.Current.Deactivate(this, objectDeactivated: false);
        }
    }

    public bool isActiveAndEnabled => onEnabledCalled && !destroyed;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void FixedUpdate() { }
    /// <summary>The overlay pass, after the scene is drawn.</summary>
    protected virtual void OnGUI() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationQuit() { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationFocus(bool focused) { }
    /// <summary>A collider of this object started touching <paramref name="collision"/>'s collider (after a fixed step).</summary>
    protected virtual void OnCollisionEnter(Collision collision) { }
    /// <summary>Each fixed step while the contact lasts. The record is reused: read it during the call.</summary>
    protected virtual void OnCollisionStay(Collision collision) { }
    /// <summary>The contact ended, or one of the colliders was disabled or destroyed.</summary>
    protected virtual void OnCollisionExit(Collision collision) { }
    /// <summary><paramref name="other"/> entered a trigger of this object, or this object's collider entered the trigger <paramref name="other"/>.</summary>
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTriggerStay(Collider other) { }
    protected virtual void OnTriggerExit(Collider other) { }
    /// <summary>This object's character controller hit a collider during a move. The record is reused: read it during the call.</summary>
    protected virtual void OnControllerColliderHit(ControllerColliderHit hit) { }
    /// <summary>After this object's transform moved under another parent.</summary>
    protected virtual void OnTransformParentChanged() { }
    /// <summary>After a child was added to or removed from this object's transform.</summary>
    protected virtual void OnTransformChildrenChanged() { }

    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallOnGUI() => OnGUI();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallOnApplicationQuit() => OnApplicationQuit();
    internal void CallOnApplicationPause(bool p) => OnApplicationPause(p);
    internal void CallOnApplicationFocus(bool f) => OnApplicationFocus(f);
    internal void CallContact(ContactPhase phase, Collision collision)
    {
        if (phase == ContactPhase.Enter) OnCollisionEnter(collision);
        else if (phase == ContactPhase.Stay) OnCollisionStay(collision);
        else OnCollisionExit(collision);
    }
    internal void CallTrigger(ContactPhase phase, Collider other)
    {
        if (phase == ContactPhase.Enter) OnTriggerEnter(other);
        else if (phase == ContactPhase.Stay) OnTriggerStay(other);
        else OnTriggerExit(other);
    }
    internal void CallOnControllerColliderHit(ControllerColliderHit hit) => OnControllerColliderHit(hit);
    internal void CallOnTransformParentChanged() => OnTransformParentChanged();
    internal void CallOnTransformChildrenChanged() => OnTransformChildrenChanged();

    /// <summary>
    /// Starts a routine hosted by this behaviour. Its first step runs inside this call; it stops when the
    /// behaviour is destroyed or its object deactivated.
    /// </summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return World.Current.Coroutines.Start(this, routine);
    }

    /// <summary>Starts the routine returned by the no-argument method of that name.</summary>
    public Coroutine? StartCoroutine(string methodName)
    {
        var m = MethodCache.FindNoArg(GetType(), methodName);
        if (m is null || !typeof(IEnumerator).IsAssignableFrom(m.ReturnType))
        {
            Debug.LogError($"Coroutine '{methodName}' couldn't be started: no such routine on {GetType().Name}.");
            return null;
        }
        var routine = (IEnumerator)m.Invoke(this, null)!;
        var c = StartCoroutine(routine);
        c.MethodName = methodName;
        return c;
    }

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is not null && ReferenceEquals(routine.Owner, this)) routine.Stop();
    }

    public void StopCoroutine(IEnumerator routine)
    {
        if (coroutines is null) return;
        foreach (var c in coroutines.ToArray())
            if (c.Root == routine) c.Stop();
    }

    public void StopCoroutine(string methodName)
    {
        if (coroutines is null) return;
        foreach (var c in coroutines.ToArray())
            if (c.MethodName == methodName) c.Stop();
    }

    public void StopAllCoroutines()
    {
        if (coroutines is null) return;
        foreach (var c in coroutines.ToArray()) c.Stop();
    }

    /// <summary>Calls the no-argument method <paramref name="methodName"/> after <paramref name="time"/> seconds.</summary>
    public void Invoke(string methodName, float time) => World.Current.Invokes.Add(this, methodName, time, -1f);

    /// <summary>Calls the method after <paramref name="time"/> seconds, then every <paramref name="repeatRate"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float time, float repeatRate) =>
        World.Current.Invokes.Add(this, methodName, time, repeatRate);

    public void CancelInvoke() => World.Current.Invokes.Cancel(this, null);
    public void CancelInvoke(string methodName) => World.Current.Invokes.Cancel(this, methodName);
    public bool IsInvoking() => World.Current.Invokes.IsInvoking(this, null);
    public bool IsInvoking(string methodName) => World.Current.Invokes.IsInvoking(this, methodName);
}
