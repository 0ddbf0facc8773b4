/*
 * Steps the engine host with mark components on hand-built scene objects and checks what the marks
 * did to visibility, placement and materials. Tests that depend on the device, camera or render
 * pipeline set the shared static things in st first, because the marks take their mode from there.
 * Most marks react to Host.Step or to a posted message; the message sender is called directly. One
 * further test checks that the scene component registry knows the mark names.
 */
using NorvexVR.Engine;

namespace NorvexVR.Tests.AuthorMarks;

public class AuthorMarkTests : CoreStateTest
{
    readonly mStaticThings st = NewStaticThings();

    static Transform At(string name, Vector3 p)
    {
        var t = new SceneObject(name).transform;
        t.position = p;
        return t;
    }

    /// <summary>
    /// With a distance of 2, a flat-screen camera 1 unit away hides the label and one 3 units away
    /// leaves it shown. The VR row repeats the 1 unit case and expects the label shown, so the
    /// device outranks the distance.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, false)]
    [InlineData(false, 3f, true)]
    [InlineData(true, 1f, true)]
    public void The_near_mark_hides_its_object_only_on_flat_screens_with_the_pc_camera_close(bool vrApp, float away, bool shown)
    {
        st.isVRApp = vrApp;
        st.IsThirdCamera = true;
        st.PCCamra = At("pc", new Vector3(0, 0, away));
        var enobj = new SceneObject("label");
        var mark = new SceneObject("sign").AddComponent<LookAtNearController>();
        mark.enobj = enobj;
        mark.distance = 2f;
        Host.Step(2);
        Assert.Equal(shown, enobj.activeSelf);
        Assert.Equal(shown, mark.isenabled);
        // It faces the camera.
        Assert.Equal(1f, Vector3.Dot(mark.transform.forward, Vector3.forward), 3);

        // Leaving PC camera mode shows it again.
        st.IsThirdCamera = false;
        st.Maincamera = At("cam", new Vector3(5, 0, 0));
        Host.Step();
        Assert.True(enobj.activeSelf);
    }

