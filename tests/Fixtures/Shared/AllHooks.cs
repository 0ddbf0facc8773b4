using Agora.Rtc;
using NorvexVR.Engine;

// The same source builds the system-scripts and the scene-library fixtures.
#if MAIN_DOMAIN
namespace HotFix_Project;
#else
namespace Dll_Project;
#endif

/// <summary>Overrides every hook and records each call with its arguments.</summary>
public class AllHooks : FixtureGenerateBase
{
    public readonly List<(string Hook, object?[] Args)> Calls = [];
    /// <summary>The hook that throws on its next call.</summary>
    public string? FailNext;

    public override void Init() => Hooks.Record(this, "Init", []);
    public override void Awake() => Hooks.Record(this, "Awake", []);
    public override void Start() => Hooks.Record(this, "Start", []);
    public override void OnEnable() => Hooks.Record(this, "OnEnable", []);
    public override void OnDisable() => Hooks.Record(this, "OnDisable", []);
    public override void Update() => Hooks.Record(this, "Update", []);
    public override void FixedUpdate() => Hooks.Record(this, "FixedUpdate", []);
    public override void LateUpdate() => Hooks.Record(this, "LateUpdate", []);
    public override void OnDestroy() => Hooks.Record(this, "OnDestroy", []);
    public override void OnAnimatorMove() => Hooks.Record(this, "OnAnimatorMove", []);
    public override void Reset() => Hooks.Record(this, "Reset", []);
    public override void OnAnimatorIK(int layerIndex) => Hooks.Record(this, "OnAnimatorIK", [layerIndex]);
    public override void OnApplicationFocus(bool hasFocus) => Hooks.Record(this, "OnApplicationFocus", [hasFocus]);
    public override void OnApplicationPause(bool pauseStatus) => Hooks.Record(this, "OnApplicationPause", [pauseStatus]);
    public override void OnApplicationQuit() => Hooks.Record(this, "OnApplicationQuit", []);
    public override void OnAudioFilterRead(float[] data, int channels) => Hooks.Record(this, "OnAudioFilterRead", [data, channels]);
    public override void OnBecameInvisible() => Hooks.Record(this, "OnBecameInvisible", []);
    public override void OnBecameVisible() => Hooks.Record(this, "OnBecameVisible", []);
    public override void OnBeforeTransformParentChanged() => Hooks.Record(this, "OnBeforeTransformParentChanged", []);
    public override void OnCanvasGroupChanged() => Hooks.Record(this, "OnCanvasGroupChanged", []);
    public override void OnCollisionEnter(Collision collision) => Hooks.Record(this, "OnCollisionEnter", [collision]);
    public override void OnCollisionEnter2D(Collision2D collision) => Hooks.Record(this, "OnCollisionEnter2D", [collision]);
    public override void OnCollisionExit(Collision collision) => Hooks.Record(this, "OnCollisionExit", [collision]);
    public override void OnCollisionExit2D(Collision2D collision) => Hooks.Record(this, "OnCollisionExit2D", [collision]);
    public override void OnCollisionStay(Collision collision) => Hooks.Record(this, "OnCollisionStay", [collision]);
    public override void OnCollisionStay2D(Collision2D collision) => Hooks.Record(this, "OnCollisionStay2D", [collision]);
    public override void OnConnectedToServer() => Hooks.Record(this, "OnConnectedToServer", []);
    public override void OnControllerColliderHit(ControllerColliderHit hit) => Hooks.Record(this, "OnControllerColliderHit", [hit]);
    public override void OnDrawGizmos() => Hooks.Record(this, "OnDrawGizmos", []);
    public override void OnGUI() => Hooks.Record(this, "OnGUI", []);
    public override void OnJointBreak(float breakForce) => Hooks.Record(this, "OnJointBreak", [breakForce]);
    public override void OnJointBreak2D(Joint2D joint) => Hooks.Record(this, "OnJointBreak2D", [joint]);
    public override void OnMouseDown() => Hooks.Record(this, "OnMouseDown", []);
    public override void OnMouseDrag() => Hooks.Record(this, "OnMouseDrag", []);
    public override void OnMouseEnter() => Hooks.Record(this, "OnMouseEnter", []);
    public override void OnMouseExit() => Hooks.Record(this, "OnMouseExit", []);
    public override void OnMouseOver() => Hooks.Record(this, "OnMouseOver", []);
    public override void OnMouseUp() => Hooks.Record(this, "OnMouseUp", []);
    public override void OnMouseUpAsButton() => Hooks.Record(this, "OnMouseUpAsButton", []);
    public override void OnParticleCollision(SceneObject other) => Hooks.Record(this, "OnParticleCollision", [other]);
    public override void OnParticleSystemStopped() => Hooks.Record(this, "OnParticleSystemStopped", []);
    public override void OnParticleTrigger() => Hooks.Record(this, "OnParticleTrigger", []);
    public override void OnPostRender() => Hooks.Record(this, "OnPostRender", []);
    public override void OnPreCull() => Hooks.Record(this, "OnPreCull", []);
    public override void OnPreRender() => Hooks.Record(this, "OnPreRender", []);
    public override void OnRectTransformDimensionsChange() => Hooks.Record(this, "OnRectTransformDimensionsChange", []);
    public override void OnRectTransformRemoved() => Hooks.Record(this, "OnRectTransformRemoved", []);
    public override void OnRenderImage(RenderTexture source, RenderTexture destination) => Hooks.Record(this, "OnRenderImage", [source, destination]);
    public override void OnRenderObject() => Hooks.Record(this, "OnRenderObject", []);
    public override void OnTransformChildrenChanged() => Hooks.Record(this, "OnTransformChildrenChanged", []);
    public override void OnTransformParentChanged() => Hooks.Record(this, "OnTransformParentChanged", []);
    public override void OnTriggerEnter(Collider other) => Hooks.Record(this, "OnTriggerEnter", [other]);
    public override void OnTriggerEnter2D(Collider2D collision) => Hooks.Record(this, "OnTriggerEnter2D", [collision]);
    public override void OnTriggerExit(Collider other) => Hooks.Record(this, "OnTriggerExit", [other]);
    public override void OnTriggerExit2D(Collider2D collision) => Hooks.Record(this, "OnTriggerExit2D", [collision]);
    public override void OnTriggerStay(Collider other) => Hooks.Record(this, "OnTriggerStay", [other]);
    public override void OnTriggerStay2D(Collider2D collision) => Hooks.Record(this, "OnTriggerStay2D", [collision]);
    public override void OnValidate() => Hooks.Record(this, "OnValidate", []);
    public override void OnWillRenderObject() => Hooks.Record(this, "OnWillRenderObject", []);
    public override void OnServerInitialized() => Hooks.Record(this, "OnServerInitialized", []);
    public override void OnDrawGizmosSelected() => Hooks.Record(this, "OnDrawGizmosSelected", []);
}
