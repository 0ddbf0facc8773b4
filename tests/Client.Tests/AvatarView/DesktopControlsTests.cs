/*
 * Feeds scripted keys, wheel and mouse moves through a fake input source and checks their effect
 * on view mode, zoom, walking and camera yaw. One test runs them in sequence, so each stage starts
 * from the view the previous one left. The source is static: the constructor installs it and
 * Dispose clears it.
 */
using NorvexVR.Client.Avatars;
using NorvexVR.Engine;

namespace NorvexVR.Tests.AvatarView;

/// <summary>The desktop mapping with a scripted keyboard and mouse.</summary>
public sealed class DesktopControlsTests : ViewTest
{
    readonly FakeInputSource input = new();

    public DesktopControlsTests() => Input.source = input;

    /// <summary>
    /// A frame runs after the press and another after the release, so the next tap is seen as a new
    /// press.
    /// </summary>
    void Tap(KeyCode key)
    {
        input.Press(key);
        Steps(1);
        input.Release(key);
        Steps(1);
    }

    [Fact]
    public void V_toggles_the_view_the_wheel_zooms_and_the_keys_walk()
    {
        StartView(desktopControls: true);
        Tap(KeyCode.V);
        Assert.Equal(PersionViewModeState.ThirdPersion, View.curModeState);

        input.Scroll(new Vector2(0f, 2f));
        Steps(1);
        // Two wheel units shorten the distance from 2.6 to 2.1; the view holds it negative, the
        // camera positive.
        Assert.Equal(-2.1f, View.CameraToPersonDistance, 3);
        Assert.Equal(2.1f, View.GetThirdPersonCameraController()!.defaultDistance, 3);
        // Zoom stops at its limits.
        input.Scroll(new Vector2(0f, 100f));
        Steps(1);
        Assert.Equal(-0.8f, View.CameraToPersonDistance, 3);

        Vector3 at = View.thirdPersionMoveAgent!.position;
        input.Press(KeyCode.UpArrow);
        Steps(25);
        input.Release(KeyCode.UpArrow);
        Steps(1);
        Assert.True(Vector3.Distance(at, View.thirdPersionMoveAgent.position) > 1f);

        // Holding the right button and moving the mouse turns the camera.
        float yaw = View.GetThirdPersonCameraController()!.mouseX;
        // Places the pointer before the button goes down, so the drag measures just the 20 units
        // that follow.
        input.MoveMouse(new Vector2(100f, 100f));
        Steps(1);
        input.PressMouse(1);
        input.MoveMouse(new Vector2(120f, 100f));
        Steps(1);
        input.ReleaseMouse(1);
        Steps(1);
        Assert.True(View.GetThirdPersonCameraController()!.mouseX > yaw);

        Tap(KeyCode.V);
        Assert.True(Host.StepUntil(() => View.curModeState == PersionViewModeState.FirstPersion, 300));
    }

    public override void Dispose()
    {
        Input.source = null;
        base.Dispose();
    }
}
