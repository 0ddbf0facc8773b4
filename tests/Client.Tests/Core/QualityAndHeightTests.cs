/*
 * Covers two settings controllers: one applies a quality level as anti-aliasing samples and render
 * pipeline, the other shifts the height correction of the camera rig. The helpers build the global
 * state first and then the controller, since the controllers work on that state. A frame step then
 * runs the controller's start work, and later changes come through direct calls or posted
 * messages. Quality levels persist in the preferences, so tests check both the stored number and
 * the rendering state.
 */
using NorvexVR.Engine;

namespace NorvexVR.Tests.Core;

public class QualityAndHeightTests : StartupStateTest
{
    /// <summary>
    /// Three configurations are universal and high is not, which lets the tests tell the two kinds
    /// apart.
    /// </summary>
    readonly RenderPipelineConfig low = new() { name = "low", isUniversal = true };
    readonly RenderPipelineConfig mid = new() { name = "mid", isUniversal = true };
    readonly RenderPipelineConfig high = new() { name = "high" };
    readonly RenderPipelineConfig highest = new() { name = "highest", isUniversal = true };

    /// <summary>
    /// Takes no frame step, so a test can still store a level before the controller's first one.
    /// </summary>
    VRQualitySettingController NewQuality(bool mobile, bool urp, PublishVRDevice device = PublishVRDevice.other)
    {
        mStaticThings state = NewStaticThings();
        var publish = new SceneObject("publish").AddComponent<VRPublishSettingController>();
        publish.PublishDeviceType = device;
        state.ismobile = mobile;
        state.isurp = urp;
        var quality = new SceneObject("quality").AddComponent<VRQualitySettingController>();
        (quality._low, quality._mid, quality._high, quality._highest) = (low, mid, high, highest);
        return quality;
    }

    /// <summary>
    /// Mobile starts at level 1 with 4 samples, desktop at level 3 with 8.
    /// </summary>
    [Theory]
    [InlineData(true, 1, 4)]
    [InlineData(false, 3, 8)]
    public void The_first_run_applies_and_stores_the_platforms_default_level(bool mobile, int level, int samples)
    {
        NewQuality(mobile, urp: true);
        Host.Step();
        Assert.Equal(level, Prefs.GetInt(VRQualitySettingController.QualityKey));
        Assert.Equal(samples, RenderQuality.AntiAliasing);
        Assert.Same(mobile ? mid : highest, RenderQuality.DefaultPipeline);
        Assert.Same(RenderQuality.DefaultPipeline, RenderQuality.LevelPipeline);
        // With universal rendering on, batching ends up off in the universal configurations and on
        // in the other one.
        Assert.False(low.useSRPBatcher || mid.useSRPBatcher || highest.useSRPBatcher);
        Assert.True(high.useSRPBatcher);
    }

    [Fact]
    public void A_stored_level_wins_over_the_default()
    {
        Prefs.SetInt(VRQualitySettingController.QualityKey, 0);
        NewQuality(mobile: false, urp: false);
        Host.Step();
        // Level 0 means 2 samples; the desktop default would have given 8.
        Assert.Equal(2, RenderQuality.AntiAliasing);
        Assert.Null(RenderQuality.DefaultPipeline);
        // With universal rendering off, no default pipeline is set and even a universal
        // configuration has batching on.
        Assert.True(low.useSRPBatcher);
    }

    /// <summary>
    /// Levels 7 and -1 are stored as given but leave the 8 samples set beforehand. Level 0 drops
    /// them to 2, while on the hw device the stored 3 and the 8 samples both stay.
    /// </summary>
    [Theory]
    [InlineData(PublishVRDevice.other, 7, 7, 8)]
    [InlineData(PublishVRDevice.other, -1, -1, 8)]
    [InlineData(PublishVRDevice.other, 2, 2, 8)]
    [InlineData(PublishVRDevice.other, 0, 0, 2)]
    [InlineData(PublishVRDevice.hw, 0, 3, 8)]
    public void Set_quality_applies_levels_0_to_3_stores_any_level_and_hw_devices_ignore_it(PublishVRDevice device, int level, int stored, int samples)
    {
        VRQualitySettingController quality = NewQuality(mobile: false, urp: true, device);
        // The hw device also ignores the first-frame level, so both start from the desktop level by hand.
        Prefs.SetInt(VRQualitySettingController.QualityKey, 3);
        RenderQuality.AntiAliasing = 8;
        quality.SetQuality(level);
        Assert.Equal(stored, Prefs.GetInt(VRQualitySettingController.QualityKey));
        Assert.Equal(samples, RenderQuality.AntiAliasing);
    }

