using NorvexVR.Engine;

/// <summary>
/// A preset mark of the spectator camera: its pose and lens, or, with <see cref="isfree"/>, the user's current
/// view. Chosen, it is posted as <see cref="VrDispMessageType.CameraScreenSettingEnd"/>.
/// </summary>
public class PCScreenCameraMark : PointedMark
{
    public float view = 60f;
    public float near = 0.3f;
    public float far = 1000f;
    /// <summary>The mark stands for a free camera at the user's current view.</summary>
    public bool isfree;

    protected override void Choose() =>
        MessageDispatcher.Post(nameof(VrDispMessageType.CameraScreenSettingEnd), this, this, 0f);
}
