/*
 * Tests when the laser may be shown. The tests keep apart the kind of app, set before the start,
 * the permission in SelectorCtlEnabled, and whether the laser is showing, which selector and State
 * mirror. Start builds the laser and runs its first frames; a test then calls the controller or
 * posts room messages and reads the status messages, which are expected only when something
 * changes.
 */
using NorvexVR.Engine;

namespace NorvexVR.Tests.Rig;

public class SelectorSwitchTests : SelectorTest
{
    VRSelector selector = null!;
    VRSelectorController controller = null!;

    /// <summary>
    /// Drains the whole record, so a bare call serves to forget what came before.
    /// </summary>
    List<object?> Status() => Take().Where(m => m.name == "SelectorPointerStatusChange").Select(m => m.data).ToList();

    void Start(bool vrApp)
    {
        State.isVRApp = vrApp;
        var laser = new SceneObject("laser");
        laser.AddComponent<LineRenderer>();
        selector = laser.AddComponent<VRSelector>();
        controller = laser.AddComponent<VRSelectorController>();
        // Watched before the first frame, so that the starting status is recorded too.
        Watch("SelectorPointerStatusChange");
        Host.Step(2);
    }

    [Fact]
    public void A_headset_app_starts_with_the_laser_on()
    {
        Start(vrApp: true);
        Assert.Equal([true], Status());
        Assert.True(controller.selectorshow && selector.displayActive && State.SelectorEnabled && controller.SelectorCtlEnabled);
    }

    [Fact]
    public void A_desktop_app_keeps_the_laser_off_even_after_a_disconnect()
    {
        Start(vrApp: false);
        Assert.Equal([false], Status());
        // Neither the two calls nor the disconnect can show the laser in a desktop app, although
        // the permission stays granted.
        controller.OpenLaser(true);
        controller.DubbleClickOpenLaser(true);
        MessageDispatcher.Post("RoomDisConnected", null, null);
        Host.Step();
        Assert.Empty(Status());
        Assert.False(selector.displayActive);
        Assert.True(controller.SelectorCtlEnabled);
    }

    /// <summary>
    /// The arc only covers the laser for a while: when it ends, the state from before returns, be
    /// it on or off.
    /// </summary>
    [Fact]
    public void The_teleporter_arc_hides_the_laser_while_it_shows()
    {
        Start(vrApp: true);
        Status();
        MessageDispatcher.Post("TeleporterStatusChange", null, true);
        Assert.Equal((false, false, true), (selector.displayActive, State.SelectorEnabled, controller.isTeleshow));
        MessageDispatcher.Post("TeleporterStatusChange", null, false);
        Assert.Equal((true, true), (selector.displayActive, State.SelectorEnabled));
        controller.OpenLaser(false);
        MessageDispatcher.Post("TeleporterStatusChange", null, false);
        Assert.False(selector.displayActive); // a laser that was off stays off
    }

    [Fact]
    public void Forbidding_the_laser_hides_it_once_and_only_the_admin_role_allows_it_again()
    {
        Start(vrApp: true);
        Status();
        controller.EnableLaser(false);
        Assert.Equal([false], Status());
        Assert.False(controller.SelectorCtlEnabled || controller.selectorshow || selector.displayActive || State.SelectorEnabled);
        // While the laser is forbidden a double click has no effect, and SetAdmin with false does
        // not lift the ban. SetAdmin with true does, but the laser still waits for the next double
        // click.
        controller.DubbleClickOpenLaser(true);
        MessageDispatcher.Post("SetAdmin", null, false);
        Host.Step();
        controller.DubbleClickOpenLaser(true);
        Assert.Empty(Status());
        MessageDispatcher.Post("SetAdmin", null, true);
        Host.Step();
        controller.DubbleClickOpenLaser(true);
        controller.DubbleClickOpenLaser(true); // no change, nothing sent
        Assert.Equal([true], Status());
        Assert.True(selector.displayActive);
    }

    [Fact]
    public void Enabling_allows_the_laser_without_showing_it()
    {
        Start(vrApp: true);
        controller.EnableLaser(false);
        Status();
        // Gives back the permission alone; the laser stays hidden until it is asked for.
        controller.EnableLaser(true);
        Assert.Empty(Status());
        Assert.False(selector.displayActive);
        controller.DubbleClickOpenLaser(true);
        Assert.True(selector.displayActive);
    }
}
