using NorvexVR.Engine;

namespace NorvexVR.Platform.Mocap;

/// <summary>One captured pose: per bone number, the local position and rotation the suit reports.</summary>
public sealed class MotionCaptureFrame
{
    /// <summary>Bones a capture reports (numbers 0 to 58).</summary>
    public const int BoneCount = 59;

    public string ActorName = "Actor";
    public int ActorIndex;
    /// <summary>Seconds from the start of the capture.</summary>
    public double Time;
    public readonly Vector3[] Positions = new Vector3[BoneCount];
    public readonly Quaternion[] Rotations = Enumerable.Repeat(Quaternion.identity, BoneCount).ToArray();
}
