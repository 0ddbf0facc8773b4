/*
 * Checks two avatar markers by building bare scene objects and stepping the host frame by frame.
 * CustomAvatarMarker hides its meshes when the PC camera comes close; CustomFullBodyAvatarMarker
 * raises forceset after a jump in position and supplies the transform for the name panel.
 * HalfMarker builds the avatar for the camera tests, while the full-body tests assemble their own.
 * The camera tests write static Things fields, which have to be set before the steps that read
 * them.
 */
using NorvexVR.Engine;
using NorvexVR.Tests.AvatarDrivers;

namespace NorvexVR.Tests.AvatarBodies;

public sealed class MarkerTests : NorvexVR.Tests.AvatarDrivers.AvatarTest
{
    CustomAvatarMarker HalfMarker(out MeshRenderer mesh)
    {
        var so = new SceneObject("avatar");
        CustomAvatarMarker marker = so.AddComponent<CustomAvatarMarker>();
        var head = new SceneObject("head");
        head.transform.SetParent(so.transform, false);
        // The camera tests measure from this head: a camera at height 1.65 is 0.05 away, one at z
        // = 2 is 2 away.
        head.transform.localPosition = new Vector3(0f, 1.6f, 0f);
        mesh = head.AddComponent<MeshRenderer>();
        marker.headroot = head.transform;
        return marker;
    }

    [Fact]
    public void In_the_third_camera_view_a_close_camera_hides_the_meshes_a_frame_later_and_leaving_the_view_shows_them_at_once()
    {
        Things.isVRApp = false;
        Things.IsThirdCamera = true;
        Transform cam = new SceneObject("pc").transform;
        Things.PCCamra = cam;
        CustomAvatarMarker marker = HalfMarker(out MeshRenderer mesh);
        Host.Step();

        cam.position = new Vector3(0f, 1.65f, 0f);
        Host.Step();
        Assert.True(mesh.enabled);
        // Closeness seen in one step takes effect in the next, so the mesh is still enabled after
        // the first.
        Host.Step();
        Assert.False(mesh.enabled);
        Assert.False(marker.isenabled);

        cam.position = new Vector3(0f, 1.6f, 2f);
        Host.Step();
        Assert.False(mesh.enabled);
        Host.Step();
        Assert.True(mesh.enabled);

        cam.position = new Vector3(0f, 1.65f, 0f);
        Host.Step(2);
        Assert.False(mesh.enabled);
        // Unlike a change of distance, leaving the view needs one step, not two.
        Things.IsThirdCamera = false;
        Host.Step();
        Assert.True(mesh.enabled);
    }

    [Fact]
    public void A_vr_build_never_hides_by_the_camera()
    {
        Things.isVRApp = true;
        Things.IsThirdCamera = true;
        Things.PCCamra = new SceneObject("pc").transform;
        // The camera sits exactly on the head, so only isVRApp can keep the mesh visible through
        // five steps.
        Things.PCCamra.position = new Vector3(0f, 1.6f, 0f);
        HalfMarker(out MeshRenderer mesh);

        Host.Step(5);

        Assert.True(mesh.enabled);
    }

    [Fact]
    public void Two_teleports_hold_the_rest_pose_until_half_a_second_after_the_second()
    {
        var so = new SceneObject("full");
        CustomFullBodyAvatarMarker marker = so.AddComponent<CustomFullBodyAvatarMarker>();
        Host.Step();

        so.transform.position = new Vector3(40f, 0f, 0f);
        StepSeconds(0.2f);
        Assert.True(marker.forceset);
        StepSeconds(0.3f);
        float second = Time.time;
        // This lands about 0.5 s after the first jump, near the end of its hold, so a release
        // belonging to the first would make the measured wait too short.
        so.transform.position = new Vector3(80f, 0f, 0f);
        StepUntil(() => !marker.forceset, 100);

        // The first jump's release is passed over; the second is noticed at the next check (every 0.2 s) and holds 0.5 s.
        Assert.InRange(Time.time - second, 0.5f, 0.75f);
    }

    [Fact]
    public void Enabling_far_from_where_the_check_last_ran_is_not_a_jump()
    {
        var so = new SceneObject("full");
        so.SetActive(false);
        // Placed before the marker exists, so 500 is the first position it can see and must become
        // lastpos.
        so.transform.position = new Vector3(500f, 0f, 0f);
        CustomFullBodyAvatarMarker marker = so.AddComponent<CustomFullBodyAvatarMarker>();

        so.SetActive(true);
        Host.Step(3);

        Assert.False(marker.forceset);
        Assert.Equal(new Vector3(500f, 0f, 0f), marker.lastpos);
    }

    [Fact]
    public void The_name_point_is_made_under_the_hanging_head_or_the_first_active_head_node_else_the_rest_head()
    {
        var so = new SceneObject("full");
        CustomFullBodyAvatarMarker marker = so.AddComponent<CustomFullBodyAvatarMarker>();
        marker.DefaltHead = new SceneObject("rest").transform;
        // Without a hanging point or Head node the rest head itself is returned, not a child of
        // it.
        Assert.Same(marker.DefaltHead, marker.GetNamePanelRoot());

        var off = new SceneObject("off");
        off.transform.SetParent(so.transform, false);
        off.SetActive(false);
        // This Head comes first in the hierarchy but under an inactive parent, so a search that
        // ignored activity would pick it.
        new SceneObject("Head").transform.SetParent(off.transform, false);
        var head = new SceneObject("Head");
        head.transform.SetParent(so.transform, false);
        Transform point = marker.GetNamePanelRoot()!;
        Assert.Same(head.transform, point.parent);
        Assert.Equal("NamePanel", point.name);
        Assert.Same(point, marker.GetNamePanelRoot());

        var other = new SceneObject("full2");
        CustomFullBodyAvatarMarker second = other.AddComponent<CustomFullBodyAvatarMarker>();
        var hang = new SceneObject("hang");
        hang.transform.SetParent(other.transform, false);
        // A NamePanel already under the hanging head must be reused instead of a second one being
        // made.
        var existing = new SceneObject("NamePanel");
        existing.transform.SetParent(hang.transform, false);
        other.AddComponent<CustomAvatarHangingPoint>().head = hang.transform;
        Assert.Same(existing.transform, second.GetNamePanelRoot());
    }
}
