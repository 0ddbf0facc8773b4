namespace NorvexVR.Engine;

/// <summary>What every UI event carries.</summary>
public class BaseEventData
{
    public BaseEventData(EventSystem? eventSystem) => this.eventSystem = eventSystem;

    public EventSystem? eventSystem { get; }

    public bool used { get; private set; }

    /// <summary>Marks the event as handled.</summary>
    public void Use() => used = true;

    public void Reset() => used = false;

    public SceneObject? selectedObject => eventSystem?.currentSelectedObject;
}
