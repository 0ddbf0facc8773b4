using NorvexVR.Engine;

/// <summary>Fixes the target frame rate at 60 on its first frame.</summary>
public class FrameRateLocker : Behaviour
{
    protected override void Start() => Time.targetFrameRate = 60;
}
