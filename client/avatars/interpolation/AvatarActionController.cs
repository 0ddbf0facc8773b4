using NorvexVR.Engine;

/// <summary>
/// Where the scripts hook the avatars: how a member's root follows its frames, and how user actions (walk,
/// turn, jump ...) are carried out. The client only calls the hooks.
/// </summary>
public class AvatarActionController : Behaviour
{
    public static AvatarActionController? Instance;

    public Action<int, Vector3>? doDirectAction;
    public Func<int, int>? preCheckAction;
    public Action<CustomAvatarDriver, WsAvatarFrameJian>? doSyncAvatarTransform;
    public Animator? avatarAnimator;
    public int curAction;

    /// <summary>The controller while it is alive.</summary>
    internal static AvatarActionController? Live => IsAlive(Instance) ? Instance : null;

    protected override void Awake()
    {
        Instance = this;
        avatarAnimator = GetComponent<Animator>();
    }

    public void SetPreCheckFun(Func<int, int>? fun) => preCheckAction = fun;

    public int PreCheckAction(int action) => preCheckAction?.Invoke(action) ?? 0;

    public void SetDoDirectAction(Action<int, Vector3>? action) => doDirectAction += action;

    public void DoDirectAction(int action, Vector3 axis)
    {
        curAction = action;
        doDirectAction?.Invoke(action, axis);
    }

    public void OnMoveEnd() => doDirectAction?.Invoke(-1, Vector3.zero);

    public void SetDoSyncAvatarTransform(Action<CustomAvatarDriver, WsAvatarFrameJian>? action) => doSyncAvatarTransform = action;

    public void SyncAvatarTransform(CustomAvatarDriver? driver, WsAvatarFrameJian frame)
    {
        if (doSyncAvatarTransform is not null && IsAlive(driver))
            doSyncAvatarTransform(driver!, frame);
    }

    /// <summary>Animation and inverse kinematics exclude each other: the rig's IK runs exactly while animation is off.</summary>
    public void SetAvatarAnimatorEnable(CustomAvatarDriver? driver, bool enable)
    {
        FullBodyIK? ik = IsAlive(driver) ? driver!.sceneObject.GetComponentInChildren<FullBodyIK>(true) : null;
        if (ik is null)
        {
            Debug.LogError("SetAvatarAnimatorEnable FullBodyIK not found id = " + (IsAlive(driver) ? driver!.GetAvatarId() : null));
            return;
        }
        ik.enabled = !enable;
    }

    public Animator? GetDefaultAnimator() => avatarAnimator;
}
