using NorvexVR.Engine;

namespace Dll_Project;

/// <summary>A hosted script class that records every operation the host calls on it, in order.</summary>
public class Recorder : DllGenerateBase
{
    public readonly List<string> Calls = [];

    public override void Init() => Calls.Add("Init");
    public override void Awake() => Calls.Add("Awake");
    public override void OnEnable() => Calls.Add("OnEnable");
    public override void Start() => Calls.Add("Start");
    public override void Update() => Calls.Add("Update");
    public override void FixedUpdate() => Calls.Add("FixedUpdate");
    public override void LateUpdate() => Calls.Add("LateUpdate");
    public override void OnDisable() => Calls.Add("OnDisable");
    public override void OnDestroy() => Calls.Add("OnDestroy");
    public override void OnTransformParentChanged() => Calls.Add("OnTransformParentChanged");
    public override void OnMouseDown() => Calls.Add("OnMouseDown");
}

/// <summary>A hosted script class whose first call fails.</summary>
public class FailingInit : DllGenerateBase
{
    public override void Init() => throw new InvalidOperationException("init refused");
}

/// <summary>A script class that is not a hosted base.</summary>
public class NotHosted
{
}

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
