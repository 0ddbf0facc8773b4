using NorvexVR.Client.Avatars;
using NorvexVR.Engine;
using NorvexVR.Platform.Mocap;

/// <summary>
/// The capturing side's skeleton: each frame takes the capture source's pose, applies it to the bones under
/// this node and keeps it in <see cref="temp"/> for the sender.
/// </summary>
public class MotionCaptureTransforms : Behaviour
{
    public TransInfoOfBones temp = new();
    public Transform?[]? transforms;
    /// <summary>The source read; the machine's capture source when none is set.</summary>
    public IMotionCaptureSource? source;
    double started;

    protected override void Awake() => transforms = MotionBones.Find(transform);

    protected override void OnEnable() => started = Time.timeAsDouble;

    protected override void Update()
    {
        MotionCaptureFrame? frame = (source ?? MotionCapture.Source)?.Read(Time.timeAsDouble - started);
        if (frame is not null)
            Apply(frame);
    }

    /// <summary>Applies one captured pose and records it.</summary>
    public void Apply(MotionCaptureFrame frame)
    {
        temp.HandleID = frame.ActorName + frame.ActorIndex;
        List<double>[] lists = [temp.locX, temp.locY, temp.locZ, temp.rotX, temp.rotY, temp.rotZ, temp.rotA];
        foreach (List<double> list in lists)
            list.Clear();
        for (int b = 0; b < MotionCaptureFrame.BoneCount; b++)
        {
            Vector3 p = frame.Positions[b];
            Quaternion r = frame.Rotations[b];
            Transform? bone = transforms?[b];
            if (bone is not null && IsAlive(bone))
            {
                bone.localPosition = p;
                bone.localRotation = r;
            }
            temp.locX.Add(p.x);
            temp.locY.Add(p.y);
            temp.locZ.Add(p.z);
            temp.rotX.Add(r.x);
            temp.rotY.Add(r.y);
            temp.rotZ.Add(r.z);
            temp.rotA.Add(r.w);
        }
    }
}
