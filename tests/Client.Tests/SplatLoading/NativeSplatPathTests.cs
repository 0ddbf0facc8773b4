/*
 * Exercises the native splat renderer and its model registry on a headless host, where no plug-in
 * answers and nothing is drawn. Each test builds a renderer through NewRenderer, drives it by
 * direct calls, and reads its state, the Info message or the registered models. The default host
 * covers the disabled path, while On swaps in a host that reports another platform.
 * GaussianSplatRenderer.Instance and GaussianSplatRenderSystem.instance are static, so the tests
 * destroy their renderer's scene object at the end.
 */
using NorvexVR.Client.Splats;
using NorvexVR.Engine;
using State = NorvexVR.Client.Splats.GaussianSplatRenderer.State;

namespace NorvexVR.Tests.SplatLoading;

/// <summary>The native splat path without its plug-in: the state machine and the registry, and nothing drawn.</summary>
public class NativeSplatPathTests : EngineTest
{
    /// <summary>
    /// Replaces the host with one that reports the given platform. It disposes the current host
    /// first, so call it before creating any scene object.
    /// </summary>
    void On(RuntimePlatform platform)
    {
        Host.Dispose();
        var o = Options();
        o.Platform = platform;
        Host = new HeadlessHost(0.1f, o);
    }

    static GaussianSplatRenderer NewRenderer()
    {
        var so = new SceneObject("GS");
        var info = so.AddComponent<Info>();
        var r = so.AddComponent<GaussianSplatRenderer>();
        r.info = info;
        return r;
    }

    /// <summary>
    /// Neither object is initialised here: adding the component is enough to claim Instance or to
    /// switch the later object off.
    /// </summary>
    [Fact]
    public void A_second_renderer_deactivates_itself()
    {
        var first = NewRenderer();
        var second = new SceneObject("GS2").AddComponent<GaussianSplatRenderer>();
        Assert.Same(first, GaussianSplatRenderer.Instance);
        Assert.False(second.sceneObject.activeSelf);
        EngineObject.DestroyImmediate(first.sceneObject);
    }

    [Fact]
    public void Off_windows_initialising_registers_and_stays_disabled()
    {
        // DISABLED is not the same as unregistered: the renderer enters m_Splats but gathers
        // nothing for a camera, and only disabling the component takes it out again.
        var r = NewRenderer();
        r.InitializeData();
        Assert.Equal(State.DISABLED, r.state);
        Assert.True(GaussianSplatRenderSystem.instance.m_Splats.ContainsKey(r));
        Assert.False(GaussianSplatRenderSystem.instance.GatherSplatsForCamera(new SceneObject("C").AddComponent<Camera>()));
        r.enabled = false;
        Assert.False(GaussianSplatRenderSystem.instance.m_Splats.ContainsKey(r));
        EngineObject.DestroyImmediate(r.sceneObject);
    }

    [Fact]
    public void On_windows_initialising_ends_in_error_once_and_five_failed_waits_set_error_again()
    {
        On(RuntimePlatform.Windows);
        var r = NewRenderer();
        var seen = new List<State>();
        var watcher = new Watcher(seen);
        r.AddObserver(watcher);
        r.InitializeData();
        Assert.Equal(State.ERROR, r.state);
        Assert.Equal("Cannot get Gaussian Splatting render event function.", r.info!.lastMessage);
        Assert.Equal([State.INITIALIZATION, State.ERROR], seen);
        // A repeated call in the ERROR state must not notify the observer again, so the list keeps
        // its two entries.
        r.InitializeData();
        Assert.Equal([State.INITIALIZATION, State.ERROR], seen);

        // Waits only count while rendering with models; the fifth failure is an error with no message.
        string file = Path.Combine(DataDir, "m.ply");
        File.WriteAllText(file, "x");
        var model = new SceneObject("M").AddComponent<GaussianSplattingModel>();
        model.modelFilePath = file;
        model.RegisterModel();
        // Initialising ended in ERROR, so the state is forced here to reach the counting branch.
        // Four failed WaitPovDrawn calls and one failed WaitPovPreprocessed make five, which shows
        // that both waits share one counter.
        r.state = State.RENDERING;
        for (int i = 0; i < 4; i++) Assert.False(r.WaitPovDrawn(0));
        Assert.Equal(State.RENDERING, r.state);
        Assert.False(r.WaitPovPreprocessed(0));
        Assert.Equal(State.ERROR, r.state);
        Assert.Equal("", r.info!.lastMessage);
        EngineObject.DestroyImmediate(r.sceneObject);
    }

    sealed class Watcher(List<State> seen) : GaussianSplatRenderer.Observer
    {
        public void OnStateChanged(GaussianSplatRenderer gs, State state) => seen.Add(state);
    }

    [Fact]
    public void Models_register_once_leave_on_the_next_frame_and_a_missing_file_answers_false()
    {
        var r = NewRenderer();
        var answers = new List<bool>();
        var missing = new SceneObject("Missing").AddComponent<GaussianSplattingModel>();
        missing.modelFilePath = Path.Combine(DataDir, "none.ply");
        missing.RenderDone = (_, ok) => answers.Add(ok);
        missing.RegisterModel();
        // The answer is already there without a Host.Step, so a missing file is refused inside
        // RegisterModel itself.
        Assert.Equal([false], answers);

        string file = Path.Combine(DataDir, "m.ply");
        File.WriteAllText(file, "x");
        var model = new SceneObject("M").AddComponent<GaussianSplattingModel>();
        model.modelFilePath = file;
        model.fileMd5 = "abc";
        model.RegisterModel();
        model.RegisterModel();
        // Two calls for the same model give one entry, and the missing model above has left none.
        Assert.Single(r.registeredModels);
        Assert.Equal("abc", r.GetFileNameByMD5("abc"));
        Assert.Equal("", r.GetFileNameByMD5("zzz"));
        // Cancel sets the flag at once but leaves the list alone until the next frame, so the
        // entry is checked on both sides of Host.Step.
        model.Cancel();
        Assert.True(model.isCancel);
        Assert.Single(r.registeredModels);
        Host.Step();
        Assert.Empty(r.registeredModels);
        EngineObject.DestroyImmediate(r.sceneObject);
    }
}
