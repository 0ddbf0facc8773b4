/*
 * Joins a standalone room as a member whose model, and both configured default models, are missing
 * on the test model server, and checks that the embedded default for the member's sex ends up on
 * show. The constructor points the client at that server, and the test wires downloads, view, rig
 * and avatar manager before it joins. After the join it sends one avatar frame and steps until the
 * driver reaches ModelShow. Dispose puts the changed statics back.
 */
using NorvexVR.Caches;
using NorvexVR.Client.Avatars;
using NorvexVR.Client.Shell;
using NorvexVR.Engine;
using NorvexVR.Tests.AvatarDownloads;
using NorvexVR.Tests.Room;

namespace NorvexVR.Tests.AvatarJoin;

/// <summary>
/// The standalone room with the real download queue, loader and bodies: a member whose model id the main
/// server does not know ends up shown with the shipped default model and its name panel.
/// </summary>
public sealed class StandaloneDefaultModelTests : StandaloneClientTest, IClassFixture<AvatarModelServer>
{
    readonly AvatarModelServer models;
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the value from before the
    /// test overwrites it, and Dispose can restore it.
    /// </summary>
    readonly string oldHttp = mStaticThings.serverhttp;

    public StandaloneDefaultModelTests(AvatarModelServer models)
    {
        this.models = models;
        mStaticThings.serverhttp = "http://";
        Things.now_ServerURL = models.HostPort;
    }

    [Theory]
    [InlineData(1, "embedded-default-male")]
    [InlineData(0, "embedded-default-female")]
    public void A_member_with_an_unknown_model_is_shown_with_the_default_model_and_a_name_panel(int sex, string shipped)
    {
        string unknown = "unknown-" + Guid.NewGuid().ToString("N")[..8];
        var downloads = new SceneObject("AvatarDownLoaderMgr").AddComponent<AvatarDownLoaderMgr>();
        ClientShell.WireDownloads(downloads);
        // The configured defaults are ids the server lacks as well, so neither can be downloaded
        // and the embedded model is what remains.
        downloads.SetDownloadDefaultConfig(false, 3, 25, unknown + "-male", unknown + "-female");
        // Three ids are marked: the member's own and the male and female defaults derived from it,
        // for example "unknown-1a2b3c4d-male". The random part keeps these ids apart from those of
        // the other theory case, which shares the server fixture.
        foreach (string aid in new[] { unknown, unknown + "-male", unknown + "-female" })
            models.Faults[aid] = "empty";   // the server has no such model
        Things.aid = unknown;
        Things.msex = sex;
        Things.mNickName = "Ann";
        var view = new DefaultAvatarView { Mode = PersionViewModeState.ThirdPersion };
        AvatarServices.View = view;
        var rig = new SceneObject("VRROOT").transform;
        rig.position = new Vector3(0f, 0f, -3f);
        Things.MainVRROOT = rig;
        view.Body = new SceneObject("Body").transform;
        AvatarManager manager = new SceneObject("AvatarManager").AddComponent<AvatarManager>();
        // The manager is wired before the join, since the driver for "me" is looked up on it right
        // after.
        ClientShell.WireAvatars(manager);
        Host.Step();

        ConnectAndJoin();
        Assert.True(Host.StepUntil(() => manager.GetAvatarDriver("me") != null, 300));
        CustomAvatarDriver me = manager.GetAvatarDriver("me")!;
        Gui(FrameWork.MsgEnum_SocketIO.SendWsAvatar, new WsAvatarFrameJian { id = "me", wp = Vector3.zero, wr = Quaternion.identity, ws = Vector3.one });
        // Allows 30 seconds of real time, as the failed lookups have to finish before the default
        // is shown; the wait for the driver above is bounded by 300 instead.
        Assert.True(StepUntilReal(() => me.GetCurrentStateType() == AvatarStateType.ModelShow, 30));

        Assert.Equal(shipped, (me.GetLoaclAvatarData() as LocalAvatar)?.id);
        SceneObject model = me.GetAvatarModelCache()!;
        Assert.True(model.activeInHierarchy);
        // The placeholder figure must be gone once the real model is shown.
        Assert.Null(me.transform.Find(PlaceholderAvatarModels.FigureName));
        Assert.NotNull(FaceControl.FindNodeByName(model.transform, "Wolf3D_Head"));   // the shipped default avatar
        Assert.NotNull(model.GetComponentInChildren<SkinnedMeshRenderer>());
        Assert.Same(model.transform, AvatarBodyMgr.Instance!.GetAvatarModel("me"));
        Assert.NotNull(me.GetAvatarBodyPart(AvatarBodyPartType.NamePanel));
        Assert.True(me.transform.Find("NamePanel")?.sceneObject.activeInHierarchy);
        // Guards against a pass in which the default was shown without the server being asked for
        // the member's own model.
        Assert.True(models.LookupsOf(unknown) > 0, "the member's own model was not asked for");
    }

    /// <summary>Steps frames until the condition holds, bounded by wall time (the lookups go over loopback HTTP).</summary>
    bool StepUntilReal(Func<bool> condition, double seconds)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            if (condition()) return true;
            Host.Step();
            // Gives up the thread for a moment so that the HTTP work can progress between frames.
            Thread.Sleep(1);
        }
        // One last check, for a condition that came true in the final step before the time ran
        // out.
        return condition();
    }

    public override void Dispose()
    {
        // The statics outlive the test instance, so they are put back before the base class tears
        // down the host.
        mStaticThings.serverhttp = oldHttp;
        AvatarServices.Reset();
        AvatarManager.instance = null;
        base.Dispose();
    }
}
