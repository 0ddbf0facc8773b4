using NorvexVR.Client.ScriptHost;
using NorvexVR.Engine;

/// <summary>
/// Hosts one object of an <see cref="HFDragBase"/> system-script class and passes the component's events and
/// the pointer drags on its object on to it. Early events are not remembered.
/// </summary>
public class DragScriptBehavior : HostedScriptBehaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>Full name of the script class in the main script domain.</summary>
    public string ScriptClassName = "";
    public string? OtherData;
    public List<ExtralData>? ExtralDatas;
    public List<ExtralDataObj>? ExtralDataObjs;
    public List<ExtralDataInfo>? ExtralDataInfos;

    HFDragBase? GenClass;

    /// <summary>The hosted script object after running its Init again; none when it cannot be made.</summary>
    public HFDragBase? DllClass => Bind(awake: false, "Error Init ScriptClassName : ");

    protected override void Awake() => Bind(awake: true, "Error Awake ScriptClassName : ");

    HFDragBase? Bind(bool awake, string failurePrefix) =>
        ScriptClassFactory.Bind(ref GenClass, ScriptClassName, sceneObject, g => { hosted = g; g.BaseMono = this; }, awake, failurePrefix);

    protected override void Start() => GenClass?.Start();
    protected override void OnEnable() => GenClass?.OnEnable();
    protected override void OnDisable() => GenClass?.OnDisable();
    protected override void OnDestroy() => GenClass?.OnDestroy();

    public void OnDrag(PointerEventData eventData) => GenClass?.OnDrag(eventData);
    public void OnBeginDrag(PointerEventData eventData) => GenClass?.OnBeginDrag(eventData);
    public void OnEndDrag(PointerEventData eventData) => GenClass?.OnEndDrag(eventData);
}
