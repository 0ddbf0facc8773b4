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
