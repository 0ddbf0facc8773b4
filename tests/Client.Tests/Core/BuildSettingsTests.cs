/*
 * Tests how configured values, the platform and the command line shape the publish, version and UI
 * start settings. The publish and version components read AppConfigLoad.aPPConfigs when their
 * scene object becomes active, so the configuration and the scene's own field values must be in
 * place before that. NewPublish follows this order: configuration, global state, inactive object,
 * fields, activation. Results are read from the components, from mStaticThings and from static
 * members. InstanceSlot is also tested directly, with lock files in the data folder.
 */
using NorvexVR.Engine;

namespace NorvexVR.Tests.Core;

public class BuildSettingsTests : StartupStateTest
{
    SceneObject? canvasVr, canvasPc;

    /// <summary>The global state, then the publish settings with scene canvases, created with the configuration given.</summary>
    VRPublishSettingController NewPublish(APPConfigs? config = null, Action<VRPublishSettingController>? scene = null)
    {
        // Null leaves the current configuration untouched.
        if (config is not null) AppConfigLoad.aPPConfigs = config;
        // Creation writes into this shared state, so it has to exist first; one that a test has
        // already made is kept.
        if (mStaticThings.I is null) NewStaticThings();
        var so = new SceneObject("publish");
        // While the object is inactive the component's creation code waits, so it sees the
        // canvases and scene values set below.
        so.SetActive(false);
        var publish = so.AddComponent<VRPublishSettingController>();
        publish.canvas_vr = canvasVr = new SceneObject("vr");
        publish.canvas_pc = canvasPc = new SceneObject("pc");
        scene?.Invoke(publish);
        so.SetActive(true);
        return publish;
    }

    /// <summary>
    /// With -1 the scene's values stay. With 0 the enums are overridden too, and the switches go
    /// off. With 2 the enums take their third value while the switches still go off, since only 1
    /// means on.
    /// </summary>
    [Theory]
    [InlineData(-1, PublishVRDevice.pico, NetworkState.Standalone, CloudRenderPlatform.ALi, true)]
    [InlineData(0, PublishVRDevice.other, NetworkState.Standalone, CloudRenderPlatform.None, false)]
    [InlineData(1, PublishVRDevice.pico, NetworkState.Internet, CloudRenderPlatform.Tencent, true)]
    [InlineData(2, PublishVRDevice.phone, NetworkState.Cloud_Render, CloudRenderPlatform.threeDCat, false)]
    public void Configured_numbers_override_the_scene_only_from_0_and_only_1_switches_on(int value, PublishVRDevice device, NetworkState network, CloudRenderPlatform vendor, bool multi)
    {
        var config = new APPConfigs
        {
            PublishDeviceType = value, PublishNetworkState = value, Cloudrender_Platform = value,
            bMultiInstance = value, Canvas_VR = value, Canvas_PC = value,
        };
        // Apart from the network state, these scene values differ from what 0 and 2 give, so an
        // override that was not applied would show.
        VRPublishSettingController publish = NewPublish(config, p =>
        {
            p.PublishDeviceType = PublishVRDevice.pico;
            p.publishNetworkState = NetworkState.Standalone;
            p.cloudRender_Platform = CloudRenderPlatform.ALi;
            p.bMultiInstance = true;
        });

        Assert.Equal(device, publish.PublishDeviceType);
        Assert.Equal(network, publish.PublishNetworkState);
        Assert.Equal(vendor, publish.CloudRender_Platform);
        Assert.Equal(multi, publish.bMultiInstance);
        // New scene objects start active, so -1 leaves the canvases on, 1 keeps them on, and 0 and
        // 2 switch them off.
        Assert.Equal(value is -1 or 1, canvasVr!.activeSelf);
        Assert.Equal(value is -1 or 1, canvasPc!.activeSelf);
    }

    /// <summary>
    /// Network number 2 is Cloud_Render; the other two modes leave the frame rate at -1.
    /// </summary>
    [Theory]
    [InlineData(0, false, -1)]
    [InlineData(1, false, -1)]
    [InlineData(2, true, 30)]
    public void Cloud_render_mode_sets_the_flag_and_30_frames_a_second(int network, bool cloud, int frameRate)
    {
        NewPublish(new APPConfigs { PublishNetworkState = network });
        Assert.Equal(cloud, mStaticThings.I!.isCloudRender);
        Assert.Equal(frameRate, Time.targetFrameRate);
    }

    /// <summary>
    /// The pipeline picks one of two letters per platform, for example i or j on iOS. Linux shares
    /// w and x with Windows, so both load bundles under the same prefix.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.Android, true, "a", true)]
    [InlineData(RuntimePlatform.Android, false, "b", true)]
    [InlineData(RuntimePlatform.iOS, true, "i", true)]
    [InlineData(RuntimePlatform.iOS, false, "j", true)]
    [InlineData(RuntimePlatform.Windows, true, "w", false)]
    [InlineData(RuntimePlatform.Windows, false, "x", false)]
    [InlineData(RuntimePlatform.Linux, true, "w", false)]
    [InlineData(RuntimePlatform.Linux, false, "x", false)]
    [InlineData(RuntimePlatform.macOS, true, "m", false)]
    [InlineData(RuntimePlatform.macOS, false, "n", false)]
    public void Platform_and_pipeline_give_the_bundle_prefix_and_the_mobile_flag(RuntimePlatform platform, bool urp, string prefix, bool mobile)
    {
        RestartOn(platform);
        // The flag follows from whether a default pipeline exists, so this must be set before
        // creation reads it.
        RenderQuality.DefaultPipeline = urp ? new RenderPipelineConfig() : null;
        NewPublish();
        mStaticThings state = mStaticThings.I!;
        Assert.Equal(urp, state.isurp);
        Assert.Equal(prefix, state.now_ScenePrefix);
        Assert.Equal(mobile, state.ismobile);
    }

