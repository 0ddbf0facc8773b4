using FrameWork;
using NorvexVR.Client.ScriptHost;
using NorvexVR.Engine;

/// <summary>
/// Hosts one object of an <see cref="HFGenerateBaseMsg"/> system-script class, passes the component's events
/// on to it and hands it the GUI messages of the ids the script registered through this component
/// (<see cref="MsgHandler.InitMsg(System.Type)"/>). Each disable and the destruction remove those ids again.
/// </summary>
public class GeneralMsgBehaviour : MsgHandler
{
    /// <summary>Full name of the script class in the main script domain.</summary>
    public string ScriptClassName = "";
    public string? OtherData;
    public List<ExtralData>? ExtralDatas;
    public List<ExtralDataObj>? ExtralDataObjs;
    public List<ExtralDataInfo>? ExtralDataInfos;

    HFGenerateBaseMsg? GenClass;

    /// <summary>The hosted script object after running its Init again; none when it cannot be made.</summary>
    public HFGenerateBaseMsg? HFClass => Bind(awake: false, "DebugLog.Exception Init ScriptClassName : ");

    protected override void Awake() => Bind(awake: true, "DebugLog.Exception Awake ScriptClassName : ");

    HFGenerateBaseMsg? Bind(bool awake, string failurePrefix) =>
        ScriptClassFactory.Bind(ref GenClass, ScriptClassName, sceneObject, g => { g.BaseMono = this; }, awake, failurePrefix);

    /// <summary>Passes a delivered GUI message to the script object.</summary>
    public override void HandleMsg(int msgId, object data) => GenClass?.HandleMsg(msgId, data);

    protected override void Start() => GenClass?.Start();
    protected override void OnEnable() => GenClass?.OnEnable();

    protected override void OnDisable()
    {
        GenClass?.OnDisable();
        DeleteMsg();
    }

    protected override void OnDestroy()
    {
        GenClass?.OnDestroy();
        DeleteMsg();
    }

    // the same forwarding as the other hosting components; this one must derive from the message handler
    protected override void Update() => GenClass?.Update();
    protected override void FixedUpdate() => GenClass?.FixedUpdate();
    protected override void LateUpdate() => GenClass?.LateUpdate();
    protected override void OnGUI() => GenClass?.OnGUI();
    protected override void OnApplicationFocus(bool focused) => GenClass?.OnApplicationFocus(focused);
    protected override void OnApplicationPause(bool paused) => GenClass?.OnApplicationPause(paused);
    protected override void OnApplicationQuit() => GenClass?.OnApplicationQuit();
    protected override void OnTransformParentChanged() => GenClass?.OnTransformParentChanged();
    protected override void OnTransformChildrenChanged() => GenClass?.OnTransformChildrenChanged();
    public void OnAnimatorMove() => GenClass?.OnAnimatorMove();
    public void Reset() => GenClass?.Reset();
    public void OnAnimatorIK(int layerIndex) => GenClass?.OnAnimatorIK(layerIndex);
    public void OnAudioFilterRead(float[] data, int channels) => GenClass?.OnAudioFilterRead(data, channels);
    public void OnBecameInvisible() => GenClass?.OnBecameInvisible();
    public void OnBecameVisible() => GenClass?.OnBecameVisible();
    public void OnBeforeTransformParentChanged() => GenClass?.OnBeforeTransformParentChanged();
    public void OnCanvasGroupChanged() => GenClass?.OnCanvasGroupChanged();
    protected override void OnCollisionEnter(Collision collision) => GenClass?.OnCollisionEnter(collision);
    public void OnCollisionEnter2D(Collision2D collision) => GenClass?.OnCollisionEnter2D(collision);
    protected override void OnCollisionExit(Collision collision) => GenClass?.OnCollisionExit(collision);
    public void OnCollisionExit2D(Collision2D collision) => GenClass?.OnCollisionExit2D(collision);
    protected override void OnCollisionStay(Collision collision) => GenClass?.OnCollisionStay(collision);
    public void OnCollisionStay2D(Collision2D collision) => GenClass?.OnCollisionStay2D(collision);
    protected override void OnControllerColliderHit(ControllerColliderHit hit) => GenClass?.OnControllerColliderHit(hit);
    public void OnConnectedToServer() => GenClass?.OnConnectedToServer();
    public void OnDrawGizmos() => GenClass?.OnDrawGizmos();
    public void OnJointBreak(float breakForce) => GenClass?.OnJointBreak(breakForce);
    public void OnJointBreak2D(Joint2D joint) => GenClass?.OnJointBreak2D(joint);
    public void OnMouseDown() => GenClass?.OnMouseDown();
    public void OnMouseDrag() => GenClass?.OnMouseDrag();
    public void OnMouseEnter() => GenClass?.OnMouseEnter();
    public void OnMouseExit() => GenClass?.OnMouseExit();
    public void OnMouseOver() => GenClass?.OnMouseOver();
    public void OnMouseUp() => GenClass?.OnMouseUp();
    public void OnMouseUpAsButton() => GenClass?.OnMouseUpAsButton();
    public void OnParticleCollision(SceneObject other) => GenClass?.OnParticleCollision(other);
    public void OnParticleSystemStopped() => GenClass?.OnParticleSystemStopped();
    public void OnParticleTrigger() => GenClass?.OnParticleTrigger();
    public void OnPostRender() => GenClass?.OnPostRender();
    public void OnPreCull() => GenClass?.OnPreCull();
    public void OnPreRender() => GenClass?.OnPreRender();
    public void OnRectTransformDimensionsChange() => GenClass?.OnRectTransformDimensionsChange();
    public void OnRectTransformRemoved() => GenClass?.OnRectTransformRemoved();
    public void OnRenderImage(RenderTexture source, RenderTexture destination) => GenClass?.OnRenderImage(source, destination);
    public void OnRenderObject() => GenClass?.OnRenderObject();
    protected override void OnTriggerEnter(Collider other) => GenClass?.OnTriggerEnter(other);
    public void OnTriggerEnter2D(Collider2D collision) => GenClass?.OnTriggerEnter2D(collision);
    protected override void OnTriggerExit(Collider other) => GenClass?.OnTriggerExit(other);
    public void OnTriggerExit2D(Collider2D collision) => GenClass?.OnTriggerExit2D(collision);
    protected override void OnTriggerStay(Collider other) => GenClass?.OnTriggerStay(other);
    public void OnTriggerStay2D(Collider2D collision) => GenClass?.OnTriggerStay2D(collision);
    public void OnValidate() => GenClass?.OnValidate();
    public void OnWillRenderObject() => GenClass?.OnWillRenderObject();
    public void OnServerInitialized() => GenClass?.OnServerInitialized();
    public void OnDrawGizmosSelected() => GenClass?.OnDrawGizmosSelected();
}
