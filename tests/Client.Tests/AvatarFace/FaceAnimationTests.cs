/*
 * Checks the blinking and the speaking mouth by stepping the host and reading blend shape weights
 * off small test meshes. Model builds a head with optional teeth and body under a member's driver,
 * and FaceControl adds the eye and mouth controls according to the meshes and shapes it finds. The
 * mouth is driven by the voice level in the driver's current frame, the lids by a wait time and
 * random draws. Record samples a weight once per frame, and the tests judge durations and peaks
 * from that series.
 */
using NorvexVR.Engine;

namespace NorvexVR.Tests.AvatarFace;

/// <summary>Blinking and the speaking mouth of a face model under a member's driver, on the stepped clock (50 frames a second).</summary>
public sealed class FaceAnimationTests : AvatarDrivers.AvatarTest
{
    /// <summary>A skinned triangle named <paramref name="name"/> under <paramref name="parent"/> with the given blend shapes.</summary>
    internal static SceneObject FaceMesh(string name, Transform parent, params string[] shapes)
    {
        var so = new SceneObject(name);
        so.transform.SetParent(parent, false);
        // Three vertices, so each shape below needs three deltas. The frame is registered at 100,
        // which makes 100 the fully applied weight for bundle models.
        var mesh = new Mesh { vertices = [Vector3.zero, Vector3.right, Vector3.up] };
        foreach (string shape in shapes)
            mesh.AddBlendShapeFrame(shape, 100f, [Vector3.up, Vector3.up, Vector3.up], null, null);
        so.AddComponent<SkinnedMeshRenderer>().sharedMesh = mesh;
        return so;
    }

    /// <summary>
    /// A bundle-style model under a driver, built inactive as the loader builds it, with the face set up and
    /// then shown. The meshes sit one level down, under "Armature".
    /// </summary>
    (SceneObject Model, FaceControl Face, CustomAvatarDriver Driver) Model(bool teeth = true, bool body = false, string[]? headShapes = null)
    {
        CustomAvatarDriver driver = StillDriver(Member("m", 1f));
        var model = new SceneObject("model");
        model.SetActive(false);
        model.transform.SetParent(driver.transform, false);
        var armature = new SceneObject("Armature").transform;
        armature.SetParent(model.transform, false);
        // Null selects the default shapes, while an empty array really gives a head without any.
        string[] shapes = headShapes ?? ["mouthOpen", "eyeBlinkLeft", "eyeBlinkRight"];
        FaceMesh("Wolf3D_Head", armature, shapes);
        if (teeth)
            FaceMesh("Wolf3D_Teeth", armature, "mouthOpen");
        if (body)
            FaceMesh("Wolf3D_Body", armature, shapes);
        var control = new SceneObject("facecontrol");
        control.transform.SetParent(model.transform, false);
        FaceControl face = control.AddComponent<FaceControl>();
        // Runs after the meshes are in place, because the controls are chosen from what is found
        // under the model.
        face.InitControl(model);
        model.SetActive(true);
        return (model, face, driver);
    }

    static float Weight(SceneObject model, string mesh, string shape) =>
        FaceControl.FindNodeByName(model.transform, mesh)!.GetComponent<SkinnedMeshRenderer>()!.GetBlendShapeWeight(shape);

    /// <summary>Steps <paramref name="seconds"/> and gives the weight after each frame.</summary>
    List<float> Record(float seconds, Func<float> weight)
    {
        var series = new List<float>();
        // Rounding guards against a float quotient just below a whole number, which a plain cast
        // would cut by one frame. At 50 frames a second, 1.5 s gives 75 samples.
        for (int i = 0; i < (int)MathF.Round(seconds / Host.FrameTime); i++)
        {
            Host.Step();
            series.Add(weight());
        }
        return series;
    }

    /// <summary>
    /// Counts samples, so the result is a multiple of the frame time of 0.02 s.
    /// </summary>
    float SecondsAbove(List<float> series, float level) => series.Count(w => w > level) * Host.FrameTime;

