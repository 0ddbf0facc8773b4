/*
 * Builds the whole client shell on a headless host and checks how its parts are wired: the hub's
 * references, the static seams through which the areas call each other, and the in-app room of a
 * standalone run. The constructor builds the shell and runs one frame, so each test starts with a
 * running client. As the seams are static, they outlive a shell; Dispose puts neutral ones back
 * for the tests that follow.
 */
using NorvexVR.Caches;
using NorvexVR.Client.Avatars;
using NorvexVR.Client.Room;
using NorvexVR.Client.Shell;
using NorvexVR.Engine;

namespace NorvexVR.Tests.Shell;

public sealed class ClientShellTests : StartupStateTest
{
    ClientShell shell;

    public ClientShellTests()
    {
        // The configuration must stand before Build, as the shell is to come up in the standalone
        // network state, with StandaloneNetwork on its room.
        AppConfigLoad.aPPConfigs = new APPConfigs { UPdateBypass = 1, PublishNetworkState = (int)NetworkState.Standalone };
        shell = ClientShell.Build(new ShellOptions { FirstStartScene = "Main", BuiltinScripts = DataDir });
        Host.Step();
    }

    public override void Dispose()
    {
        AvatarServices.Reset();
        RoomServices.Avatars = new RoomAvatars();
        RoomServices.Neighbours = new RoomNeighbours();
        DllAssetManager.PreDownloadScene = _ => { };
        AvatarManager.instance = null;
        base.Dispose();
    }

    [Fact]
    public void The_shell_sets_the_hubs_references_and_every_seam_to_the_components_it_built()
    {
        GameManager hub = shell.Hub;
        SceneObject hubObject = hub.sceneObject;
        Assert.Same(hub, GameManager.Instance);
        Assert.Same(shell.State, mStaticThings.I);
        Assert.Same(shell.Avatars, hub.avatarManager);
        Assert.Same(hubObject.GetComponent<SceneAssetManager>(), hub.sceneAssetManager);
        Assert.Same(hubObject.GetComponent<DllAssetManager>(), hub.dllAssetManager);
        Assert.Same(hubObject.GetComponent<WsSceneLoader>(), hub.sceneLoader);
        Assert.Same(hubObject.GetComponent<GlbObjectLoaderController>(), hub.glbObjectLoader);
        Assert.Same(hubObject.GetComponent<OvrAvatarWSSender>(), hub.ovrAvatarWSSender);
        Assert.Equal("Main", hub.sceneLoader!.FirstStartScene);

        Assert.Same(shell.Avatars, RoomServices.Avatars);
        Assert.Same(shell.Downloads, AvatarServices.Downloads);
        Assert.Same(hubObject.GetComponent<AvatarBodyMgr>(), AvatarServices.Bodies);
        Assert.Same(hubObject.GetComponent<AvatarActionController>(), Assert.IsType<AvatarActionHooks>(AvatarServices.Actions).Controller);
        // Compared with Equal, not Same: naming a method makes a new delegate on each reading, and
        // delegates are equal when target and method agree.
        Assert.Equal(hub.sceneAssetManager!.PreDownloadScene, DllAssetManager.PreDownloadScene);
        Action<string, InfoColor, float> infoLine = InfoController.Show;
        Assert.All(new[] { SceneAssetManager.ShowInfo, DllAssetManager.ShowInfo, WsSceneLoader.ShowInfo, GlbObjectLoaderController.ShowInfo, LocalFileCache.ShowInfo },
            hook => Assert.Equal(infoLine, hook));
        Assert.NotNull(shell.Room.GetComponent<StandaloneNetwork>());
        Assert.NotNull(shell.Scripts);
    }

    [Fact]
    public void A_component_that_goes_takes_its_seam_and_hub_reference_with_it()
    {
        GameManager hub = shell.Hub;
        EngineObject.Destroy(shell.Avatars);
        EngineObject.Destroy(shell.Downloads);
        EngineObject.Destroy(hub.sceneAssetManager!);
        // Destroy is deferred, so the seams and references are let go only once a frame has run.
        Host.Step();

        Assert.IsType<RoomAvatars>(RoomServices.Avatars);
        Assert.IsType<PlaceholderAvatarModels>(AvatarServices.Downloads);
        Assert.Null(hub.avatarManager);
        Assert.Null(hub.sceneAssetManager);
        // With its owner gone the seam must still be callable; the test fails if this throws.
        DllAssetManager.PreDownloadScene(null);
    }

    [Fact]
    public void A_later_run_in_the_same_process_starts_with_an_empty_in_app_room()
    {
        // this run's member stays in the in-app room when the run ends without leaving
        Assert.NotNull(StandaloneSender.Room.NewAvatar(StandaloneSender.socket_client_id, new Com.Message.pbAvatarFrame { Id = "guest-of-the-first-run" }));
        RestartOn(null);
        shell = ClientShell.Build(new ShellOptions { FirstStartScene = "Main", BuiltinScripts = DataDir });
        Host.Step();

        // the next run's member is the first and only one: the admin, on the first spot
        Assert.Equal(0, StandaloneSender.Room.MemberCount);
        // An empty list of others shows that the guest of the first run is gone; the pen colour
        // below is the mark of the first spot.
        var answer = StandaloneSender.Room.ConnectReady(StandaloneSender.socket_client_id).ConnectAvatars!;
        Assert.Empty(answer.Sceneavatars);
        Assert.Equal("#FF0000", answer.Nowpencolor);
    }
}
