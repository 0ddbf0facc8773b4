using NorvexVR.Engine;

namespace NorvexVR.Client.ScriptHost;

/// <summary>
/// The operations a hosting component calls on its script object: <see cref="Init"/>, then <see cref="Awake"/>,
/// then the component's events in this order. Every body is empty; a script class overrides what it needs.
/// </summary>
public abstract class HostedScript
{
    /// <summary>The host's first call on a new script object.</summary>
    public virtual void Init() { }
    /// <summary>Called right after <see cref="Init"/>.</summary>
    public virtual void Awake() { }
    public virtual void Start() { }
    public virtual void OnEnable() { }
    public virtual void OnDisable() { }
    public virtual void Update() { }
    public virtual void FixedUpdate() { }
    public virtual void LateUpdate() { }
    public virtual void OnDestroy() { }
    public virtual void OnAnimatorMove() { }
    public virtual void Reset() { }
    public virtual void OnAnimatorIK(int layerIndex) { }
    public virtual void OnApplicationFocus(bool hasFocus) { }
    public virtual void OnApplicationPause(bool pauseStatus) { }
    public virtual void OnApplicationQuit() { }
    /// <summary>Runs on the audio thread.</summary>
    public virtual void OnAudioFilterRead(float[] data, int channels) { }
    public virtual void OnBecameInvisible() { }
    public virtual void OnBecameVisible() { }
    public virtual void OnBeforeTransformParentChanged() { }
    public virtual void OnCanvasGroupChanged() { }
    public virtual void OnCollisionEnter(Collision collision) { }
    /// <summary>The 2D contact and trigger hooks are never raised: the engine has no 2D physics.</summary>
    public virtual void OnCollisionEnter2D(Collision2D collision) { }
    public virtual void OnCollisionExit(Collision collision) { }
    public virtual void OnCollisionExit2D(Collision2D collision) { }
    public virtual void OnCollisionStay(Collision collision) { }
    public virtual void OnCollisionStay2D(Collision2D collision) { }
    public virtual void OnConnectedToServer() { }
    public virtual void OnControllerColliderHit(ControllerColliderHit hit) { }
    public virtual void OnDrawGizmos() { }
    public virtual void OnGUI() { }
    public virtual void OnJointBreak(float breakForce) { }
    /// <summary>Never raised: the engine has no 2D physics.</summary>
    public virtual void OnJointBreak2D(Joint2D joint) { }
    public virtual void OnMouseDown() { }
    public virtual void OnMouseDrag() { }
    public virtual void OnMouseEnter() { }
    public virtual void OnMouseExit() { }
    public virtual void OnMouseOver() { }
    public virtual void OnMouseUp() { }
    public virtual void OnMouseUpAsButton() { }
    public virtual void OnParticleCollision(SceneObject other) { }
    public virtual void OnParticleSystemStopped() { }
    public virtual void OnParticleTrigger() { }
    public virtual void OnPostRender() { }
    public virtual void OnPreCull() { }
    public virtual void OnPreRender() { }
    public virtual void OnRectTransformDimensionsChange() { }
    public virtual void OnRectTransformRemoved() { }
    /// <summary>After a camera on the object has rendered: post-process its picture from source into destination.</summary>
    public virtual void OnRenderImage(RenderTexture source, RenderTexture destination) { }
    public virtual void OnRenderObject() { }
    public virtual void OnTransformChildrenChanged() { }
    public virtual void OnTransformParentChanged() { }
    public virtual void OnTriggerEnter(Collider other) { }
    public virtual void OnTriggerEnter2D(Collider2D collision) { }
    public virtual void OnTriggerExit(Collider other) { }
    public virtual void OnTriggerExit2D(Collider2D collision) { }
    public virtual void OnTriggerStay(Collider other) { }
    public virtual void OnTriggerStay2D(Collider2D collision) { }
    public virtual void OnValidate() { }
    public virtual void OnWillRenderObject() { }
    public virtual void OnServerInitialized() { }
    public virtual void OnDrawGizmosSelected() { }
}
