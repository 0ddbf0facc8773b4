/*
 * Tests how the platform, the build family and the XR device name choose one entry of the rig
 * list, and what that rig then publishes into the shared State. Choice and publication come at
 * different moments: AddActors activates the controller, which detects the device at once, while
 * anchors, cameras and active roots are checked after the first host step. Whatever steers
 * detection must therefore be set before AddActors. A test that wants a rig which detection would
 * not pick replaces nowDevice between the two.
 */
using NorvexVR.Engine;
using NorvexVR.Platform.Android;
using NorvexVR.Platform.Headset;

namespace NorvexVR.Tests.Rig;

public class RigSelectionTests : RigTest
{
    /// <summary>
    /// Plays Android and counts the field reads, so a test can prove that the serial was not asked
    /// for. It answers one field and gives null for the rest.
    /// </summary>
    sealed class SerialHost : IAndroidHost, IAndroidStaticFields
    {
        public int Reads;
        public void CallStatic(string className, string method, string text) { }
        public string? GetStaticString(string className, string field)
        {
            Reads++;
            return className == "android.os.Build" && field == "SERIAL" ? "AND-42" : null;
        }
    }

    /// <summary>
    /// The rig entry is an index into RigNames, so 1 is pc, 2 neo2, 3 steamvr and 5 hw. With the
    /// build family "other", the XR name decides: Android with "wave" gives entry 3, Android with
    /// an empty name entry 1. The serial comes from Android's build field, except for pico, where
    /// it is the headset's own "PICO-7"; the other platforms have none.
    /// </summary>
    public static TheoryData<RuntimePlatform, bool, PublishVRDevice, string, int, string, bool, string?> Devices => new()
    {
        // platform, mobile, build family, XR device name, rig entry, device name, headset app, serial
        { RuntimePlatform.Linux, false, PublishVRDevice.other, "", 1, "pc", false, null },
        { RuntimePlatform.Windows, false, PublishVRDevice.other, "", 1, "pc", false, null },
        { RuntimePlatform.macOS, false, PublishVRDevice.other, "", 1, "mac", false, null },
        { RuntimePlatform.iOS, true, PublishVRDevice.other, "", 1, "ios", false, null },
        { RuntimePlatform.Android, true, PublishVRDevice.other, "", 1, "phone", false, "AND-42" },
        { RuntimePlatform.Android, true, PublishVRDevice.other, "wave", 3, "focus", true, "AND-42" },
        { RuntimePlatform.Linux, false, PublishVRDevice.other, "openxr", 3, "steamvr", true, null },
        { RuntimePlatform.Android, true, PublishVRDevice.pico, "", 2, "neo2", true, "PICO-7" },
        { RuntimePlatform.Android, true, PublishVRDevice.hw, "", 5, "hw", true, "AND-42" },
    };

    [Theory]
    [MemberData(nameof(Devices))]
    public void Device_detection_picks_the_rig_and_names_the_device(RuntimePlatform platform, bool mobile, PublishVRDevice family,
        string xrName, int entry, string deviceName, bool vrApp, string? serial)
    {
        // Must come first: it replaces the host and State, and State is written just below.
        OnPlatform(platform);
        var android = new SerialHost();
        AndroidHost.Current = android;
        try
        {
            State.ismobile = mobile;
            HeadsetRuntime.Current = new FakeHeadset { LoadedDeviceName = xrName, SerialNumber = "PICO-7" };
            var publish = new SceneObject("publish").AddComponent<VRPublishSettingController>();
            // Set before AddActors, because activating the rig list runs the detection that
            // depends on it.
            publish.PublishDeviceType = family;
            using var logs = new LogCapture();
            AddActors();
            Assert.Same(Actors.actors[entry], Actors.nowDevice);
            Assert.Equal(deviceName, State.nowdevicename);
            Assert.Equal(vrApp, State.isVRApp);
            Assert.Equal(serial, State.DeviceSNnumber);
            // a PICO build never asks Android for the serial
            if (family == PublishVRDevice.pico) Assert.Equal(0, android.Reads);
            // The log carries the raw XR name, not the name chosen for State. In the rows with an
            // empty name this proves only that the line was written.
            Assert.Contains(logs.Lines, l => l.Text.Contains("设备名称" + xrName));
        }
        finally
        {
            // The field is static, so it would otherwise leak into later tests.
            AndroidHost.Current = null!;
        }
    }

    [Fact]
    public void The_simulated_headset_setting_plays_a_pico_headset()
    {
        // AddActors hands these settings to InstallHeadset, which puts the simulated headset in
        // place before detection runs.
        AppConfigLoad.aPPConfigs = new APPConfigs { SimulatedHeadset = 1 };
        AddActors();
        Assert.IsType<SimulatedHeadset>(HeadsetRuntime.Current);
        Assert.Equal(CustomVRDevice.neo2, Actors.nowDevice!.name);
        Assert.Equal("neo2", State.nowdevicename);
        Assert.Equal("SIM-0001", State.DeviceSNnumber);
        Host.Step();
        Assert.Same(RigOf(2).RightFingerPointerAnchor, State.RightFingerPointerAnchor);
        Assert.NotNull(Actors.sceneObject.GetComponent<SimulatedHeadsetRig>());
    }

