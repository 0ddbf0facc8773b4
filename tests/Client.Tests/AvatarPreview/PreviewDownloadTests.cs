/*
 * Posts avatar load requests to a preview loader and checks the answers against the lookup and
 * file counts kept by a loopback model server. The constructor points the shared settings at that
 * server and wires both the loader and an answer collector to the dispatcher, so a posted request
 * comes back through the answers list. The static http prefix is changed for the test and put back
 * in Dispose.
 */
using NorvexVR.Client.Avatars;
using NorvexVR.Engine;
using NorvexVR.Tests.AvatarDownloads;

namespace NorvexVR.Tests.AvatarPreview;

/// <summary>The preview loader with the real downloaders against the loopback avatar server and file cache.</summary>
public sealed class PreviewDownloadTests : CacheTest, IClassFixture<AvatarModelServer>
{
    readonly AvatarModelServer models;
    readonly string oldHttp = mStaticThings.serverhttp;
    readonly List<LoadAvatarOBJ> answers = [];
    readonly FBXLoder loder;

    public PreviewDownloadTests(CacheHttpServer files, AvatarModelServer models) : base(files)
    {
        this.models = models;
        Host.FrameTime = 0.02f;
        mStaticThings things = NewStaticThings();
        things.mAvatarID = "me";
        mStaticThings.serverhttp = "http://";
        things.now_ServerURL = models.HostPort;
        loder = new SceneObject("FBXLoder").AddComponent<FBXLoder>();
        MessageDispatcher.AddListener(nameof(VrDispMessageType.SendLoadFbxAvatar), loder.LoadFbxAvatar, immediate: true);
        MessageDispatcher.AddListener(nameof(VrDispMessageType.GetLoadFbxAvatar), m => answers.Add((LoadAvatarOBJ)m.Data!), immediate: true);
        Host.Step();
    }

    [Fact]
    public void Two_requests_fetch_the_model_once_and_get_one_answer_and_a_model_that_cannot_be_built_can_be_asked_for_again()
    {
        // A fresh id per run keeps the server's per-id counts and earlier cached files out of this
        // test's numbers.
        string aid = "preview-" + Guid.NewGuid().ToString("N")[..8];
        MessageDispatcher.Post(nameof(VrDispMessageType.SendLoadFbxAvatar), null, aid);
        MessageDispatcher.Post(nameof(VrDispMessageType.SendLoadFbxAvatar), null, aid);
        Assert.True(Pump(() => answers.Count > 0));
        // Five more frames leave time for a second answer to show up, which Assert.Single would
        // then reject.
        Host.Step(5);

        // The served file is no real model: the answer comes without one.
        LoadAvatarOBJ answer = Assert.Single(answers);
        Assert.Equal((aid, null), (answer.aid, answer.avatarModel));
        Assert.Equal((1, 1), (models.LookupsOf(aid), models.FilesOf(aid + ".glb")));
        Assert.Empty(loder.isDonloadAid);

        // With the pending list empty, the same id passes again and its lookups go from 1 to 2.
        MessageDispatcher.Post(nameof(VrDispMessageType.SendLoadFbxAvatar), null, aid);
        Assert.True(Pump(() => answers.Count > 1));
        Assert.Equal(2, models.LookupsOf(aid));
    }

    public override void Dispose()
    {
        mStaticThings.serverhttp = oldHttp;
        base.Dispose();
    }
}
