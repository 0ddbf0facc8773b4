using NorvexVR.Engine;

/// <summary>One lifecycle state of an avatar driver; a new object is made for every switch.</summary>
public abstract class AvatarStateBase
{
    public AvatarStateType avatarState;
    public CustomAvatarDriver? driver;
    /// <summary>The visibility wanted once the model is ready.</summary>
    public AvatarStateType forwardState;
    /// <summary>Real time since start-up when the state was entered, in seconds.</summary>
    public float enterTimer;

    protected abstract AvatarStateType OwnType { get; }

    public virtual void Init(CustomAvatarDriver? owner)
    {
        driver = owner;
        avatarState = OwnType;
    }

    public virtual void OnEnter() => enterTimer = Time.realtimeSinceStartup;

    public virtual void OnStay() { }

    public virtual void OnExit() { }

    public virtual void Reset()
    {
        avatarState = AvatarStateType.None;
        forwardState = AvatarStateType.None;
    }

    public AvatarStateType GetState() => avatarState;

    public AvatarStateType GetForwardState() => forwardState;

    public void SetForwardState(AvatarStateType state) => forwardState = state;

    /// <summary>
    /// A new state object of <paramref name="target"/> after the driver's current state has been left; none
    /// without a driver, for the current type unless forced, and for <c>None</c>.
    /// </summary>
    public static AvatarStateBase? SwitchState(AvatarStateType target, CustomAvatarDriver? driver, bool force)
    {
        if (driver is null || (target == driver.GetCurrentStateType() && !force))
            return null;
        driver.GetCurrentState()?.OnExit();
        return target switch
        {
            AvatarStateType.DriveCreated => new AvatarStateDriverCreated(),
            AvatarStateType.WithoutBody => new AvatarStateWithoutBody(),
            AvatarStateType.ModelDownload => new AvatarStateModelDownload(),
            AvatarStateType.ModelCreate => new AvatarStateModelCreate(),
            AvatarStateType.ModelBinding => new AvatarStateModelBinding(),
            AvatarStateType.ModelShow => new AvatarStateModelShow(),
            AvatarStateType.PaperShow => new AvatarStatePaperShow(),
            AvatarStateType.AvatarHide => new AvatarStateModelHide(),
            AvatarStateType.ModelDestroy => new AvatarStateModelDestroy(),
            AvatarStateType.DriverDestroy => new AvatarStateDriverDestroy(),
            _ => null,
        };
    }

    /// <summary>
    /// The time-out rule of the loading states: past <paramref name="limit"/> seconds and only while the
    /// manager's tolerance is above 1, log once and ask the driver to reload on every such frame.
    /// </summary>
    protected bool TimedOut(float limit, ref bool showLog, string text)
    {
        if (driver is null || CustomAvatarDriver.ToleranceLevel <= 1 || !(Time.realtimeSinceStartup - enterTimer > limit))
            return false;
        if (showLog)
        {
            showLog = false;
            Debug.LogError(text + driver.GetAvatarId() + " modelid :" + driver.GetAvatarAid());
        }
        driver.ReloadAvatar();
        return true;
    }
}