    /// <summary>
    /// The expected z is 270 minus the viewer's world yaw: 90 gives 180, and a head yaw of 60 on a
    /// rig yaw of 30 gives 180 too, so the rig's turn must count.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 270f)]
    [InlineData(90f, 0f, 180f)]
    [InlineData(60f, 30f, 180f)]
    public void The_map_marker_follows_the_viewer_and_turns_with_the_heading(float camYaw, float rigYaw, float expectedZ)
    {
        var map = new SceneObject("map").transform;
        // Passing false to SetParent and then setting localPosition makes the numbers offsets from
        // the parent. With a null parent they are world coordinates, as for b1 and b2.
        Transform Local(string n, float x, float y, float z, Transform? parent)
        {
            var t = new SceneObject(n).transform;
            t.SetParent(parent, false);
            t.localPosition = new Vector3(x, y, z);
            return t;
        }
        var rig = At("rig", new Vector3(100, 0, 40));
        rig.eulerAngles = new Vector3(0, rigYaw, 0);
        var cam = Local("cam", 0, 1.6f, 0, rig);
        cam.localEulerAngles = new Vector3(0, camYaw, 0);
        st.MainVRROOT = rig;
        st.Maincamera = cam;
        var marker = new SceneObject("me").AddComponent<VRMapPositionController>();
        marker.transform.SetParent(map, false);
        marker.small1 = Local("s1", 0.25f, 0.1f, 0, map);
        marker.small2 = Local("s2", -0.25f, 0.1f, 0, map);
        marker.big1 = Local("b1", 100, 0, 0, null);
        marker.big2 = Local("b2", 0, 0, 0, null);
        Host.Step();
        // The scale is the world distance between the big points over the map distance between the
        // small ones: 100 / 0.5 = 200.
        Assert.Equal(200f, marker.fixscal, 3);
        // 40 m along world z is 0.2 map units along map y; standing on big1's x puts the marker on small1's x.
        Assert.Equal(0.25f, marker.transform.localPosition.x, 3);
        // The small points lie at y 0.1, so the marker lands at 0.1 + 40 / 200 = 0.3.
        Assert.Equal(0.3f, marker.transform.localPosition.y, 3);
        Assert.Equal(expectedZ, marker.transform.localEulerAngles.z, 1);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_device_mark_shows_and_hides_by_device_and_skips_empty_slots(bool vrApp)
    {
        st.isVRApp = vrApp;
        SceneObject Obj(string n, bool active) { var o = new SceneObject(n); o.SetActive(active); return o; }
        // Each object starts in the state opposite to the one its list would give it, so a list
        // that wrongly acts, or fails to act, changes the compared tuple.
        var hideVr = Obj("hv", true); var showVr = Obj("sv", false); var hideFlat = Obj("hf", true); var showFlat = Obj("sf", false);
        var mark = new SceneObject("m").AddComponent<VRORNOVRMarker>();
        mark.HideInVR = [hideVr];
        mark.ShowInVR = [null, showVr];
        mark.HideInNoVR = [hideFlat];
        mark.ShowInNoVR = [showFlat, null];
        Host.Step();
        Assert.Equal((!vrApp, vrApp, vrApp, !vrApp), (hideVr.activeSelf, showVr.activeSelf, hideFlat.activeSelf, showFlat.activeSelf));
    }

    [Fact]
    public void Materials_follow_the_pipeline_back_and_forth()
    {
        var box = new SceneObject("box");
        var r = box.AddComponent<MeshRenderer>();
        Material std = new(Shader.Find("Shader.Lit")!), urp = new(Shader.Find("Shader.Unlit")!);
        var mark = new SceneObject("m").AddComponent<VRSetURPORStandardMatController>();
        mark.changeList.Add(new urporstandardOBJ { mObj = box, StandardMat = std, UrpMat = urp });
        // An entry with nothing filled in must be skipped without stopping the entry before it
        // from being applied.
        mark.changeList.Add(new urporstandardOBJ());
        Host.Step();
        Assert.Same(std, r.sharedMaterial);
        foreach (bool isurp in new[] { true, false, true })
        {
            st.isurp = isurp;
            // The flag alone is not relied on: the change is announced by message, and the
            // following step gives the mark time to handle it.
            MessageDispatcher.Post(nameof(VrDispMessageType.ChangePipeLine), this, null, 0f);
            Host.Step();
            Assert.Same(isurp ? urp : std, r.sharedMaterial);
        }
    }

    [Fact]
    public void Scene_files_may_name_the_marks()
    {
        NorvexVR.Client.Content.ContentSceneComponents.Register();
        // The second call checks that registering again is harmless.
        NorvexVR.Client.Content.ContentSceneComponents.Register();
        foreach (var name in new[] { "LookAtNearController", "VRMapPositionController", "VRORNOVRMarker", "VRRemoteSceneButtonMark", "GlbObjectMarker" })
            Assert.True(SceneComponentRegistry.IsRegistered(name), name);
    }

    [Fact]
    public void The_custom_message_reaches_the_script_layer_with_its_text()
    {
        var got = new List<(object?, object?)>();
        MessageHandler h = m => got.Add((m.Sender, m.Data));
        MessageDispatcher.AddListener(nameof(VrDispMessageType.CustomLocalMessage), h, immediate: true);
        var mark = new SceneObject("b").AddComponent<VRSendLocalCustomMessage>();
        mark.SendCustomMessage("open-door");
        Host.Step();
        // Removal needs the same delegate and immediate flag as the registration. It comes before
        // the assertion, so a failure there leaves no listener behind in the static dispatcher.
        MessageDispatcher.RemoveListener(nameof(VrDispMessageType.CustomLocalMessage), h, immediate: true);
        Assert.Equal((mark, "open-door"), Assert.Single(got));
    }
}
