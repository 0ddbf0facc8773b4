/*
 * Starts the avatar manager, announces one member and checks that the finished driver's hierarchy
 * holds the nodes and components expected at fixed paths, so renaming a node breaks these lookups.
 */
using NorvexVR.Engine;

namespace NorvexVR.Tests.AvatarParts;

public sealed class DriverObjectTests : AvatarDrivers.AvatarTest
{
    [Fact]
    public void A_driver_made_without_a_template_carries_what_its_body_parts_look_up()
    {
        StartManager();
        Announce(Member("m1", 3f));
        // The driver is not assumed to exist right after the announcement, so frames are stepped
        // until the manager returns one.
        StepUntil(() => Manager.GetAvatarDriver("m1") is not null);
        Transform root = Manager.GetAvatarDriver("m1")!.transform;

        Assert.NotNull(root.Find("NamePanel/namerotate/Canvas/Panel/Button/Text")?.GetComponent<Text>());
        Assert.NotNull(root.Find("NamePanel/namerotate/Canvas/Panel/speak")?.GetComponent<SetMickVolUIController>());
        Assert.NotNull(root.Find("NamePanel/namerotate/Canvas/Panel/speak/volparent"));
        // The `true` includes inactive children, so the rate text is found even while its holder
        // is switched off.
        Assert.NotNull(root.Find("NamePanel/namerotate/Canvas/Panel/FPS/")?.GetComponentInChildren<Text>(true));
        Assert.NotNull(root.Find("NamePanel/namerotate/Canvas/Panel")?.GetComponent<Image>());
        Assert.NotNull(root.Find("legs/root")?.GetComponent<MeshRenderer>());
        Assert.NotNull(root.Find("legs/leg")?.GetComponent<MeshRenderer>());
        WsPointer pointer = root.GetComponentInChildren<WsPointer>()!;
        Assert.NotNull(pointer.GetComponent<LineRenderer>());
        Assert.NotNull(pointer.transform.Find("Sphere/Sphere")?.GetComponent<MeshRenderer>());
    }
}
