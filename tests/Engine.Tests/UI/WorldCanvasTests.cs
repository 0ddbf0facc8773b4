/*
 * Tests pointing at a world-space canvas, with a ray pointer and with the mouse through a camera.
 * The constructor adds a canvas with one click-counting button and a ray pointer to the base
 * setup. Pull aims the ray, then presses and releases in separate steps, and the tests compare the
 * click count and what the pointer reports.
 */
using NorvexVR.Engine;

namespace NorvexVR.Tests.UI;

public class WorldCanvasTests : UITest
{
    readonly Canvas world;
    readonly Button button;
    readonly RayPointer laser;
    int clicks;

    public WorldCanvasTests()
    {
        // 400 × 300 canvas pixels at 1 cm each, 2 m in front of the origin, facing the origin.
        world = UIBuilder.CreateCanvas("World", RenderMode.WorldSpace, new Vector2(400, 300), 0.01f);
        world.transform.position = new Vector3(0f, 1f, 2f);
        button = UIBuilder.CreateButton("Go", world.transform, new Vector2(100, 50), new Vector2(100, 60), "go");
        button.onClick.AddListener(() => clicks++);
        laser = Events.AddRayPointer();
        Host.Step();
    }

    void Pull(Vector3 origin, Vector3 direction)
    {
        laser.ray = new Ray(origin, direction);
        laser.pressed = true;
        Host.Step();
        laser.pressed = false;
        Host.Step();
    }

    /// <summary>
    /// A ray origin, not a point on the canvas: (100, 50) at 0.01 plus the canvas position gives x
    /// 1 and y 1.5, while z 0 is two units before the canvas plane.
    /// </summary>
    static Vector3 ButtonCentre => new(1f, 1.5f, 0f);

    [Fact]
    public void The_canvas_has_a_collider_over_its_rectangle()
    {
        var box = world.surfaceCollider!;
        Assert.NotNull(box);
        var b = box.bounds;
        Assert.Equal(4f, b.size.x, 3);
        Assert.Equal(3f, b.size.y, 3);
        Assert.Equal(new Vector3(0f, 1f, 2f), b.center);
    }

    [Fact]
    public void A_ray_through_the_collider_clicks_the_button()
    {
        Pull(ButtonCentre, Vector3.forward);
        Assert.Equal(1, clicks);
        Assert.True(laser.current.isUI);
        Assert.True(Events.IsPointerOverUI(laser.pointerId));
    }

    /// <summary>
    /// The ray meets canvas point (−100, −50), inside the 400 × 300 rectangle but left of the
    /// button, which spans x 50 to 150.
    /// </summary>
    [Fact]
    public void A_ray_on_the_canvas_beside_the_button_clicks_nothing()
    {
        Pull(new Vector3(-1f, 0.5f, 0f), Vector3.forward);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void A_slanted_ray_hits_where_it_meets_the_canvas()
    {
        // From below-left, aimed at the button centre on the canvas plane.
        var origin = new Vector3(-1f, 0f, -1f);
        var target = new Vector3(1f, 1.5f, 2f);
        // Straight ahead of the origin lies canvas point (−100, −100), off the button; the click
        // counts only if the slanted ray is followed to the plane.
        Pull(origin, (target - origin).normalized);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void An_object_in_front_blocks_the_ray_and_gets_the_events()
    {
        var wall = Primitives.Create(PrimitiveType.Cube);
        wall.AddComponent<BoxCollider>();
        // At z 1 the cube stands between the ray's origin and the canvas at z 2.
        wall.transform.position = new Vector3(1f, 1.5f, 1f);
        var log = new List<string>();
        var rec = wall.AddComponent<EventRecorder>();
        rec.log = log;
        rec.tagName = "wall";
        Pull(ButtonCentre, Vector3.forward);
        Assert.Equal(0, clicks);
        Assert.Equal(new[] { "wall enter", "wall down", "wall up", "wall click" }, log);
        Assert.False(Events.IsPointerOverUI(laser.pointerId));
    }

    [Fact]
    public void Ray_pointer_drags_a_world_slider()
    {
        var slider = UIBuilder.CreateSlider("S", world.transform, new Vector2(0, -100), new Vector2(220, 20));
        Host.Step();
        // The handle area spans canvas x −100 … 100, world x −1 … 1, at world y 0.
        laser.ray = new Ray(new Vector3(-0.5f, 0f, 0f), Vector3.forward);
        laser.pressed = true;
        Host.Step();
        Assert.Equal(0.25f, slider.value, 3);
        // The press is still held, so this step drags. World x −0.5 was 50 of 200 along the area,
        // giving 0.25; x 0.5 is 150 of 200, giving 0.75.
        laser.ray = new Ray(new Vector3(0.5f, 0f, 0f), Vector3.forward);
        Host.Step();
        laser.pressed = false;
        Host.Step();
        Assert.Equal(0.75f, slider.value, 3);
    }

    [Fact]
    public void The_mouse_reaches_world_canvases_through_the_main_camera()
    {
        var cam = new SceneObject("Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        // In line with the button's centre, so the ray through the middle of the screen meets it.
        cam.transform.position = new Vector3(1f, 1.5f, -1f);
        Host.Step();
        Click(Centre);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Colliders_of_overlay_controls_do_not_stop_rays()
    {
        // An overlay control with a box collider sits in pixel space, here right across the ray's path.
        var overlay = UIBuilder.CreateButton("Flat", Canvas.transform, Vector2.zero, new Vector2(100, 100), "flat");
        // The spot where the wall blocks the ray in the other test; here the click must still get
        // through.
        overlay.transform.position = new Vector3(1f, 1.5f, 1f);
        overlay.sceneObject.AddComponent<BoxCollider>().size = new Vector3(100f, 100f, 1f);
        Pull(ButtonCentre, Vector3.forward);
        Assert.Equal(1, clicks);
    }
}
