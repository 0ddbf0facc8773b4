/*
 * Drives the preview loader through its messages while the test decides when and how loading ends.
 * A request posted as SendLoadFbxAvatar leads to a recorded download, whose success leads to a
 * recorded build, and the outcome is posted as GetLoadFbxAvatar and collected in answers.
 * HeldLoading keeps the callbacks instead of running them, so a test can repeat a request or
 * destroy the loader while work is pending. The loading service is static and is replaced again in
 * Dispose.
 */
using NorvexVR.Caches;
using NorvexVR.Client.Avatars;
using NorvexVR.Engine;

namespace NorvexVR.Tests.AvatarPreview;

/// <summary>The preview loader against a stand-in download and build whose outcomes the test hands out.</summary>
public sealed class FbxLoderTests : CoreStateTest
{
    sealed class HeldLoading : IAvatarPreviewLoading
    {
        public readonly List<(string Aid, int Timeout, Action<string?, LocalAvatar?> Done)> Downloads = [];
        public readonly List<(LocalAvatar Row, Action<string?, SceneObject?> Done)> Builds = [];

        public void Download(string aid, int fileTimeout, Action<string?, LocalAvatar?> done) => Downloads.Add((aid, fileTimeout, done));

        public void LoadModel(LocalAvatar row, Action<string?, SceneObject?> done) => Builds.Add((row, done));
    }

    readonly HeldLoading loading = new();
    readonly List<LoadAvatarOBJ> answers = [];
    readonly FBXLoder loder;

    public FbxLoderTests()
    {
        // The recording service goes in before the loader is created, so no request can reach the
        // real one.
        AvatarPreviewLoading.Current = loading;
        loder = new SceneObject("FBXLoder").AddComponent<FBXLoder>();
        // The test registers the loader's handler itself. The second listener stores the answers
        // in the order they arrive.
        MessageDispatcher.AddListener(nameof(VrDispMessageType.SendLoadFbxAvatar), loder.LoadFbxAvatar, immediate: true);
        MessageDispatcher.AddListener(nameof(VrDispMessageType.GetLoadFbxAvatar), m => answers.Add((LoadAvatarOBJ)m.Data!), immediate: true);
    }

    void Request(string aid)
    {
        MessageDispatcher.Post(nameof(VrDispMessageType.SendLoadFbxAvatar), null, aid);
        Host.Step();
    }

    [Fact]
    public void Two_requests_for_one_model_give_one_download_and_one_answer()
    {
        // The second request comes while the first download is still open, so it must join that
        // one and not start another.
        Request("a1");
        Request("a1");
        var (aid, timeout, done) = Assert.Single(loading.Downloads);
        Assert.Equal(("a1", 20), (aid, timeout));

        // A row from the download starts the build, and the build's own callback then brings the
        // answer.
        done("a1", new LocalAvatar { id = "a1", glbkind = "1" });
        var model = new SceneObject("model");
        Assert.Single(loading.Builds).Done("a1", model);
        Host.Step();

        LoadAvatarOBJ answer = Assert.Single(answers);
        Assert.Equal("a1", answer.aid);
        Assert.Same(model, answer.avatarModel);
        // Once the answer is out the id must be off this list.
        Assert.Empty(loder.isDonloadAid);
    }

    [Fact]
    public void A_failed_download_answers_with_no_model_and_the_model_can_be_asked_for_again()
    {
        Request("a2");
        loading.Downloads[0].Done("a2", null);
        Host.Step();
        LoadAvatarOBJ answer = Assert.Single(answers);
        Assert.Equal("a2", answer.aid);
        Assert.Null(answer.avatarModel);
        Assert.Empty(loading.Builds);

        // The failure has to clear the pending mark. If the id stayed listed, this request would
        // be taken for a repeat and the count would remain 1.
        Request("a2");
        Assert.Equal(2, loading.Downloads.Count);
    }

    [Fact]
    public void Outcomes_arriving_after_the_loader_is_gone_post_nothing()
    {
        Request("a3");
        EngineObject.Destroy(loder.sceneObject);
        Host.Step();
        // The download succeeds after the loader is destroyed. Its callback can still be called
        // but must neither start a build nor post an answer.
        loading.Downloads[0].Done("a3", new LocalAvatar { id = "a3" });
        Host.Step();
        Assert.Empty(loading.Builds);
        Assert.Empty(answers);
    }

    public override void Dispose()
    {
        // Puts an ordinary loading service back, so that later tests do not use this test's
        // recorder.
        AvatarPreviewLoading.Current = new AvatarPreviewLoading();
        base.Dispose();
    }
}
