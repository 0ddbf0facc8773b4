using NorvexVR.Client.Avatars;
using NorvexVR.Engine;

/// <summary>
/// Puts the pose of a captured performer onto this skeleton: applies the "AvatarMotion" records the room
/// relays from the sender named by <see cref="id"/>.
/// </summary>
public class AvatarEngine : Behaviour
{
    public int Frame;
    /// <summary>Build the bone table at creation; without it nothing is driven.</summary>
    public bool flag;
    public bool mocapingFingers;
    public string? id;
    public Queue<TransInfoOfBones>? q;
    public Transform?[]? transforms;

    protected override void Awake()
    {
        q = new Queue<TransInfoOfBones>();
        if (flag)
            transforms = MotionBones.Find(transform);
    }

    protected override void OnEnable() =>
        MessageDispatcher.AddListener(nameof(WsMessageType.RecieveCChangeObj), RecieveCChangeObj, immediate: true);

    protected override void OnDisable() =>
        MessageDispatcher.RemoveListener(nameof(WsMessageType.RecieveCChangeObj), RecieveCChangeObj, immediate: true);

    public void RecieveCChangeObj(IMessage message)
    {
        if (message.Data is not WsCChangeInfo change || change.a != MotionRecords.Command || change.c != id)
            return;
        TransInfoOfBones? record = MotionRecords.Read(change.b);
        if (record is not null)
            Drive(record);
    }

    /// <summary>Sets the pose at once: every bone the record and the table both have, up to the shortest list.</summary>
    public void Drive(TransInfoOfBones? record)
    {
        if (record is null || transforms is null)
            return;
        int n = Math.Min(MotionRecords.BoneCount(record), transforms.Length);
        for (int i = 0; i < n; i++)
        {
            if (i == MotionBones.Neck || (!mocapingFingers && MotionBones.IsFinger(i)))
                continue;
            Transform? bone = transforms[i];
            if (bone is null || !IsAlive(bone))
                continue;
            var position = new Vector3((float)record.locX[i], (float)record.locY[i], (float)record.locZ[i]);
            var rotation = new Quaternion((float)record.rotX[i], (float)record.rotY[i], (float)record.rotZ[i], (float)record.rotA[i]);
            if (!IsFinite(position) || !IsFinite(rotation))
                continue;
            bone.localPosition = position;
            bone.localRotation = Normalised(rotation);
        }
    }

    static bool IsFinite(Vector3 v) => float.IsFinite(v.x) && float.IsFinite(v.y) && float.IsFinite(v.z);

    static bool IsFinite(Quaternion q) => float.IsFinite(q.x) && float.IsFinite(q.y) && float.IsFinite(q.z) && float.IsFinite(q.w);

    static Quaternion Normalised(Quaternion q)
    {
        float length = MathF.Sqrt(q.x * q.x + q.y * q.y + q.z * q.z + q.w * q.w);
        return length < 1e-6f || !float.IsFinite(length) ? Quaternion.identity : new Quaternion(q.x / length, q.y / length, q.z / length, q.w / length);
    }
}
