using NorvexVR.Engine;

namespace QBVR_Debug;

public enum GizmoId { Move = 1, Rotate = 2, Scale = 3, Universal = 4 }

/// <summary>
/// The selection of editor mode. While enabled it follows "StartTransformController" (sender: the object) and
/// "StopTransformController" (data: the object); several objects can be selected at once.
/// </summary>
public class MultiSelectTools : Behaviour
{
    public const string StartMessage = "StartTransformController";
    public const string StopMessage = "StopTransformController";
    /// <summary>The move control kind as posted data.</summary>
    public const int MoveControl = 0;

    public GizmoId _workGizmoId = GizmoId.Move;
    public bool bQtCtrMode;
    readonly List<SceneObject> _selectedObjects = new();
    MessageHandler? onStart, onStop;

    public List<SceneObject> selectedObjects => _selectedObjects;

    protected override void OnEnable()
    {
        MessageDispatcher.AddListener(StartMessage, onStart = m => { if (m.Sender is SceneObject go) Select(go); }, immediate: true);
        MessageDispatcher.AddListener(StopMessage, onStop = m => { if (m.Data is SceneObject go) Deselect(go); }, immediate: true);
    }

    protected override void OnDisable()
    {
        if (onStart is not null) MessageDispatcher.RemoveListener(StartMessage, onStart, immediate: true);
        if (onStop is not null) MessageDispatcher.RemoveListener(StopMessage, onStop, immediate: true);
        onStart = onStop = null;
    }

    /// <summary>Adds an object to the selection; only while enabled (editor mode).</summary>
    public bool Select(SceneObject go)
    {
        if (!enabled || !EngineObject.IsAlive(go) || _selectedObjects.Contains(go)) return false;
        _selectedObjects.Add(go);
        return true;
    }

    public bool Deselect(SceneObject go) => _selectedObjects.Remove(go);

    public void ClearSelection() => _selectedObjects.Clear();

    /// <summary>Moves every selected object by <paramref name="delta"/> in world space (the move gizmo's drag).</summary>
    public void MoveSelection(Vector3 delta)
    {
        _selectedObjects.RemoveAll(o => !EngineObject.IsAlive(o));
        foreach (var o in _selectedObjects) o.transform.position += delta;
    }
}
