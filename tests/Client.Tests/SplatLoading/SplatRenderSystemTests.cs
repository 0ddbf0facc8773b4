/*
 * Checks what the raw and SH render systems record into a camera's command buffers, without a
 * graphics device. Loaded puts a decoded raw model into the scene, and Camera.RaisePreCull stands
 * in for the start of a camera's frame, which is when the systems sort their models and record.
 * The tests then read the draw counts, blit counts and attached buffers. Both systems are static
 * instances, so models are unloaded at the end of a test.
 */
using NorvexVR.Client.Splats;
using NorvexVR.Engine;
using NorvexVR.Tests.SplatRendering;
using NorvexVR.Tests.Splats;

namespace NorvexVR.Tests.SplatLoading;

/// <summary>The render systems' recording, headless: what the command buffer holds for a camera.</summary>
public class SplatRenderSystemTests : EngineTest
{
    static byte[] File(int n) => SplatTestFiles.Raw(Enumerable.Range(0, n).Select(i => SplatRenderingTests.Splat(new Vector3(i, 0, 0), 0.1f, 9, 9, 9)));

    /// <summary>
    /// Loads n splats and waits until they are decoded. The count also forms the object's name and
    /// MD5, so a draw of n instances identifies its model; give models in one test different
    /// counts. Decoding runs beside the frames, hence up to 200 steps with a short sleep, and the
    /// assertion catches a load that did not finish.
    /// </summary>
    GSRenderer Loaded(Vector3 at, int n)
    {
        var so = new SceneObject("S" + n);
        so.transform.position = at;
        var r = so.AddComponent<GSRenderer>();
        r.NowSortType = GSRenderer.SortType.MainThread;
        r.fileMd5 = "m" + n;
        r.LoadGsModel(File(n));
        for (int i = 0; i < 200 && r.arrSplatDatas is null; i++) { Host.Step(); Thread.Sleep(1); }
        Assert.True(r.HasValidRenderSetup);
        return r;
    }

    static Camera NewCamera() => new SceneObject("Cam").AddComponent<Camera>();

    [Fact]
    public void Without_components_a_camera_gets_no_pass()
    {
        var cam = NewCamera();
        Camera.RaisePreCull(cam);
        Assert.Equal(0, cam.commandBufferCount);
        Assert.Null(GSRenderSystem.instance.m_CommandBuffer);
    }

    [Fact]
    public void Models_draw_nearest_first_with_one_instanced_draw_each_and_one_composite()
    {
        // The farther model is loaded first, so the order 5, 7 can only come from distance and not
        // from registration.
        var far = Loaded(new Vector3(0, 0, 10), 7);
        var near = Loaded(new Vector3(0, 0, 3), 5);
        var cam = NewCamera();
        Camera.RaisePreCull(cam);
        var cb = Assert.Single(cam.GetCommandBuffers(CameraEvent.BeforeForwardAlpha));
        Assert.Equal("RenderGSSplats", cb.name);
        Assert.Equal([5, 7], cb.InstancedDrawCounts);
        Assert.Equal(1, cb.BlitCount);
        Assert.Same(near, GSRenderSystem.instance.m_ActiveSplats[0].Item1);
        // A second frame of the same camera keeps the same recording.
        Camera.RaisePreCull(cam);
        Assert.Equal([5, 7], cb.InstancedDrawCounts);

        far.Unload();
        near.Unload();
        // The buffer goes with the last model: the system drops its reference and the camera loses
        // the attached buffer too.
        Assert.Null(GSRenderSystem.instance.m_CommandBuffer);
        Assert.Equal(0, cam.commandBufferCount);
        // The next model with a camera gets a new buffer of the same name.
        var again = Loaded(Vector3.forward, 3);
        Camera.RaisePreCull(cam);
        Assert.Equal("RenderGSSplats", GSRenderSystem.instance.m_CommandBuffer!.name);
        again.Unload();
    }

    [Fact]
    public void A_cancelled_model_stays_registered_and_is_not_drawn()
    {
        var r = Loaded(new Vector3(0, 0, 4), 4);
        var cam = NewCamera();
        // Cancelling after the load does not unregister the model; it only keeps it out of the
        // active list built for the camera.
        r.Cancel();
        Camera.RaisePreCull(cam);
        Assert.True(GSRenderSystem.instance.m_Splats.ContainsKey(r));
        Assert.Empty(GSRenderSystem.instance.m_ActiveSplats);
        r.Unload();
    }

    [Fact]
    public void Scale_reaches_one_parent_up_and_the_matrices_follow_the_camera()
    {
        var grand = new SceneObject("G");
        grand.transform.localScale = new Vector3(3, 3, 3);
        var parent = new SceneObject("P");
        parent.transform.SetParent(grand.transform, false);
        parent.transform.localScale = new Vector3(0.5f, 1, 1);
        var r = Loaded(new Vector3(0, 0, 5), 2);
        r.transform.SetParent(parent.transform, false);
        r.transform.localScale = new Vector3(2, 2, 2);
        var cam = NewCamera();
        var mpb = new MaterialPropertyBlock();
        r.CalcViewData(mpb, cam);
        // The model's scale 2 is multiplied by its parent's (0.5, 1, 1), giving (1, 2, 2). The
        // grandparent's 3 is left out; with it the result would be (3, 6, 6).
        Assert.Equal(new Vector4(1, 2, 2, 0), mpb.GetVector("_Scale"));
        // Unlike _Scale, this matrix is taken from the model's complete localToWorldMatrix.
        Assert.Equal(cam.worldToCameraMatrix * r.transform.localToWorldMatrix, mpb.GetMatrix("_MatrixMV"));
        Assert.Same(r.buffer_SplatDatas, mpb.GetBuffer("splatDatas"));
        r.Unload();
    }

    [Fact]
    public void Raw_and_sh_models_each_get_their_own_pass()
    {
        var raw = Loaded(new Vector3(0, 0, 4), 3);
        var sh = new SceneObject("SH").AddComponent<GSTRenderer>();
        sh.fileMd5 = "sh";
        sh.LoadGsModel(SplatTestFiles.Ply(2, SplatTestFiles.Floats(SplatTestFiles.StandardVertex),
            Enumerable.Range(0, 2).Select(i => SplatShRenderingTests.PlyVertex(new Vector3(i, 0, 6), -2, 2, Vector3.zero, Vector3.zero))));
        for (int i = 0; i < 200 && sh.arrSplatDatas is null; i++) { Host.Step(); Thread.Sleep(1); }
        var cam = NewCamera();
        Camera.RaisePreCull(cam);
        var buffers = cam.GetCommandBuffers(CameraEvent.BeforeForwardAlpha);
        Assert.Equal(2, buffers.Length);
        // The order in which the two systems attach their buffers is not part of the rule, so the
        // draw counts are sorted before comparing: 3 for the raw model and 2 for the SH one.
        Assert.Equal([[3], [2]], buffers.Select(b => b.InstancedDrawCounts.ToArray()).OrderByDescending(c => c[0]).ToArray());
        Assert.All(buffers, b => Assert.Equal(1, b.BlitCount));
        sh.Unload();
        // The SH system let go of its buffer; the raw one keeps its own.
        Assert.Null(GSTRenderSystem.instance.m_CommandBuffer);
        Assert.NotNull(GSRenderSystem.instance.m_CommandBuffer);
        raw.Unload();
    }
}
