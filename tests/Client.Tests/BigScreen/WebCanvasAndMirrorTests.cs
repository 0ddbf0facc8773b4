/*
 * Checks pointer and picture components against hand-placed geometry: clicks on a web page given
 * as fractions of its width and height, mirror surfaces that follow the announced picture, and the
 * drag, glide and zoom of an image. The constructor builds the camera, the selector and a page
 * with three corner pins; the click tests post VRPointClick and read the answers that OnClick
 * stored in clicks. The mirror test builds its own surfaces, while the zoom tests take a component
 * from ZoomPan and advance it by calling Step with chosen frame times.
 */
using NorvexVR.Engine;
using NorvexVR.Tests.Support;

namespace NorvexVR.Tests.BigScreen;

/// <summary>Web canvas clicks as page fractions, the mirror screens and the zoom-and-pan image.</summary>
public sealed class WebCanvasAndMirrorTests : CoreStateTest
{
    readonly List<(object? Sender, object? Data)> clicks = [];
    readonly VRWebVectorController pointer;
    readonly VRWebCanvasMarker canvas;
    readonly VRSelector selector;
    readonly Camera camera;

    public WebCanvasAndMirrorTests()
    {
        var things = NewStaticThings();
        var cam = new SceneObject("Head");
        cam.transform.position = new Vector3(0f, 1f, -3f);
        camera = cam.AddComponent<Camera>();
        things.Maincamera = cam.transform;
        var hub = new SceneObject("GameManager").AddComponent<GameManager>();
        GameManager.instance = hub;
        selector = new SceneObject("Selector").AddComponent<VRSelector>();
        selector.positionMarker = new SceneObject("Marker");
        hub.selector = selector;

        // A 4 m × 2 m page facing the camera: A top-left, B top-right, C bottom-left.
        var page = new SceneObject("Page");
        // The box is centred at (0, 1, 0) and spans x from −2 to 2 and y from 0 to 2, so its
        // corners match the pins below; moving one without the other would shift the expected
        // fractions.
        page.transform.position = new Vector3(0f, 1f, 0f);
        page.transform.localScale = new Vector3(4f, 2f, 0.01f);
        page.AddComponent<BoxCollider>();
        canvas = page.AddComponent<VRWebCanvasMarker>();
        canvas.webid = "page";
        canvas.pinmark = [Pin("A", -2f, 2f), Pin("B", 2f, 2f), Pin("C", -2f, 0f)];
        pointer = new SceneObject("WebVector").AddComponent<VRWebVectorController>();
        MessageDispatcher.AddListener(nameof(VrDispMessageType.WebCanvasClick), OnClick, immediate: true);
        Host.Step();
    }

    static SceneObject Pin(string name, float x, float y)
    {
        var pin = new SceneObject(name);
        pin.transform.position = new Vector3(x, y, 0f);
        return pin;
    }

    void OnClick(IMessage m) => clicks.Add((m.Sender, m.Data));

    /// <summary>
    /// With a null sender the click position comes from the selector's marker, so the marker is
    /// moved first. The list is emptied after the single click is taken, which lets a test call
    /// this several times.
    /// </summary>
    Vector2 LaserClickAt(Vector3 point)
    {
        selector.positionMarker!.transform.position = point;
        MessageDispatcher.Post(nameof(VRPointObjEventType.VRPointClick), null, canvas.sceneObject, 0f);
        var c = Assert.Single(clicks);
        clicks.Clear();
        Assert.Same(canvas, c.Sender);
        return (Vector2)c.Data!;
    }

    [Fact]
    public void Laser_clicks_give_the_fractions_from_the_reference_corner()
    {
        Approx.Equal(Vector3.zero, LaserClickAt(new Vector3(-2f, 2f, 0f)));
        // The point lies 4 m from the line A–C and 1 m below A–B, so the fractions are 4 / 4 = 1
        // and 1 / 2 = 0.5.
        var bd = LaserClickAt(new Vector3(2f, 1f, 0f));
        Assert.Equal(1f, bd.x, 4);
        Assert.Equal(0.5f, bd.y, 4);
        Assert.Equal(0f, LaserClickAt(new Vector3(-2f, 0f, 0f)).x, 4);
        Assert.Equal(0f, LaserClickAt(new Vector3(2f, 2f, 0f)).y, 4);
        // One metre left of A–C gives 1 / 4 = 0.25, not −0.25: the distance has no sign.
        var outside = LaserClickAt(new Vector3(-3f, 2f, 0f));
        Assert.Equal(0.25f, outside.x, 4);
    }

