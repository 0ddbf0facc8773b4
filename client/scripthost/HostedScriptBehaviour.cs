using NorvexVR.Engine;

namespace NorvexVR.Client.ScriptHost;

/// <summary>
/// A component that hosts one script object and passes its events on to it; the lifecycle events whose
/// handling differs between hosting components are left to each of them.
/// </summary>
public abstract class HostedScriptBehaviour : Behaviour
{
    // the hosted script object, or none while waiting; a field, so an event costs one test and one call
    private protected HostedScript? hosted;

    // an enable and a first frame that came while there was no script object, to be replayed
    private protected bool executeEnableFunFail;
    private protected bool executeStartFunFail;

    /// <summary>Runs Init and the creation hook on the new script object, then the enable and first frame it missed.</summary>
    private protected void ReplayEarlyEvents()
    {
        var script = hosted;
        if (script is null) return;
        script.Init();
        script.Awake();
        // each flag is cleared first, so a replayed hook that throws is not replayed again
        if (executeEnableFunFail)
        {
            executeEnableFunFail = false;
            script.OnEnable();
        }
        if (executeStartFunFail)
        {
            executeStartFunFail = false;
            script.Start();
        }
    }

    private protected void StartOrReplayLater()
    {
        if (hosted is null) executeStartFunFail = true;
        else hosted.Start();
    }

    private protected void EnableOrReplayLater()
    {
        if (hosted is null) executeEnableFunFail = true;
        else hosted.OnEnable();
    }

    private protected void DisableHosted()
    {
        hosted?.OnDisable();
        executeEnableFunFail = false;
    }

    protected override void Update() => hosted?.Update();
    protected override void FixedUpdate() => hosted?.FixedUpdate();
    protected override void LateUpdate() => hosted?.LateUpdate();
    protected override void OnGUI() => hosted?.OnGUI();
    protected override void OnApplicationFocus(bool focused) => hosted?.OnApplicationFocus(focused);
    protected override void OnApplicationPause(bool paused) => hosted?.OnApplicationPause(paused);
    protected override void OnApplicationQuit() => hosted?.OnApplicationQuit();
    protected override void OnTransformParentChanged() => hosted?.OnTransformParentChanged();
    protected override void OnTransformChildrenChanged() => hosted?.OnTransformChildrenChanged();

    public void OnAnimatorMove() => hosted?.OnAnimatorMove();
    public void Reset() => hosted?.Reset();
    public void OnAnimatorIK(int layerIndex) => hosted?.OnAnimatorIK(layerIndex);
    public void OnAudioFilterRead(float[] data, int channels) => hosted?.OnAudioFilterRead(data, channels);
    public void OnBecameInvisible() => hosted?.OnBecameInvisible();
    public void OnBecameVisible() => hosted?.OnBecameVisible();
    public void OnBeforeTransformParentChanged() => hosted?.OnBeforeTransformParentChanged();
    public void OnCanvasGroupChanged() => hosted?.OnCanvasGroupChanged();
    protected override void OnCollisionEnter(Collision collision) => hosted?.OnCollisionEnter(collision);
    public void OnCollisionEnter2D(Collision2D collision) => hosted?.OnCollisionEnter2D(collision);
    protected override void OnCollisionExit(Collision collision) => hosted?.OnCollisionExit(collision);
    public void OnCollisionExit2D(Collision2D collision) => hosted?.OnCollisionExit2D(collision);
    protected override void OnCollisionStay(Collision collision) => hosted?.OnCollisionStay(collision);
    public void OnCollisionStay2D(Collision2D collision) => hosted?.OnCollisionStay2D(collision);
    protected override void OnControllerColliderHit(ControllerColliderHit hit) => hosted?.OnControllerColliderHit(hit);
    public void OnConnectedToServer() => hosted?.OnConnectedToServer();
    public void OnDrawGizmos() => hosted?.OnDrawGizmos();
    public void OnJointBreak(float breakForce) => hosted?.OnJointBreak(breakForce);
    public void OnJointBreak2D(Joint2D joint) => hosted?.OnJointBreak2D(joint);
    public void OnMouseDown() => hosted?.OnMouseDown();
    public void OnMouseDrag() => hosted?.OnMouseDrag();
    public void OnMouseEnter() => hosted?.OnMouseEnter();
    public void OnMouseExit() => hosted?.OnMouseExit();
    public void OnMouseOver() => hosted?.OnMouseOver();
    public void OnMouseUp() => hosted?.OnMouseUp();
    public void OnMouseUpAsButton() => hosted?.OnMouseUpAsButton();
    public void OnParticleCollision(SceneObject other) => hosted?.OnParticleCollision(other);
    public void OnParticleSystemStopped() => hosted?.OnParticleSystemStopped();
    public void OnParticleTrigger() => hosted?.OnParticleTrigger();
    public void OnPostRender() => hosted?.OnPostRender();
    public void OnPreCull() => hosted?.OnPreCull();
    public void OnPreRender() => hosted?.OnPreRender();
    public void OnRectTransformDimensionsChange() => hosted?.OnRectTransformDimensionsChange();
    public void OnRectTransformRemoved() => hosted?.OnRectTransformRemoved();
    public void OnRenderImage(RenderTexture source, RenderTexture destination) => hosted?.OnRenderImage(source, destination);
    public void OnRenderObject() => hosted?.OnRenderObject();
    protected override void OnTriggerEnter(Collider other) => hosted?.OnTriggerEnter(other);
    public void OnTriggerEnter2D(Collider2D collision) => hosted?.OnTriggerEnter2D(collision);
    protected override void OnTriggerExit(Collider other) => hosted?.OnTriggerExit(other);
    public void OnTriggerExit2D(Collider2D collision) => hosted?.OnTriggerExit2D(collision);
    protected override void OnTriggerStay(Collider other) => hosted?.OnTriggerStay(other);
    public void OnTriggerStay2D(Collider2D collision) => hosted?.OnTriggerStay2D(collision);
    public void OnValidate() => hosted?.OnValidate();
    public void OnWillRenderObject() => hosted?.OnWillRenderObject();
    public void OnServerInitialized() => hosted?.OnServerInitialized();
    public void OnDrawGizmosSelected() => hosted?.OnDrawGizmosSelected();
}