    [Fact]
    public void A_blink_closes_the_lids_over_a_short_time_opens_them_and_then_waits_a_whole_number_of_seconds()
    {
        (SceneObject model, FaceControl face, _) = Model();
        EyeControl0 eye = face.GetComponent<EyeControl0>()!;
        // A wait of 0.5 s is 25 frames, which is why the first 24 samples below must be 0.
        eye.waitTime = 0.5f;

        // Up to the end of the first blink: the next wait is random and may be 0 s, which starts another at once.
        bool winked = false;
        var left = new List<float>();
        for (int i = 0; i < 60 && !(winked && !eye.isWink); i++)
        {
            Host.Step();
            // Remembers that a blink has begun, so the loop can tell the time before the blink
            // from the time after it. The 60 frames are a limit in case none happens.
            winked |= eye.isWink;
            // Adds both meshes, so a lid movement on the teeth would push the peak above 100 and
            // fail the check below.
            left.Add(Weight(model, "Wolf3D_Teeth", "eyeBlinkLeft") + Weight(model, "Wolf3D_Head", "eyeBlinkLeft"));
        }
        // Read before the extra step, so that no further update can alter the freshly drawn value.
        float wait = eye.waitTime;
        Host.Step();   // the lids take the open weight in the next update
        left.Add(Weight(model, "Wolf3D_Teeth", "eyeBlinkLeft") + Weight(model, "Wolf3D_Head", "eyeBlinkLeft"));

        // The lids move on the head mesh only; nothing before the wait ends.
        Assert.All(left.Take(24), w => Assert.Equal(0f, w));
        Assert.Equal(100f, left.Max(), 0.5f);
        // 0.15 s closing and 0.15 s opening: the lids are moving for about 0.3 s.
        Assert.InRange(SecondsAbove(left, 0.01f), 0.26f, 0.34f);
        Assert.Equal(0f, left[^1]);
        // 0.5 s of waiting, about 0.3 s of blinking and the one extra frame make roughly 0.82 s.
        Assert.InRange(left.Count * Host.FrameTime, 0.78f, 0.88f);
        Assert.True(wait is >= 0f and <= 5f && wait == MathF.Floor(wait));
        Assert.Equal(Weight(model, "Wolf3D_Head", "eyeBlinkLeft"), Weight(model, "Wolf3D_Head", "eyeBlinkRight"));
    }

    [Fact]
    public void The_random_wait_is_a_whole_number_of_seconds_from_0_to_5_each_of_them_drawn()
    {
        (_, FaceControl face, _) = Model();
        EyeControl0 eye = face.GetComponent<EyeControl0>()!;
        // With 600 draws over six values, an evenly drawn value has a negligible chance of being
        // missing from the set.
        float[] waits = Enumerable.Range(0, 600).Select(_ => eye.GetRandomWaitTime()).ToArray();
        Assert.Equal([0f, 1f, 2f, 3f, 4f, 5f], waits.Distinct().Order());
    }

    [Theory]
    [InlineData(2, 0f)]
    [InlineData(3, 0.6f)]
    public void A_voice_level_above_2_in_one_frame_gives_one_open_and_close_cycle_with_the_teeth_at_half(int level, float cycle)
    {
        (SceneObject model, _, CustomAvatarDriver driver) = Model();
        driver.avatarData.curWsAvatarFrame = Pose("m", 1f, vol: 0);
        Host.Step();
        // The level lasts for exactly one step between two silent ones, so a full cycle of 0.6 s
        // shows that the mouth finishes a movement once started. Level 2 must not start one, level
        // 3 must.
        driver.avatarData.curWsAvatarFrame = Pose("m", 1f, vol: level);
        Host.Step();
        driver.avatarData.curWsAvatarFrame = Pose("m", 1f, vol: 0);

        var teeth = new List<float>();
        List<float> mouth = Record(1.5f, () =>
        {
            // Sampled inside the head's callback, so both lists hold values of the same frame and
            // can be compared index by index.
            teeth.Add(Weight(model, "Wolf3D_Teeth", "mouthOpen"));
            return Weight(model, "Wolf3D_Head", "mouthOpen");
        });

        Assert.InRange(SecondsAbove(mouth, 0.01f), cycle - 0.05f, cycle + 0.05f);
        Assert.Equal(cycle > 0 ? 100f : 0f, mouth.Max(), 1f);
        for (int i = 0; i < mouth.Count; i++)
            Assert.Equal(mouth[i] * 0.5f, teeth[i], 0.01f);
        Assert.Equal(0f, mouth[^1]);
    }

    [Fact]
    public void While_the_member_keeps_speaking_the_mouth_opens_and_closes_over_and_over()
    {
        (SceneObject model, _, CustomAvatarDriver driver) = Model();
        driver.avatarData.curWsAvatarFrame = Pose("m", 1f, vol: 10);
        List<float> mouth = Record(2f, () => Weight(model, "Wolf3D_Head", "mouthOpen"));

        // Counts the moments when the weight falls below 1, so a mouth that stays shut for several
        // frames counts once.
        int shut = 0;
        for (int i = 1; i < mouth.Count; i++)
            if (mouth[i] < 1f && mouth[i - 1] >= 1f)
                shut++;
        // 0.6 s a cycle: three closings within 2 s.
        Assert.Equal(3, shut);
    }

