namespace NorvexVR.Engine;

/// <summary>
/// Poses a humanoid skeleton after its animation so that head, hands and feet meet their targets: the spine
/// bends to look at the head target and the hips follow it, then arms and legs are solved as two-bone
/// chains bending towards their hints (or their current bend). Runs in LateUpdate while enabled; targets
/// left empty are skipped. Weights blend from the animated pose (0) to the solved one (1).
/// </summary>
public sealed class FullBodyIK : Behaviour
{
    public Transform? root, pelvis, spine, chest, neck, head;
    public Transform? leftShoulder, leftUpperArm, leftForearm, leftHand;
    public Transform? rightShoulder, rightUpperArm, rightForearm, rightHand;
    public Transform? leftThigh, leftCalf, leftFoot;
    public Transform? rightThigh, rightCalf, rightFoot;

    public Transform? headTarget, leftHandTarget, rightHandTarget, leftFootTarget, rightFootTarget;

    /// <summary>Optional points the elbows and knees bend towards.</summary>
    public Transform? leftElbowHint, rightElbowHint, leftKneeHint, rightKneeHint;

    public float positionWeight = 1f;
    public float rotationWeight = 1f;

    /// <summary>How much the hips follow the head target so that it can be reached (0 to 1).</summary>
    public float bodyPositionWeight = 1f;

    static readonly (string Field, string[] Names)[] aliases =
    [
        ("pelvis", ["Hips", "Pelvis", "hips", "pelvis"]),
        ("spine", ["Spine", "spine", "Spine01"]),
        ("chest", ["Chest", "Spine1", "Spine2", "chest", "UpperChest", "Spine02"]),
        ("neck", ["Neck", "neck"]),
        ("head", ["Head", "head"]),
        ("leftShoulder", ["LeftShoulder", "Left Shoulder", "shoulder.L"]),
        ("leftUpperArm", ["LeftUpperArm", "LeftArm", "upper_arm.L"]),
        ("leftForearm", ["LeftForearm", "LeftForeArm", "LeftLowerArm", "forearm.L"]),
        ("leftHand", ["LeftHand", "hand.L"]),
        ("rightShoulder", ["RightShoulder", "Right Shoulder", "shoulder.R"]),
        ("rightUpperArm", ["RightUpperArm", "RightArm", "upper_arm.R"]),
        ("rightForearm", ["RightForearm", "RightForeArm", "RightLowerArm", "forearm.R"]),
        ("rightHand", ["RightHand", "hand.R"]),
        ("leftThigh", ["LeftThigh", "LeftUpLeg", "LeftUpperLeg", "thigh.L"]),
        ("leftCalf", ["LeftCalf", "LeftLeg", "LeftShin", "LeftLowerLeg", "shin.L"]),
        ("leftFoot", ["LeftFoot", "foot.L"]),
        ("rightThigh", ["RightThigh", "RightUpLeg", "RightUpperLeg", "thigh.R"]),
        ("rightCalf", ["RightCalf", "RightLeg", "RightShin", "RightLowerLeg", "shin.R"]),
        ("rightFoot", ["RightFoot", "foot.R"]),
    ];

    /// <summary>Fills empty bone references from the usual humanoid bone names found under this object.</summary>
    public void AutoDetectReferences()
    {
        root ??= transform;
        var byName = new Dictionary<string, Transform>(StringComparer.Ordinal);
        Collect(transform, byName);
        foreach (var (field, names) in aliases)
        {
            ref var slot = ref Slot(field);
            if (slot is not null) continue;
            foreach (var n in names)
                if (byName.TryGetValue(n, out var t)) { slot = t; break; }
        }
    }

    static void Collect(Transform t, Dictionary<string, Transform> into)
    {
        into.TryAdd(t.name, t);
        foreach (var c in t.children) Collect(c, into);
    }

    ref Transform? Slot(string field)
    {
        switch (field)
        {
            case "pelvis": return ref pelvis;
            case "spine": return ref spine;
            case "chest": return ref chest;
            case "neck": return ref neck;
            case "head": return ref head;
            case "leftShoulder": return ref leftShoulder;
            case "leftUpperArm": return ref leftUpperArm;
            case "leftForearm": return ref leftForearm;
            case "leftHand": return ref leftHand;
            case "rightShoulder": return ref rightShoulder;
            case "rightUpperArm": return ref rightUpperArm;
            case "rightForearm": return ref rightForearm;
            case "rightHand": return ref rightHand;
            case "leftThigh": return ref leftThigh;
            case "leftCalf": return ref leftCalf;
            case "leftFoot": return ref leftFoot;
            case "rightThigh": return ref rightThigh;
            case "rightCalf": return ref rightCalf;
            default: return ref rightFoot;
        }
    }

