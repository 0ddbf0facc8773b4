using NorvexVR.Engine;

namespace NorvexVR.Platform.Mocap;

/// <summary>A performer made of sine waves: every bone sways about its own axis with its own phase.</summary>
public sealed class GeneratedMotionSource(string actorName = "Generated", int actorIndex = 0) : IMotionCaptureSource
{
    public MotionCaptureFrame Read(double time)
    {
        var frame = new MotionCaptureFrame { ActorName = actorName, ActorIndex = actorIndex, Time = time };
        for (int i = 0; i < MotionCaptureFrame.BoneCount; i++)
        {
            float phase = (float)(time * 2.0 + i * 0.37);
            frame.Positions[i] = new Vector3(0.01f * MathF.Sin(phase), 0.1f + 0.02f * MathF.Cos(phase), 0.005f * i);
            frame.Rotations[i] = Quaternion.Euler(20f * MathF.Sin(phase), 15f * MathF.Cos(phase * 0.7f), 10f * MathF.Sin(phase * 1.3f));
        }
        return frame;
    }
}
