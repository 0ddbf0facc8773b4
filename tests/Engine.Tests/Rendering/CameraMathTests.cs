/*
 * Checks the camera's conversions between world, camera and screen space, its viewport rect and
 * the choice of the main camera. Make builds a camera on a posed scene object, and the tests
 * compare a conversion with its inverse or with values taken from depth and screen size. No frame
 * is stepped, so matrices and rects must follow the fields as soon as they are set.
 */
using NorvexVR.Engine;
using NorvexVR.Tests.Engine;

namespace NorvexVR.Tests.Rendering;

public class CameraMathTests : EngineTest
{
    static Camera Make(Vector3 pos, Vector3 euler, bool ortho = false)
    {
        var so = new SceneObject("cam");
        so.transform.position = pos;
        so.transform.eulerAngles = euler;
        var cam = so.AddComponent<Camera>();
        cam.orthographic = ortho;
        return cam;
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, false)]
    [InlineData(1f, 2f, -3f, 20f, 45f, 0f, false)]
    [InlineData(-4f, 1f, 2f, -10f, 200f, 15f, false)]
    [InlineData(2f, 0f, 0f, 30f, -60f, 0f, true)]
    public void Screen_points_and_rays_agree(float x, float y, float z, float ex, float ey, float ez, bool ortho)
    {
        var cam = Make(new Vector3(x, y, z), new Vector3(ex, ey, ez), ortho);
        // The point is 6 in front of the camera in its own space, so the screen point's z must
        // come back as 6 whatever the pose.
        var world = cam.transform.TransformPoint(new Vector3(0.7f, -0.4f, 6f));
        var screen = cam.WorldToScreenPoint(world);
        Assert.Equal(6f, screen.z, 3);
        var ray = cam.ScreenPointToRay(screen);
        // Foot of the perpendicular from the point to the ray; the formula needs a unit direction.
        var closest = ray.origin + ray.direction * Vector3.Dot(world - ray.origin, ray.direction);
        Assert.True((closest - world).magnitude < 1e-3f, $"ray misses by {(closest - world).magnitude}");
        Assert.True((cam.ScreenToWorldPoint(screen) - world).magnitude < 1e-3f);
    }

    [Fact]
    public void Right_of_a_camera_looking_along_z_is_the_right_of_the_screen()
    {
        var cam = Make(Vector3.zero, Vector3.zero);
        Assert.True(cam.WorldToScreenPoint(new Vector3(1f, 0f, 5f)).x > Screen.width / 2f);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0f, 1f, 5f)).y > Screen.height / 2f);
        Approx.Equal(new Vector3(Screen.width / 2f, Screen.height / 2f, 5f), cam.WorldToScreenPoint(new Vector3(0f, 0f, 5f)));
    }

    [Fact]
    public void View_matrix_mirrors_depth_and_projection_maps_near_and_far()
    {
        // From z = -2 a point at z = 1 is 3 ahead, hence -3 in camera space. The near plane at 0.5
        // must map to -1 and the far plane at 50 to +1.
        var cam = Make(new Vector3(0f, 0f, -2f), Vector3.zero);
        cam.nearClipPlane = 0.5f;
        cam.farClipPlane = 50f;
        // In front of the camera is −z in camera space: the one handedness flip.
        Approx.Equal(new Vector3(0f, 0f, -3f), cam.worldToCameraMatrix.MultiplyPoint3x4(new Vector3(0f, 0f, 1f)));
        Assert.Equal(-1f, cam.projectionMatrix.MultiplyPoint(new Vector3(0f, 0f, -0.5f)).z, 4);
        Assert.Equal(1f, cam.projectionMatrix.MultiplyPoint(new Vector3(0f, 0f, -50f)).z, 4);
        Approx.Equal(new Vector3(0f, 0f, -2f), cam.cameraToWorldMatrix.MultiplyPoint3x4(Vector3.zero));
    }

    [Fact]
    public void Main_is_the_first_enabled_camera_tagged_main()
    {
        var a = Make(Vector3.zero, Vector3.zero);
        var b = Make(Vector3.zero, Vector3.zero);
        b.tag = "MainCamera";
        Assert.Same(b, Camera.main);
        // Camera a is still enabled but untagged, so main must be null and not fall back to it,
        // while allCameras drops the disabled b.
        b.enabled = false;
        Assert.Null(Camera.main);
        Assert.Equal([a], Camera.allCameras);
    }

    [Theory]
    [InlineData(0.5f, 0f, 0.5f, 1f)]
    [InlineData(0f, 0.25f, 1f, 0.5f)]
    public void Viewport_rect_offsets_screen_points(float rx, float ry, float rw, float rh)
    {
        // In the first row the rect starts at 0.5 of the width and is 0.5 wide, so its centre
        // lands at 0.75 of the width; in the second the centre is at 0.25 + 0.25 = 0.5 of the
        // height.
        float px = rx * Screen.width, py = ry * Screen.height;
        var cam = Make(Vector3.zero, Vector3.zero);
        cam.rect = new Rect(rx, ry, rw, rh);
        Assert.Equal(new Rect(px, py, rw * Screen.width, rh * Screen.height), cam.pixelRect);
        var centre = cam.WorldToScreenPoint(new Vector3(0f, 0f, 3f));
        Assert.Equal(px + rw * Screen.width / 2f, centre.x, 3);
        Assert.Equal(py + rh * Screen.height / 2f, centre.y, 3);
        // Aspect follows the rect, not the full screen: half the width halves it and half the
        // height doubles it.
        Assert.Equal(rw * Screen.width / (rh * Screen.height), cam.aspect, 4);
    }
}