    [Fact]
    public void A_mouse_click_is_cast_through_the_camera()
    {
        camera.transform.LookAt(new Vector3(0f, 1f, 0f));
        // The sender carries the screen position here; projecting the page centre to pixels and
        // casting it back must land at half of both sides.
        var centre = camera.WorldToScreenPoint(new Vector3(0f, 1f, 0f));
        MessageDispatcher.Post(nameof(VRPointObjEventType.VRPointClick), new Vector2(centre.x, centre.y), canvas.sceneObject, 0f);
        var c = Assert.Single(clicks);
        var uv = (Vector2)c.Data!;
        Assert.Equal(0.5f, uv.x, 2);
        Assert.Equal(0.5f, uv.y, 2);
    }

    [Fact]
    public void A_miss_a_boxed_int_or_an_object_without_a_marker_posts_nothing()
    {
        camera.transform.LookAt(new Vector3(0f, 1f, 0f));
        // After the half turn the page is behind the camera, so the ray finds nothing. The other
        // two posts cover a sender that is neither null nor a Vector2, and a target without
        // VRWebCanvasMarker.
        camera.transform.Rotate(0f, 180f, 0f);
        MessageDispatcher.Post(nameof(VRPointObjEventType.VRPointClick), new Vector2(10f, 10f), canvas.sceneObject, 0f);
        MessageDispatcher.Post(nameof(VRPointObjEventType.VRPointClick), 7, canvas.sceneObject, 0f);
        MessageDispatcher.Post(nameof(VRPointObjEventType.VRPointClick), null, new SceneObject("Plain"), 0f);
        Assert.Empty(clicks);
    }

    [Fact]
    public void Coinciding_pins_post_nothing_and_the_line_distance_with_one_point_is_the_point_distance()
    {
        // With B on top of A the page width is zero and there is nothing to divide by, so no click
        // is posted.
        canvas.pinmark[1]!.transform.position = canvas.pinmark[0]!.transform.position;
        MessageDispatcher.Post(nameof(VRPointObjEventType.VRPointClick), null, canvas.sceneObject, 0f);
        Assert.Empty(clicks);
        Assert.Equal(5f, pointer.DistanceFromPoint2Line(new Vector3(3f, 4f, 0f), Vector3.zero, Vector3.zero), 4);
        // The point lies past both given points yet has distance 0, so the line is taken as
        // endless and not as a segment.
        Assert.Equal(0f, pointer.DistanceFromPoint2Line(new Vector3(2f, 0f, 0f), Vector3.zero, Vector3.right), 4);
    }

    [Fact]
    public void Mirrors_take_every_announced_picture_and_data_that_is_not_a_texture_empties_them()
    {
        var quad = Primitives.Create(PrimitiveType.Quad);
        var image = UIBuilder.CreateImage("Mirror", UIBuilder.CreateCanvas("C").transform, Vector2.zero, new Vector2(10, 10), Color.white);
        var show = new SceneObject("Show").AddComponent<VRImageShow>();
        show.Screens = [quad];
        show.images = [image];
        Host.Step();
        var tex = new Texture2D(12000, 4);
        MessageDispatcher.Post(nameof(VrDispMessageType.BigScreenShowImage), "path", tex, 0f);
        var mat = quad.GetComponent<Renderer>()!.material!;
        Assert.Same(tex, mat.GetTexture("_BaseMap"));
        Assert.Same(tex, mat.mainTexture);
        Assert.Same(tex, image.sprite!.texture);
        MessageDispatcher.Post(nameof(VrDispMessageType.BigScreenShowImage), "path", "not a texture", 0f);
        Assert.Null(mat.GetTexture("_BaseMap"));
        Assert.Null(image.sprite);
    }