    [Fact]
    public void Desktop_start_publishes_rig_one_and_switches_the_others_off()
    {
        AddActors();
        // AddActors leaves all roots off, so without a rig switched on here the loop could not
        // show that the rigs not chosen get switched off.
        RigOf(3).MainVRROOT!.sceneObject.SetActive(true);
        Host.Step();
        for (int i = 0; i < RigNames.Length; i++)
            Assert.Equal(i == 1, RigOf(i).MainVRROOT!.sceneObject.activeSelf);
        VRTransformActor desk = RigOf(1);
        Assert.Same(desk.Maincamera, State.Maincamera);
        Assert.Same(desk.VRCameras, State.VRCameras);
        Assert.Same(desk.RightFingerPointerAnchor, State.RightFingerPointerAnchor);
        Assert.Same(desk.LeftTeleportAnchor, State.LeftTeleportAnchor);
        Assert.Same(desk.MainVRROOT, State.MainVRROOT);
        Assert.Same(desk.Trackfix, State.trackfix);
        // 0.3 is the height NewRig gives the tracking offset.
        Assert.Equal(new Vector3(0f, 0.3f, 0f), Actors.StartTrackfixvector);
        Assert.Equal(SleepTimeout.NeverSleep, Screen.sleepTimeout);
        Assert.False(State.isVRApp);
    }

    [Fact]
    public void A_pico_rig_leaves_the_other_rigs_as_the_scene_has_them()
    {
        HeadsetRuntime.Current = new SimulatedHeadset();
        AddActors();
        // Rig 0 is switched on by hand and has to stay on, unlike on the desktop, where just the
        // chosen rig's root remains active.
        RigOf(0).MainVRROOT!.sceneObject.SetActive(true);
        Host.Step();
        Assert.True(RigOf(2).MainVRROOT!.sceneObject.activeSelf);
        Assert.True(RigOf(0).MainVRROOT!.sceneObject.activeSelf);
    }

    [Fact]
    public void The_g2_camera_stands_at_eye_height()
    {
        AddActors();
        // Overrides the detected desktop rig before the first frame, so the start works with entry
        // 4. NewRig puts the head at local zero, hence the 1.59 is set during that step.
        Actors.nowDevice = Actors.actors[4];
        Host.Step();
        Assert.Equal(new Vector3(0f, 1.59f, 0f), RigOf(4).Maincamera!.localPosition);
        Assert.Same(RigOf(4).Maincamera, State.Maincamera);
        Assert.True(State.isVRApp);
    }

    [Fact]
    public void The_huawei_rig_publishes_its_camera_centre_and_black_eyes()
    {
        AddActors();
        VRTransformActor hw = RigOf(5);
        // These children have to exist before the step, since that is when the rig is published.
        // In State they take the place of the rig's own head and camera.
        var leftEye = Child("Left Camera", hw.Maincamera!).sceneObject.AddComponent<Camera>();
        var rightEye = Child("Right Camera", hw.Maincamera!).sceneObject.AddComponent<Camera>();
        var centre = Child("Camera Center", hw.Maincamera!);
        var photo = new SceneObject("photo").AddComponent<Camera>();
        // Placed and turned away from the rig, so that the reset onto the camera centre is
        // visible.
        photo.transform.position = new Vector3(4f, 5f, 6f);
        photo.transform.eulerAngles = new Vector3(10f, 20f, 0f);
        hw.photocamera = photo;
        Actors.nowDevice = Actors.actors[5];
        Host.Step();
        Assert.Same(centre, State.Maincamera);
        Assert.Equal([leftEye, rightEye], State.VRCameras!);
        Assert.All(State.VRCameras!, c => Assert.Equal(new Color(0f, 0f, 0f, 1f), c.backgroundColor));
        // The offset is raised from NewRig's 0.3 to 1.59, and StartTrackfixvector takes the raised
        // value.
        Assert.Equal(new Vector3(0f, 1.59f, 0f), hw.Trackfix!.localPosition);
        Assert.Equal(new Vector3(0f, 1.59f, 0f), Actors.StartTrackfixvector);
        Assert.Same(centre, photo.transform.parent);
        Assert.Equal(Vector3.zero, photo.transform.localPosition);
        Assert.True(Quaternion.Angle(Quaternion.identity, photo.transform.rotation) < 0.01f);
    }

    [Fact]
    public void A_missing_rig_entry_is_reported_plainly()
    {
        var so = new SceneObject("rigs");
        so.SetActive(false);
        var actors = so.AddComponent<CommonVRActorController>();
        // The list holds just entry 0, while detection here needs entry 1. The failure does not
        // come out of SetActive; it has to be looked for in the log.
        actors.actors.Add(new VRtransformActorName { name = CustomVRDevice.quest, actor = NewRig("quest") });
        using var logs = new LogCapture();
        so.SetActive(true);
        Assert.Contains(logs.Lines, l => l.Type == LogType.Exception && l.Text.Contains("rig list has no entry 1"));
    }
}
