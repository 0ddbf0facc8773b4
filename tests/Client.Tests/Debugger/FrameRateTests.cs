using NorvexVR.Engine;

namespace NorvexVR.Tests.Debugger;

/// <summary>The frame counter after a pause in the room link.</summary>
public sealed class FrameRateTests : CoreStateTest
{
    public FrameRateTests() => GameDataManager.Dispose();

    public override void Dispose()
    {
        GameDataManager.Dispose();
        base.Dispose();
    }

    [Fact]
    public void The_first_measurement_after_a_pause_does_not_span_the_pause()
    {
        Host.FrameTime = 1f / 60f;
        var fps = new SceneObject("Fps").AddComponent<ShowFPS>();
        GameDataManager.socketIOData.isonline = true;
        Host.StepSeconds(1);
        GameDataManager.socketIOData.isonline = false;
        Host.StepSeconds(10);
        GameDataManager.socketIOData.isonline = true;
        Host.StepSeconds(0.6);
        Assert.InRange(fps.f_Fps, 55f, 65f);
    }
}