    ScreenZoomAndPanImage ZoomPan()
    {
        var target = UIBuilder.CreateRect("Target", UIBuilder.CreateCanvas("Z").transform, Vector2.zero, new Vector2(100, 100));
        var z = new SceneObject("ZoomPan").AddComponent<ScreenZoomAndPanImage>();
        z.ImageTarget = target;
        Host.Step();
        // Disabled after its first frame so that the frame loop does not step it too; the tests
        // then own the time steps.
        z.enabled = false;
        return z;
    }

    [Fact]
    public void A_drag_moves_the_image_the_next_frame_and_glides_to_rest()
    {
        var z = ZoomPan();
        z.Drag(new Vector2(10f, 0f), 1f);
        z.Step(0.02f, 0f);
        Assert.Equal(2f, z.ImageTarget!.anchoredPosition.x, 4);
        // The drag of 10 gives a speed of 2; the step moves the image by 2 and then keeps 1 − 12 ×
        // 0.02 = 0.76 of the speed, which leaves 1.52.
        Assert.Equal(2f * (1f - 12f * 0.02f), z.panSpeedX, 4);
        for (int i = 0; i < 200; i++) z.Step(0.02f, 0f);
        float rest = z.ImageTarget.anchoredPosition.x;
        z.Step(0.02f, 0f);
        Assert.Equal(rest, z.ImageTarget.anchoredPosition.x, 4);
        // Moves shrinking by 0.76 add up to about 2 / 0.24 = 8.3, so rest falls between the first
        // move and the full drag.
        Assert.InRange(rest, 2f, 10f);
    }

    [Fact]
    public void Pans_stop_at_the_limits_and_zoom_stays_between_one_and_ten()
    {
        var z = ZoomPan();
        for (int i = 0; i < 100; i++)
        {
            z.Drag(new Vector2(100f, -100f), 1f);
            z.Step(0.02f, 0f);
        }
        Assert.Equal(new Vector2(100f, -100f), z.ImageTarget!.anchoredPosition);
        for (int i = 0; i < 50; i++) z.Step(0.02f, 1f);
        Assert.Equal(10f, z.dist);
        z.zoomSpeed = 0f;
        for (int i = 0; i < 50; i++) z.Step(0.02f, -1f);
        Assert.Equal(1f, z.dist);
        z.zoomSpeed = 0f;
        z.Pinch(-20f, 2f);
        Assert.Equal(50f, z.zoomSpeed);
    }

    [Fact]
    public void A_frame_of_a_fifth_of_a_second_ends_the_glide_instead_of_reversing_it()
    {
        var z = ZoomPan();
        z.Drag(new Vector2(10f, 10f), 1f);
        z.zoomSpeed = 100f;
        z.Step(0.2f, 0f);
        // 1 − 12 × 0.2 would turn the x glide round; it stops. The slower axes only slow down.
        Assert.Equal(0f, z.panSpeedX);
        // y keeps 1 − 3 × 0.2 = 0.4 of its speed and zoom 1 − 4 × 0.2 = 0.2; at 0.5 s both factors
        // fall below zero, so these stop too.
        Assert.Equal(2f * 0.4f, z.panSpeedY, 4);
        Assert.Equal(100f * 0.2f, z.zoomSpeed, 3);
        z.Step(0.5f, 0f);
        Assert.Equal((0f, 0f, 0f), (z.panSpeedX, z.panSpeedY, z.zoomSpeed));
        var p = z.ImageTarget!.anchoredPosition;
        z.Step(0.02f, 0f);
        Assert.Equal(p, z.ImageTarget.anchoredPosition);
    }

    [Fact]
    public void A_hidden_image_takes_no_drag()
    {
        var z = ZoomPan();
        z.ImageTarget!.sceneObject.SetActive(false);
        z.Drag(new Vector2(10f, 0f), 1f);
        Assert.Equal(0f, z.panSpeedX);
    }

    public override void Dispose()
    {
        MessageDispatcher.RemoveListener(nameof(VrDispMessageType.WebCanvasClick), OnClick, immediate: true);
        GameManager.instance = null;
        base.Dispose();
    }
}
