/*
 * Checks the counter that supplies the frame rate to the sender's adaptive interval. It counts
 * only while the static connection data says the user is online, so that data is cleared before
 * and after each test.
 */
using NorvexVR.Engine;
using NorvexVR.Tests.Core;

namespace NorvexVR.Tests.Avatars;

/// <summary>The frame-rate counter the adaptive send interval reads.</summary>
public sealed class ShowFpsTests : CoreStateTest
{
    public ShowFpsTests() => GameDataManager.Dispose();

    public override void Dispose()
    {
        GameDataManager.Dispose();
        base.Dispose();
    }

    [Fact]
    public void While_in_a_room_the_rate_is_measured_every_half_second_and_posted()
    {
        // 0.25 / 15 is 1/60 s per frame, so 60 fps is expected.
        Host.FrameTime = 0.25f / 15f;
        var fps = new SceneObject("Fps").AddComponent<ShowFPS>();
        var posted = new List<float>();
        MessageHandler record = m => posted.Add((float)m.Data!);
        MessageDispatcher.AddListener(nameof(VrDispSocketioEvent.GetFpsNumber), record, immediate: true);
        GameDataManager.socketIOData.isonline = true;

        // Long enough for the measurement at 0.5 s but not for a second one at 1 s, so exactly one
        // value is posted.
        Host.StepSeconds(0.75);

        Assert.Equal(60f, fps.f_Fps, 0);
        Assert.Equal(fps.f_Fps, Assert.Single(posted));
        MessageDispatcher.RemoveListener(nameof(VrDispSocketioEvent.GetFpsNumber), record, immediate: true);
    }

    [Fact]
    public void Without_a_room_the_last_rate_stays_and_nothing_is_counted()
    {
        var fps = new SceneObject("Fps").AddComponent<ShowFPS>();
        // A value the counter would not measure by itself, so its survival shows that nothing was
        // written.
        fps.f_Fps = 42f;

        Host.StepSeconds(2);

        Assert.Equal((42f, 0), (fps.f_Fps, fps.i_Frames));
    }
}
