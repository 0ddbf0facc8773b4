using NorvexVR.Engine;

namespace Dll_Project;

/// <summary>A drag-hosted script class that records the host's calls, drags included.</summary>
public class DragRecorder : DllDragBase
{
    public readonly List<string> Calls = [];

    public override void Init() => Calls.Add("Init");
    public override void Awake() => Calls.Add("Awake");
    public override void OnEnable() => Calls.Add("OnEnable");
    public override void Start() => Calls.Add("Start");
    public override void OnDisable() => Calls.Add("OnDisable");
    public override void OnDestroy() => Calls.Add("OnDestroy");
    public override void OnBeginDrag(PointerEventData eventData) => Calls.Add("OnBeginDrag " + eventData.position);
    public override void OnDrag(PointerEventData eventData) => Calls.Add("OnDrag " + eventData.delta);
    public override void OnEndDrag(PointerEventData eventData) => Calls.Add("OnEndDrag");
}
