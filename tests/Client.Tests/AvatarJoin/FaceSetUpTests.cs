/*
 * Checks that a model's face, eye and mouth controls are in place and bound to the right meshes
 * while the model is still inactive. One test hands a hand-built glb model straight to the body
 * builder, the other sends a bundle through the loader and pumps frames until it is bound. Both
 * then activate the model and use PeakBlink, which steps the host and samples the blink shape. The
 * peak must match eyeMaxWeidth, which is 1 for the glb model and 100 for the bundle.
 */
using NorvexVR.Caches;
using NorvexVR.Client.Avatars;
using NorvexVR.Engine;
using NorvexVR.Tools.ModelGen;

namespace NorvexVR.Tests.AvatarJoin;

/// <summary>Loaded models get their face controls while still inactive, so the lids blink once they are shown.</summary>
public sealed class FaceSetUpTests : AvatarLoading.AvatarLoadingTest
{
    static SceneObject FaceMesh(string name, Transform parent, params string[] shapes) =>
        AvatarFace.FaceAnimationTests.FaceMesh(name, parent, shapes);

    static float Weight(SceneObject mesh, string shape)
    {
        var r = mesh.GetComponent<SkinnedMeshRenderer>()!;
        return r.GetBlendShapeWeight(r.sharedMesh!.GetBlendShapeIndex(shape));
    }

    /// <summary>Steps up to two seconds and gives the highest weight of the shape seen.</summary>
    float PeakBlink(SceneObject mesh, EyeControl0 eye)
    {
        // Clears the wait so that a blink can fall inside the loop, where 100 steps at the base
        // class's 0.02 seconds make the two seconds.
        eye.waitTime = 0f;
        float peak = 0f;
        for (int i = 0; i < 100; i++)
        {
            Host.Step();
            peak = Math.Max(peak, Weight(mesh, "eyeBlinkLeft"));
        }
        return peak;
    }

    [Fact]
    public void A_glb_full_body_hooks_its_face_up_to_the_head_mesh_and_the_teeth_beside_it()
    {
        var driver = Driver("glb-face");
        var model = new SceneObject("model");
        // Switched off before the body is built, so the checks up to activation show what the
        // set-up does on an inactive model.
        model.SetActive(false);
        var armature = new SceneObject("Armature").transform;
        armature.SetParent(model.transform, false);
        new SceneObject("Hips").transform.SetParent(armature, false);
        // Only the head has the blink shapes, while both meshes have mouthOpen, so the eye control
        // has to pick the head and not the teeth.
        SceneObject head = FaceMesh("Wolf3D_Head", armature, "mouthOpen", "eyeBlinkLeft", "eyeBlinkRight");
        SceneObject teeth = FaceMesh("Wolf3D_Teeth", armature, "mouthOpen");
        driver.SetLocalAvatarData(new LocalAvatar { id = "glb-face", glbkind = "2" });
        driver.SetAvatarModelCache(model);
        AvatarServices.Bodies.CreateAvatarBody(driver, false);

        SceneObject bound = driver.GetAvatarModelCache()!;
        Assert.NotSame(model, bound);                 // the rig template wraps the model
        Assert.False(bound.activeSelf);
        FaceControl face = bound.transform.Find("facecontrol")!.GetComponent<FaceControl>()!;
        Assert.Equal((head, teeth, 1f), (face.headmesh, face.teethmesh, face.eyeMaxWeidth));
        EyeControl0 eye = face.GetComponent<EyeControl0>()!;
        Assert.NotNull(face.GetComponent<MouthControl0>());

        bound.SetActive(true);
        Assert.Same(head.GetComponent<SkinnedMeshRenderer>(), eye._headSkr);
        Assert.Equal(1f, PeakBlink(head, eye), 0.01f);
    }

    [Fact]
    public void A_bundle_model_gets_its_face_control_before_it_is_shown()
    {
        // The humanoid with its head mesh named as a face-carrying body mesh.
        var gltf = TestModels.Build();
        // The rename has to come before WriteGLB, because the bundle is made from the bytes
        // written at that point.
        gltf.LogicalNodes.First(n => n.Name == "HeadMesh").Name = "Wolf3D_Body";
        string aid = Uniq("bundle-face");
        var d = Driver(aid);
        Create(d, BundleFile(aid, model: gltf.WriteGLB().ToArray()));
        Assert.True(Pump(() => Bound(d)));

        SceneObject bound = d.GetAvatarModelCache()!;
        Assert.False(bound.activeSelf);
        FaceControl face = bound.transform.Find("facecontrol")!.GetComponent<FaceControl>()!;
        SceneObject body = FaceControl.FindNodeByName(bound.transform, "Wolf3D_Body")!;
        Assert.Same(body, face.bodymesh);
        Assert.Equal(100f, face.eyeMaxWeidth);
        EyeControl0 eye = face.GetComponent<EyeControl0>()!;

        bound.SetActive(true);
        Assert.Same(body.GetComponent<SkinnedMeshRenderer>(), eye._headSkr);
        Assert.Equal(100f, PeakBlink(body, eye), 0.5f);
    }
}
