/*
 * Checks what a VRUISelectorProxy adds to the objects beneath it once frames have run. Both tests
 * build a small menu tree, set IsSystemMenu before any frame, step the host twice and then read
 * the components found on the children. The first test uses bare colliders, the second uses
 * UIBuilder controls and a physics ray that has to strike them.
 */
using NorvexVR.Engine;

namespace NorvexVR.Tests.Core;

public class VRUISelectorProxyTests : EngineTest
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void First_frame_marks_every_collider_below_once(bool systemMenu)
    {
        var menu = new SceneObject("menu");
        var proxy = menu.AddComponent<VRUISelectorProxy>();
        proxy.IsSystemMenu = systemMenu;
        var button = new SceneObject("button");
        button.transform.SetParent(menu.transform);
        button.AddComponent<BoxCollider>();
        // This inactive child already carries a mark, so it covers two edge cases: with systemMenu
        // true the proxy must still reach inactive objects, and it must not add a second
        // VRUISelectorMark.
        var hidden = new SceneObject("hidden");
        hidden.transform.SetParent(menu.transform);
        hidden.AddComponent<SphereCollider>();
        hidden.AddComponent<VRUISelectorMark>();
        hidden.SetActive(false);
        Assert.Null(button.GetComponent<VRUISelectorMark>()); // nothing before the first frame

        Host.Step(2);

        Assert.NotNull(button.GetComponent<VRUISelectorMark>());
        Assert.Single(hidden.GetComponents<VRUISelectorMark>());
        Assert.Equal(systemMenu, button.GetComponent<VRUIsystemMenuMark>() is not null);
        Assert.Equal(systemMenu, hidden.GetComponent<VRUIsystemMenuMark>() is not null);
    }

    [Fact]
    public void Buttons_input_fields_and_toggles_get_boxes_the_laser_meets_before_the_canvas()
    {
        var canvas = UIBuilder.CreateCanvas("menu", RenderMode.WorldSpace, new Vector2(400, 300));
        canvas.transform.position = new Vector3(0f, 0f, 2f);
        canvas.sceneObject.AddComponent<VRUISelectorProxy>().IsSystemMenu = false;
        var button = UIBuilder.CreateButton("button", canvas.transform, new Vector2(-100, 50), new Vector2(120, 40), "OK");
        var field = UIBuilder.CreateInputField("field", canvas.transform, new Vector2(100, 50), new Vector2(150, 30));
        var toggle = UIBuilder.CreateToggle("toggle", canvas.transform, new Vector2(0, -80), new Vector2(90, 20), "on");
        var slider = UIBuilder.CreateSlider("slider", canvas.transform, new Vector2(0, -120), new Vector2(90, 20));
        Host.Step(2);

        foreach (var (control, size) in new (Selectable, Vector2)[] { (button, new(120, 40)), (field, new(150, 30)), (toggle, new(90, 20)) })
        {
            var box = control.GetComponent<BoxCollider>();
            Assert.NotNull(box);
            // The box takes the control's own width and height plus a depth of 2, so the 120 by 40
            // button gets (120, 40, 2).
            Assert.Equal(new Vector3(size.x, size.y, 2f), box!.size);
            Assert.NotNull(control.GetComponent<VRUISelectorMark>());
            var rt = control.GetComponent<RectTransform>()!;
            var corners = new Vector3[4];
            rt.GetWorldCorners(corners);
            Vector3 middle = (corners[0] + corners[2]) * 0.5f;
            // The ray starts one unit in front of the control's middle, the average of two
            // opposite corners, and travels at most 5 units forward. The first thing hit must be
            // the control itself.
            Assert.True(Physics.Raycast(new Ray(middle - Vector3.forward, Vector3.forward), out RaycastHit hit, 5f));
            Assert.Same(control.sceneObject, hit.collider!.sceneObject);
        }
        // The slider sat under the same proxy for the same two frames, so this pins that not every
        // control receives a box.
        Assert.Null(slider.GetComponent<BoxCollider>());
    }
}
