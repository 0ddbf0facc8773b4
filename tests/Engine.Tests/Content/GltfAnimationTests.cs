/*
 * Plays the clips of a generated humanoid and reads the result from the position of its left hand.
 * Load imports a separate model for each test and returns its player and that hand; the test then
 * starts a clip and steps the host, so the number of frames fixes the expected time. The last test
 * assembles a player by hand, because imported players do not start by themselves.
 */
using NorvexVR.Engine;
using NorvexVR.Tools.ModelGen;

using ClipPlayer = NorvexVR.Engine.Animation;

namespace NorvexVR.Tests.Content;

/// <summary>The clip player on imported clips, stepped frame by frame (0.1 s a frame).</summary>
public sealed class GltfAnimationTests : ContentTest
{
    static readonly byte[] Humanoid = TestModels.Humanoid();
    const string LeftHand = "Avatar/Armature/Hips/Spine/LeftHand";

    (ClipPlayer Anim, Transform Hand) Load()
    {
        var model = GltfImporter.Import(Humanoid, "humanoid");
        // One frame passes before the test acts, so frames counted afterwards belong to the clip
        // alone.
        Host.Step();
        return (model.animation!, model.root.transform.Find(LeftHand)!);
    }

    [Fact]
    public void Imported_clips_are_named_with_the_first_as_default_and_nothing_plays_by_itself()
    {
        var (anim, hand) = Load();
        Assert.Equal(2, anim.GetClipCount());
        Assert.Equal("Wave", anim.clip!.name);
        Assert.NotNull(anim["Blink"]);
        Assert.False(anim.playAutomatically);
        Host.Step(3);
        Assert.False(anim.isPlaying);
        // 0.2 is also the height at which Wave starts, so three idle frames must leave the hand
        // there.
        Assert.Equal(0.2f, hand.localPosition.y, 4);
    }

    /// <summary>
    /// Five frames make 0.5 s, giving 0.2 + 0.4 × 0.5 = 0.4. At 1.5 s Loop wraps to 0.5 s and
    /// PingPong runs back to 0.5 s, both 0.4; at 1.8 s PingPong is back at 0.2 s, giving 0.28. Once
    /// and ClampForever both hold the end value 0.6, but only ClampForever still counts as playing.
    /// </summary>
    [Theory]
    // Hand y runs 0.2 → 0.6 over 1 s.
    [InlineData(WrapMode.Once, 5, 0.4f, true)]
    [InlineData(WrapMode.Once, 12, 0.6f, false)]
    [InlineData(WrapMode.Loop, 15, 0.4f, true)]
    [InlineData(WrapMode.PingPong, 15, 0.4f, true)]
    [InlineData(WrapMode.PingPong, 18, 0.28f, true)]
    [InlineData(WrapMode.ClampForever, 30, 0.6f, true)]
    public void Play_advances_the_clip_by_its_wrap_mode(WrapMode wrap, int frames, float handY, bool playing)
    {
        var (anim, hand) = Load();
        anim.wrapMode = wrap;
        Assert.True(anim.Play("Wave"));
        Host.Step(frames);
        Assert.Equal(handY, hand.localPosition.y, 3);
        Assert.Equal(playing, anim.isPlaying);
        Assert.Equal(playing, anim.IsPlaying("Wave"));
    }

    [Fact]
    public void Play_switches_clips_stop_rewinds_and_unknown_names_fail()
    {
        var (anim, hand) = Load();
        anim.Play("Wave");
        Host.Step(5);
        anim.Play("Blink");
        Assert.False(anim.IsPlaying("Wave"));
        Assert.True(anim.IsPlaying("Blink"));
        float y = hand.localPosition.y;
        Host.Step(2);
        // Exact equality is intended: Blink does not move the hand, so it stays where Wave left it
        // when the clips were switched.
        Assert.Equal(y, hand.localPosition.y);
        anim.Stop();
        Assert.False(anim.isPlaying);
        Assert.Equal(0f, anim["Blink"]!.time);
        // An unknown name is reported by the return value and a warning, not by an exception.
        Assert.False(anim.Play("Missing"));
        Assert.Contains(Warnings, w => w.Contains("Missing"));
    }

    /// <summary>
    /// The copy shares the clip object but keeps its own playing state, and it finds its bones by
    /// path below its own root. Were either shared, the original's hand would move or its player
    /// would report playing.
    /// </summary>
    [Fact]
    public void A_copy_of_an_imported_model_plays_its_own_clips()
    {
        var (anim, hand) = Load();
        var copy = EngineObject.Instantiate(anim.sceneObject);
        var copyAnim = copy.GetComponent<ClipPlayer>()!;
        var copyHand = copy.transform.Find(LeftHand)!;
        Assert.Equal(2, copyAnim.GetClipCount());
        Assert.Same(anim.clip, copyAnim.clip);
        Assert.True(copyAnim.Play("Wave"));
        Host.Step(5);
        Assert.False(anim.isPlaying);
        Assert.Equal(0.2f, hand.localPosition.y, 4);
        // Any height above 0.3 means more than 0.25 s has been played, so the check does not
        // depend on the exact starting frame.
        Assert.True(copyHand.localPosition.y > 0.3f);
    }

    [Fact]
    public void Sample_applies_the_current_time_without_advancing()
    {
        var (anim, hand) = Load();
        anim.Play("Wave");
        // Setting the time moves nothing until Sample applies it: 0.2 + 0.4 × 0.75 = 0.5. No frame
        // is stepped, so the time must read back unchanged.
        anim["Wave"]!.time = 0.75f;
        anim.Sample();
        Assert.Equal(0.5f, hand.localPosition.y, 4);
        Assert.Equal(0.75f, anim["Wave"]!.time);
    }

    [Fact]
    public void Default_clip_plays_automatically_when_asked()
    {
        var model = GltfImporter.Import(Humanoid, "humanoid");
        var so = new SceneObject("copy");
        var anim = so.AddComponent<ClipPlayer>();
        var copy = EngineObject.Instantiate(model.root.transform.Find("Avatar")!.sceneObject, so.transform);
        // The curves address bones by paths starting with "Avatar", relative to the player's
        // object, so the copied subtree must carry exactly that name.
        copy.name = "Avatar";
        var hand = copy.transform.Find("Armature/Hips/Spine/LeftHand")!;
        var wave = model.clips[0];
        var clip = new AnimationClip { name = "Up", wrapMode = WrapMode.Loop };
        foreach (var b in wave.Bindings) clip.SetCurve(b.Path, b.Type, b.Property, b.Curve);
        anim.AddClip(clip, "Up");
        anim.clip = clip;
        // Clip and flag are set before the first frame, when automatic play is decided.
        anim.playAutomatically = true;
        Host.Step(6);
        Assert.True(anim.isPlaying);
        Assert.True(hand.localPosition.y > 0.3f, $"{hand.localPosition.y}");
    }
}
