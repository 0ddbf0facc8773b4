using NorvexVR.Engine;

namespace NorvexVR.Tests.UI;

public class CurvedCanvasTests : UITest
{
    readonly Canvas world;
    readonly Button left, middle;
    readonly RayPointer laser;
    int leftClicks, middleClicks;

    public CurvedCanvasTests()
    {
        // 400 × 100 canvas pixels at 1 cm each, 2 m in front of the origin; a button at the left edge and one in the middle.
        world = UIBuilder.CreateCanvas("Curved", RenderMode.WorldSpace, new Vector2(400, 100), 0.01f);
        world.transform.position = new Vector3(0f, 1f, 2f);
        left = UIBuilder.CreateButton("Left", world.transform, new Vector2(-180, 0), new Vector2(40, 100), "l");
        middle = UIBuilder.CreateButton("Middle", world.transform, new Vector2(0, 0), new Vector2(40, 100), "m");
        left.onClick.AddListener(() => leftClicks++);
        middle.onClick.AddListener(() => middleClicks++);
        laser = Events.AddRayPointer();
        world.curvature = 90;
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

    // The arc of 4 m over 90 degrees has a radius of 8/π m; its left edge lies 45 degrees round from the middle.
    static readonly float Radius = 4f / (MathF.PI / 2f);
    static Vector3 OnArc(float degrees, float y) =>
        new(Radius * MathF.Sin(degrees * MathF.PI / 180f), y, 2f - Radius * (1f - MathF.Cos(degrees * MathF.PI / 180f)));

    [Fact]
    public void The_curved_canvas_takes_rays_on_its_arc_with_a_mesh_collider()
    {
        Assert.False(world.surfaceCollider!.enabled);
        var arc = world.curvedCollider!;
        Assert.True(arc.enabled);
        Assert.Equal(2 * Canvas.ArcSegments(90), arc.triangleCount);
        // The edges come towards the viewer: the arc reaches from z = 2 in the middle to about 1.17 at the edges.
        Assert.True(NorvexVR.Engine.Physics.Raycast(new Vector3(OnArc(-44f, 1f).x, 1f, -1f), Vector3.forward, out var hit, 10f));
        Assert.InRange(hit.point.z - OnArc(-44f, 1f).z, -0.01f, 0.01f);
    }

    [Fact]
    public void A_ray_meeting_the_arc_near_its_edge_clicks_the_edge_button()
    {
        // Flat, 2° in from the edge is 4.4 cm from it: inside the 40-pixel button.
        var target = OnArc(-43f, 1f);
        Pull(new Vector3(0f, 1f, 0f), (target - new Vector3(0f, 1f, 0f)).normalized);
        Assert.Equal((1, 0), (leftClicks, middleClicks));
        Assert.True(laser.current.isUI);
    }

    [Fact]
    public void Where_the_flat_plane_would_miss_the_button_the_arc_still_hits_it()
    {
        // The left button covers 2 m to 1.6 m left of the middle. A straight ray at x = -1.55 meets the flat
        // plane beside it, but the arc 1.67 m along from the middle, on it.
        float alongArc = Radius * MathF.Asin(1.55f / Radius);
        Assert.InRange(alongArc, 1.6f, 2f);
        Pull(new Vector3(-1.55f, 1f, -1f), Vector3.forward);
        Assert.Equal(1, leftClicks);
    }

    [Fact]
    public void A_hit_unrolls_onto_the_flat_rectangle()
    {
        var flat = world.Unroll(OnArc(-30f, 1.2f));
        // 30 degrees along an arc of 90 over 4 m is 4/3 m left of the middle.
        Assert.Equal(-4f / 3f, flat.x, 3);
        Assert.Equal(1.2f, flat.y, 3);
        Assert.Equal(2f, flat.z, 3);
    }

    [Fact]
    public void A_canvas_bent_the_other_way_unrolls_too()
    {
        world.curvature = -60;
        Host.Step();
        float r = -4f / (MathF.PI / 3f), a = 20f * MathF.PI / 180f;
        var onArc = new Vector3(r * MathF.Sin(a), 1f, 2f - r * (1f - MathF.Cos(a)));
        Assert.True(onArc.z > 2f);
        Assert.Equal(r * a, world.Unroll(onArc).x, 3);
    }

    [Fact]
    public void Back_to_flat_the_box_collider_takes_over_again()
    {
        world.curvature = 0;
        Host.Step();
        Assert.True(world.surfaceCollider!.enabled);
        Assert.False(world.curvedCollider!.enabled);
        Pull(new Vector3(0f, 1f, 0f), Vector3.forward);
        Assert.Equal(1, middleClicks);
    }

    [Fact]
    public void The_curvature_stops_short_of_a_full_turn()
    {
        world.curvature = 720;
        Assert.Equal(Canvas.MaxCurvature, world.curvature);
    }

    [Fact]
    public void A_canvas_larger_than_its_surface_limit_is_drawn_scaled_down()
    {
        Assert.Equal(1f, world.surfaceScale);
        world.maxSurfaceSide = 200;
        Assert.Equal(0.5f, world.surfaceScale);
        var rt = world.SurfaceTexture();
        Assert.Equal((200, 50), (rt.width, rt.height));
    }
}
