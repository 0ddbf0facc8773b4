using NorvexVR.Engine;

/// <summary>Moves the rig's height-correction transform (<see cref="mStaticThings.trackfix"/>) up or down.</summary>
public class VRSetHeightfixController : Behaviour
{
    Vector3 startPosition;

    protected override void Start()
    {
        Transform? fix = TrackFix;
        if (fix is not null) startPosition = fix.localPosition;
    }

    static Transform? TrackFix
    {
        get
        {
            mStaticThings? state = mStaticThings.I;
            Transform? fix = EngineObject.IsAlive(state) ? state!.trackfix : null;
            return EngineObject.IsAlive(fix) ? fix : null;
        }
    }

    /// <summary>Raises the height by 0.01.</summary>
    public void Add1() => Move(0.01f);

    /// <summary>Raises the height by 0.05.</summary>
    public void Add5() => Move(0.05f);

    /// <summary>Lowers the height by 0.01.</summary>
    public void Minus1() => Move(-0.01f);

    /// <summary>Lowers the height by 0.05.</summary>
    public void Minus5() => Move(-0.05f);

    /// <summary>Puts the height correction back where the rig started.</summary>
    public void ResetHeight()
    {
        Transform? fix = TrackFix;
        if (fix is not null) fix.localPosition = startPosition;
    }

    /// <summary>Sets the height correction to (0, <paramref name="f"/>, 0).</summary>
    public void SetHeightValue(float f)
    {
        Transform? fix = TrackFix;
        if (fix is not null) fix.localPosition = new Vector3(0f, f, 0f);
    }

    /// <summary>After a view-mode change the height buttons move the rig that carries the camera in use.</summary>
    public void OnViewModeChange(int mode)
    {
        _ = mode;
        mStaticThings? state = mStaticThings.I;
        if (!IsAlive(state)) return;
        Transform? camera = state!.GetCurrentMainCamera();
        if (IsAlive(camera) && camera!.parent is Transform parent) state.trackfix = parent;
    }

    static void Move(float dy)
    {
        Transform? fix = TrackFix;
        if (fix is null) return;
        Vector3 p = fix.localPosition;
        fix.localPosition = new Vector3(p.x, p.y + dy, p.z);
    }
}