    [Fact]
    public void Creation_makes_the_instance_marker_file_and_two_moving_marks()
    {
        VRPublishSettingController publish = NewPublish();
        Assert.Same(publish, VRPublishSettingController.I);
        Assert.True(File.Exists(Path.Combine(DataDir, "multiInst.ins")));
        // The marker file carries no content; only its presence counts here.
        Assert.Equal(0, new FileInfo(Path.Combine(DataDir, "multiInst.ins")).Length);
        Assert.Equal([false, false], mStaticThings.I!.movingmarklist);
        Assert.Equal(0, VRPublishSettingController.nowMultiID);
    }

    [Fact]
    public void Instances_take_the_first_free_number_unless_the_command_line_names_a_free_one()
    {
        Directory.CreateDirectory(InstanceSlot.LockFolder(DataDir));
        // FileShare.None holds slot 0 the way another running instance would, so Acquire cannot
        // open its lock file and moves on to 1.
        using (new FileStream(InstanceSlot.LockPath(DataDir, 0), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None))
        {
            Assert.Equal(1, InstanceSlot.Acquire(DataDir, []));
            // Asking again without a release returns the number already held rather than taking
            // slot 2.
            Assert.Equal(1, InstanceSlot.Acquire(DataDir, []));
            InstanceSlot.Release();
            Assert.Equal(5, InstanceSlot.Acquire(DataDir, ["--instance", "5"]));
            InstanceSlot.Release();
            // Slot 0 is named but locked, so the search falls back to the first free number, 1.
            // This also covers the form with an equals sign.
            Assert.Equal(1, InstanceSlot.Acquire(DataDir, ["--instance=0"]));
            InstanceSlot.Release();
        }
        // The using block has closed the lock file and slot 1 was released, so 0 is free again.
        Assert.Equal(0, InstanceSlot.Acquire(DataDir, []));
    }

    [Fact]
    public void A_multi_instance_build_gets_its_number_at_creation()
    {
        // The command line must be in place before creation, because the number is taken there.
        RestartOn(null, null, "--instance", "3");
        NewPublish(new APPConfigs { bMultiInstance = 1 });
        Assert.Equal(3, VRPublishSettingController.nowMultiID);
    }

    /// <summary>
    /// An empty configured text keeps the scene's value, and version and name are decided
    /// independently of each other.
    /// </summary>
    [Theory]
    [InlineData("", "", "scene-1.0.0", "scene-app")]
    [InlineData("1.4.2", "", "1.4.2", "scene-app")]
    [InlineData("", "dev-app", "scene-1.0.0", "dev-app")]
    public void Version_settings_take_set_configuration_values_and_publish_them(string version, string name, string expectedVersion, string expectedName)
    {
        AppConfigLoad.aPPConfigs = new APPConfigs { APPVersionset = version, AppNameSet = name };
        var so = new SceneObject("version");
        // Inactive until both scene values are set, for the same reason as in NewPublish.
        so.SetActive(false);
        var settings = so.AddComponent<VRSetVersionController>();
        settings.versionset = "scene-1.0.0";
        settings.appnameset = "scene-app";
        so.SetActive(true);
        Assert.Same(settings, VRSetVersionController.I);
        Assert.Equal((expectedVersion, expectedName), (VRSetVersionController.nowVersion, VRSetVersionController.nowAppname));
        Assert.Equal((expectedVersion, expectedName), (mStaticThings.nowVersion, mStaticThings.nowAppname));
    }

    /// <summary>
    /// The first group is shown when server input is enabled. The second needs server input
    /// disabled and a platform that is not mobile, so the third row hides both. The last group
    /// follows the registration switch alone.
    /// </summary>
    [Theory]
    [InlineData(true, true, false, true, false, true)]
    [InlineData(false, true, false, false, true, true)]
    [InlineData(false, true, true, false, false, true)]
    [InlineData(true, false, false, true, false, false)]
    public void The_UI_start_state_labels_the_version_and_hides_or_shows_groups(bool serverInput, bool registration, bool mobile, bool hideShown, bool windowsShown, bool regShown)
    {
        mStaticThings state = NewStaticThings();
        state.ismobile = mobile;
        AppConfigLoad.aPPConfigs = new APPConfigs { APPVersionset = "1.4.2" };
        var version = new SceneObject("version").AddComponent<VRSetVersionController>();
        version.ServerInputEnabled = serverInput;
        version.RegAndFgEnabled = registration;
        var hide = new SceneObject("hide");
        var windows = new SceneObject("windows");
        // This group starts hidden and the other two start shown, so a change in either direction
        // is visible.
        windows.SetActive(false);
        var reg = new SceneObject("reg");
        var ui = new SceneObject("ui").AddComponent<VRUIStatInitController>();
        ui.UIBundleVersion = "17";
        // The lists may hold null entries. In the next list the null comes first, so stopping at
        // it would leave the windows object hidden.
        ui.OtherAPPHideObjs = [hide, null];
        ui.OtherAPPwindwosUseObjs = [null, windows];
        ui.RegAndFGObjs = [reg];
        // The UI controller does its work in this step, not when it is added, which is why its
        // fields can be filled afterwards.
        Host.Step();

        // The version and the bundle version are joined with a dot: 1.4.2 and 17.
        Assert.Equal("1.4.2.17", ui.versionText);
        Assert.Equal((hideShown, windowsShown, regShown), (hide.activeSelf, windows.activeSelf, reg.activeSelf));
    }
}