    protected override void LateUpdate() => Solve();

    /// <summary>Solves once now: body and head, then arms, then legs.</summary>
    public void Solve()
    {
        float pw = Mathf.Clamp01(positionWeight), rw = Mathf.Clamp01(rotationWeight);
        if (pw <= 0f && rw <= 0f) return;
        SolveBody(pw, rw);
        var chestOrHips = chest ?? spine ?? pelvis;
        var bodyUp = chestOrHips is not null ? chestOrHips.up : Vector3.up;
        var bodyForward = chestOrHips is not null ? chestOrHips.forward : Vector3.forward;
        // elbows bend down and back, knees forward, unless hinted or already bent
        SolveLimb(leftUpperArm, leftForearm, leftHand, leftHandTarget, leftElbowHint, -bodyUp - bodyForward * 0.5f, pw, rw);
        SolveLimb(rightUpperArm, rightForearm, rightHand, rightHandTarget, rightElbowHint, -bodyUp - bodyForward * 0.5f, pw, rw);
        var hipsForward = pelvis is not null ? pelvis.forward : bodyForward;
        SolveLimb(leftThigh, leftCalf, leftFoot, leftFootTarget, leftKneeHint, hipsForward, pw, rw);
        SolveLimb(rightThigh, rightCalf, rightFoot, rightFootTarget, rightKneeHint, hipsForward, pw, rw);
    }

    void SolveBody(float pw, float rw)
    {
        if (head is null || headTarget is null) return;
        var goal = Vector3.Lerp(head.position, headTarget.position, pw);
        // bend the spine so the head lies in the direction of the goal: half in the spine, the rest in the chest
        Transform? first = spine ?? (chest != spine ? chest : null);
        Transform? second = spine is not null && chest is not null && chest != spine ? chest : null;
        int count = (first is not null ? 1 : 0) + (second is not null ? 1 : 0);
        for (int i = 0; i < count; i++)
        {
            var b = i == 0 ? first! : second!;
            var from = head.position - b.position;
            var to = goal - b.position;
            if (from.sqrMagnitude < 1e-10f || to.sqrMagnitude < 1e-10f) continue;
            var full = Quaternion.FromToRotation(from, to);
            var part = Quaternion.Slerp(Quaternion.identity, full, 1f / (count - i));
            b.rotation = part * b.rotation;
        }
        // the hips carry the rest of the way
        var mover = pelvis ?? spine ?? chest;
        if (mover is not null) mover.position += (goal - head.position) * Mathf.Clamp01(bodyPositionWeight);
        if (rw > 0f) head.rotation = Quaternion.Slerp(head.rotation, headTarget.rotation, rw);
    }

    static void SolveLimb(Transform? upper, Transform? lower, Transform? end, Transform? target, Transform? hint, Vector3 defaultBend, float pw, float rw)
    {
        if (upper is null || lower is null || end is null || target is null) return;
        Vector3 a = upper.position, b = lower.position, c = end.position;
        var goal = Vector3.Lerp(c, target.position, pw);
        float la = (b - a).magnitude, lb = (c - b).magnitude;
        if (la < 1e-6f || lb < 1e-6f) return;
        var toGoal = goal - a;
        float dist = toGoal.magnitude;
        if (dist < 1e-6f) return;
        var dir = toGoal / dist;
        float reach = Mathf.Clamp(dist, MathF.Abs(la - lb) + 1e-5f, la + lb - 1e-5f);

        // bend plane: the hint, else the current bend, else the default for this limb
        Vector3 bend = hint is not null ? hint.position - a : b - (a + Vector3.Project(b - a, c - a));
        if (hint is null && bend.sqrMagnitude < 1e-8f) bend = defaultBend;
        bend -= dir * Vector3.Dot(bend, dir);
        if (bend.sqrMagnitude < 1e-10f)
        {
            bend = Vector3.Cross(dir, MathF.Abs(dir.y) < 0.9f ? Vector3.up : Vector3.right);
        }
        bend = bend.normalized;

        float cosA = Mathf.Clamp((la * la + reach * reach - lb * lb) / (2f * la * reach), -1f, 1f);
        float sinA = MathF.Sqrt(MathF.Max(0f, 1f - cosA * cosA));
        var joint = a + dir * (la * cosA) + bend * (la * sinA);

        upper.rotation = Quaternion.FromToRotation(b - a, joint - a) * upper.rotation;
        var endNow = end.position;
        var reachPoint = a + dir * reach;
        lower.rotation = Quaternion.FromToRotation(endNow - joint, reachPoint - joint) * lower.rotation;
        if (rw > 0f) end.rotation = Quaternion.Slerp(end.rotation, target.rotation, rw);
    }
}
