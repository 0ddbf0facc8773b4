/*
 * Checks where the system menu canvas stands when the scripts start with a simulated headset, and
 * that a SetMenuRootPos message moves it to the head's new direction.
 */
using NorvexVR.Engine;

namespace NorvexVR.Tests.SystemScripts;

/// <summary>Under the simulated headset the menus are a canvas in the room, in front of the user, re-anchored on request.</summary>
public sealed class HeadsetMenuTests : SystemScriptsTest
{
    public HeadsetMenuTests() : base(WithHeadset()) { }

    /// <summary>
    /// Runs as an argument of the base constructor, so the static configuration is in place before
    /// the base sets anything up.
    /// </summary>
    static NetworkState WithHeadset()
    {
        AppConfigLoad.aPPConfigs = new APPConfigs { SimulatedHeadset = 1 };
        return NetworkState.Standalone;
    }

    [Fact]
    public void The_menu_stands_in_front_of_the_head_and_follows_it_when_anchored_again()
    {
        Canvas canvas = EngineObject.FindObjectsOfType<Canvas>().Single(c => c.name == "SystemMenu");
        Assert.Equal(RenderMode.WorldSpace, canvas.renderMode);
        Transform head = Things.Maincamera!;
        AssertNear(head.position + new Vector3(0f, 0f, 1.6f), canvas.transform.position);

        // A yaw of 90 degrees turns forward from +z to +x, so the same 1.6 units now lie along x.
        head.rotation = Quaternion.Euler(0f, 90f, 0f);
        MessageDispatcher.Post(nameof(VrDispMessageType.SetMenuRootPos), null, null);
        Host.Step(1);
        AssertNear(head.position + new Vector3(1.6f, 0f, 0f), canvas.transform.position);
        AssertNear(new Vector3(1f, 0f, 0f), canvas.transform.forward);
    }

    static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    /// <summary>
    /// The configuration is static and would leak into later tests, so it is reset once the base
    /// has been torn down.
    /// </summary>
    public override void Dispose()
    {
        base.Dispose();
        AppConfigLoad.aPPConfigs = new APPConfigs();
    }
}