    [Fact]
    public void A_loud_level_opens_the_mouth_and_silence_closes_it_within_one_cycle_for_good()
    {
        (SceneObject model, _, CustomAvatarDriver driver) = Model();
        // A level above 100 must not open the mouth further than the full weight of 100.
        driver.avatarData.curWsAvatarFrame = Pose("m", 1f, vol: 120);
        List<float> loud = Record(1f, () => Weight(model, "Wolf3D_Head", "mouthOpen"));
        driver.avatarData.curWsAvatarFrame = Pose("m", 1f, vol: 0);
        List<float> quiet = Record(2f, () => Weight(model, "Wolf3D_Head", "mouthOpen"));

        // Skips 32 frames, just over the 30 that one whole cycle can still take after the silence
        // begins.
        Assert.Equal(100f, loud.Max(), 1f);
        // the cycle under way ends (0.6 s at most), then the mouth stays shut
        Assert.All(quiet.Skip((int)(0.65f / Host.FrameTime)), w => Assert.Equal(0f, w));
    }

    /// <summary>
    /// A head alone gets no controls, but either a teeth mesh or a body mesh is enough. Missing
    /// lids affect just the eye control.
    /// </summary>
    public static TheoryData<string, bool, bool, string[], bool, bool> Models => new()
    {
        // case, teeth mesh, body mesh, head shapes, mouth control, eye control enabled
        { "head and teeth", true, false, ["mouthOpen", "eyeBlinkLeft", "eyeBlinkRight"], true, true },
        { "head without teeth, no body", false, false, ["mouthOpen", "eyeBlinkLeft"], false, false },
        { "head without teeth, with body", false, true, ["mouthOpen", "eyeBlinkLeft"], true, true },
        { "no lids", true, false, ["mouthOpen"], true, false },
    };

    [Theory]
    [MemberData(nameof(Models))]
    public void Which_controls_a_model_gets(string name, bool teeth, bool body, string[] shapes, bool mouth, bool eyes)
    {
        (_, FaceControl face, _) = Model(teeth, body, shapes);
        // The null test binds tighter than ==, so this compares the expected flag with whether the
        // control exists.
        Assert.True(mouth == face.GetComponent<MouthControl0>() is not null, name);
        EyeControl0? eye = face.GetComponent<EyeControl0>();
        // An absent eye control and a disabled one both count as no blinking.
        Assert.True(eyes == (eye is not null && eye.enabled), name);
        if (body)
            Assert.Equal("Wolf3D_Body", face.bodymesh!.name);
    }

    [Fact]
    public void A_model_with_only_a_left_lid_blinks_the_left_lid()
    {
        (SceneObject model, FaceControl face, _) = Model(true, false, ["mouthOpen", "eyeBlinkLeft"]);
        EyeControl0 eye = face.GetComponent<EyeControl0>()!;
        Assert.True(eye.enabled);
        // An index of -1 marks the missing right lid, and blinking must go on without it.
        Assert.Equal(-1, eye._rightEyeblendShapeIndex);
        // With no wait the blink starts at once, and closing takes about 0.15 s, so its peak falls
        // inside the 0.3 s recorded.
        eye.waitTime = 0f;
        List<float> left = Record(0.3f, () => Weight(model, "Wolf3D_Head", "eyeBlinkLeft"));
        Assert.True(left.Max() > 50f);
    }

    [Fact]
    public void A_head_without_blend_shapes_logs_no_face_and_gets_no_controls()
    {
        using var log = new LogCapture();
        (_, FaceControl face, _) = Model(true, false, []);
        Assert.Null(face.GetComponent<MouthControl0>());
        Assert.Null(face.GetComponent<EyeControl0>());
        // The teeth still have a mouth shape here, so it is the bare head that decides against a
        // face.
        Assert.Contains("无表情", log.Texts(LogType.Log));
    }

    [Fact]
    public void A_glb_face_uses_weights_out_of_one()
    {
        CustomAvatarDriver driver = StillDriver(Member("g", 1f));
        var model = new SceneObject("glb");
        model.SetActive(false);
        model.transform.SetParent(driver.transform, false);
        SceneObject head = FaceMesh("head", model.transform, "mouthOpen", "eyeBlinkLeft", "eyeBlinkRight");
        FaceControl face = new SceneObject("facecontrol").AddComponent<FaceControl>();
        face.transform.SetParent(model.transform, false);
        // The head mesh is handed over directly and is not looked up by name, and null is passed
        // as the third argument.
        face.InitGLBControl(model, head, null);
        model.SetActive(true);
        EyeControl0 eye = face.GetComponent<EyeControl0>()!;
        eye.waitTime = 0f;
        List<float> lid = Record(0.5f, () => head.GetComponent<SkinnedMeshRenderer>()!.GetBlendShapeWeight("eyeBlinkLeft"));
        // A closed lid peaks at 1 here, where a bundle model reaches 100.
        Assert.Equal(1f, lid.Max(), 0.01f);
    }
}