    [Fact]
    public void Messages_set_the_level_at_once_and_switch_the_pipeline_from_the_next_update()
    {
        NewQuality(mobile: false, urp: true);
        Host.Step();
        // A delay of zero handles the message within the call, so the results can be checked
        // without a step.
        MessageDispatcher.Post(nameof(VrDispMessageType.SetRenderQuality), null, 0, 0f);
        Assert.Equal(0, Prefs.GetInt(VRQualitySettingController.QualityKey));
        Assert.Same(low, RenderQuality.DefaultPipeline);

        // Before the next update this message changes nothing. After the step it swaps the default
        // pipeline to highest, while the pipeline of the quality level stays low.
        MessageDispatcher.Post(nameof(VrDispMessageType.ChangePipeLine), null, null, 0f);
        Assert.Same(low, RenderQuality.DefaultPipeline);
        Host.Step();
        MessageDispatcher.Post(nameof(VrDispMessageType.ChangePipeLine), null, null, 0f);
        Assert.Same(highest, RenderQuality.DefaultPipeline);
        Assert.Same(low, RenderQuality.LevelPipeline);
        mStaticThings.I!.isurp = false;
        // With universal rendering now off, the same message clears the default pipeline and again
        // leaves the level's pipeline alone.
        MessageDispatcher.Post(nameof(VrDispMessageType.ChangePipeLine), null, null, 0f);
        Assert.Null(RenderQuality.DefaultPipeline);
        Assert.Same(low, RenderQuality.LevelPipeline);
    }

    VRSetHeightfixController NewHeight(out Transform trackfix)
    {
        mStaticThings state = NewStaticThings();
        trackfix = state.trackfix = new SceneObject("trackfix").transform;
        // Resetting must return to this position, so it is in place before the controller exists.
        // Its x and z are not zero, so an unwanted change to them shows.
        trackfix.localPosition = new Vector3(0.3f, 1f, -0.2f);
        var height = new SceneObject("height").AddComponent<VRSetHeightfixController>();
        Host.Step();
        return height;
    }

    [Theory]
    [InlineData("Add1", 1.01f)]
    [InlineData("Add5", 1.05f)]
    [InlineData("Minus1", 0.99f)]
    [InlineData("Minus5", 0.95f)]
    public void Height_buttons_move_only_y(string button, float y)
    {
        VRSetHeightfixController height = NewHeight(out Transform trackfix);
        // The rows carry method names, so the parameterless button handlers are called by
        // reflection. Renaming one compiles but fails here.
        typeof(VRSetHeightfixController).GetMethod(button)!.Invoke(height, null);
        Assert.Equal(new Vector3(0.3f, y, -0.2f), trackfix.localPosition);
    }

    [Fact]
    public void Set_height_then_add5_gives_0_125_0_and_reset_returns_to_the_start()
    {
        VRSetHeightfixController height = NewHeight(out Transform trackfix);
        height.SetHeightValue(1.2f);
        height.Add5();
        // Setting a height replaces the whole position, zeroing x and z, and Add5 then adds 0.05
        // to 1.2. Reset brings back all three coordinates.
        Assert.Equal(new Vector3(0f, 1.25f, 0f), trackfix.localPosition);
        height.ResetHeight();
        Assert.Equal(new Vector3(0.3f, 1f, -0.2f), trackfix.localPosition);
    }

    [Fact]
    public void A_view_mode_change_moves_the_height_correction_to_the_rig_of_the_camera_in_use()
    {
        VRSetHeightfixController height = NewHeight(out _);
        mStaticThings state = mStaticThings.I!;
        var thirdRig = new SceneObject("thirdRig");
        var third = new SceneObject("third");
        third.transform.SetParent(thirdRig.transform, false);
        state.thirdPersonCamera = third.transform;
        state.bThirdPersonMode = true;
        height.OnViewModeChange(3);
        // The controller takes the parent of the third-person camera as the new correction target,
        // once the mode flag is set.
        Assert.Same(thirdRig.transform, state.trackfix);
    }
}
