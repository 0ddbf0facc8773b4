/*
 * Turns go straight to the target when bUseSensitivity is off; otherwise they collect on an agent
 * transform that the target chases. StartRotate opens a run by setting bStartSensitivity, and
 * Smooth closes it once both rotations agree. Both transforms must be set, normally through
 * SetTarget, before a smoothed turn has an effect.
 */
using NorvexVR.Engine;

/// <summary>
/// Smooths first-person turns: raw turns go to a sibling "RotateAgent", and the target's local rotation follows
/// the agent's on every fixed step until the two agree.
/// </summary>
public class FirstPersonRotateSensitivity : Behaviour
{
    public const string AgentName = "RotateAgent";

    public Transform? mTarget;
    public Transform? mAgent;
    public float smoothCameraRotation = 12f;
    public bool bStartSensitivity;
    public bool bUseSensitivity = true;
    public float xSensitivity = 1f;
    public float ySensitivity = 1f;
    public float zSensitivity = 1f;

    public void SetTarget(Transform? t)
    {
        if (t == mTarget || !IsAlive(t))
            return;
        mTarget = t;
        Transform? parent = t!.parent;
        // The agent shares the target's parent, so their local rotations can be compared and
        // copied directly.
        Transform? agent = parent is null ? null : parent.Find(AgentName);
        if (agent is null)
        {
            agent = new SceneObject(AgentName).transform;
            agent.SetParent(parent, false);
            agent.localPosition = t.localPosition;
            agent.localRotation = t.localRotation;
            agent.localScale = t.localScale;
        }
        mAgent = agent;
    }

    public void Init()
    {
        if (IsAlive(mAgent) && IsAlive(mTarget))
            mAgent!.localRotation = mTarget!.localRotation;
    }

    protected override void OnEnable() => Init();

    public void StartRotate(float x, float y, float z)
    {
        if (!bUseSensitivity)
        {
            if (IsAlive(mTarget))
                mTarget!.Rotate(x, y, z, Space.Self);
            return;
        }
        // Only the first turn of a run aligns the agent; doing it on later turns would throw away
        // the part the target has not caught up with.
        if (!bStartSensitivity)
        {
            Init();
            bStartSensitivity = true;
        }
        if (IsAlive(mAgent))
            mAgent!.Rotate(x, y, z, Space.Self);
    }

    public void StopRotate() => bStartSensitivity = false;

    /// <summary>One smoothing step of <paramref name="dt"/> seconds.</summary>
    public void Smooth(float dt)
    {
        if (!bStartSensitivity || !IsAlive(mTarget) || !IsAlive(mAgent))
            return;
        // With a smoothing of 12 and a step of 0.02 s the factor is 0.24, so about a quarter of
        // the remaining angle goes per step.
        mTarget!.localRotation = Quaternion.Slerp(mTarget.localRotation, mAgent!.localRotation, smoothCameraRotation * dt);
        // A dot of 0.999999 is a gap of about 0.16 degrees.
        if (Quaternion.Dot(mAgent.rotation, mTarget.rotation) > 0.999999f)
            bStartSensitivity = false;
    }

    protected override void FixedUpdate() => Smooth(Time.deltaTime);
}
