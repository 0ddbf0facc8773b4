/*
 * Checks how the scene loader answers load requests: remote records go to the GUI as a message,
 * local ones open the start scene, and a stored default is handed on by a message. The constructor
 * replaces the loader's static hooks with fakes that log opened scene names and count clean-ups,
 * and it listens to three message types to log what the loader posts. Each test calls the loader
 * or posts a message, steps the host, then reads these logs. Hooks, listeners, the stored
 * preference and the GUI instance are shared by the whole process, so Dispose resets them.
 */
using FrameWork;
using NorvexVR.Engine;

namespace NorvexVR.Tests.StartScene;

public class WsSceneLoaderTests : CoreStateTest
{
    readonly mStaticThings st;
    readonly WsSceneLoader loader;
    readonly Recorder gui;
    readonly List<string> opened = new();
    readonly List<(string Type, object? Data)> posted = new();
    /// <summary>
    /// Keeps each delegate, because Dispose must pass the same instance to remove it.
    /// </summary>
    readonly List<(string, MessageHandler)> listeners = new();
    /// <summary>
    /// The hook reads this field at call time, so a test can change the active scene after the
    /// loader exists.
    /// </summary>
    string active = "SceneMain";
    int cleanUps;

    public WsSceneLoaderTests()
    {
        st = NewStaticThings();
        st.mAvatarID = "me";
        new SceneObject("GUI").AddComponent<GUIFrameWork>();
        gui = new SceneObject("Recorder").AddComponent<Recorder>();
        // Message 708 is the one on which the loader hands over a remote record, as the first test
        // shows.
        gui.InitMsg([708]);
        WsSceneLoader.OpenScene = name => { opened.Add(name); return new AsyncOperation(); };
        WsSceneLoader.ActiveSceneName = () => active;
        WsSceneLoader.CleanUp = () => cleanUps++;
        foreach (var type in new[] { nameof(VrDispMessageType.LoadDefaultStartScene), nameof(VrDispMessageType.SceneChanged), nameof(WsMessageType.SendLoadScene) })
        {
            // A foreach variable is new in each pass, so each handler logs its own message type.
            MessageHandler h = m => posted.Add((type, m.Data));
            MessageDispatcher.AddListener(type, h, immediate: true);
            listeners.Add((type, h));
        }
        // Preferences outlast a test, so a default left by an earlier one is removed before the
        // loader is created.
        Prefs.DeleteKey(WsSceneLoader.DefaultLoadStartSceneKey);
        loader = new SceneObject("loader").AddComponent<WsSceneLoader>();
        loader.FirstStartScene = "Hall";
        // Gives the loader a tick to start before a test uses it.
        Host.Step();
    }

    public override void Dispose()
    {
        foreach (var (type, h) in listeners) MessageDispatcher.RemoveListener(type, h, immediate: true);
        Prefs.DeleteKey(WsSceneLoader.DefaultLoadStartSceneKey);
        WsSceneLoader.OpenScene = name => Scenes.LoadSceneAsync(name, LoadSceneMode.Single);
        WsSceneLoader.ActiveSceneName = () => Scenes.GetActiveScene().name;
        WsSceneLoader.CleanUp = () => { };
        GUIFrameWork.Instance = null;
        base.Dispose();
    }

    /// <summary>
    /// The default id equals the avatar id set in the constructor, so a record counts as the user's
    /// own unless a test passes another id.
    /// </summary>
    static WsSceneInfo Info(string scene, bool remote = false, bool update = false, bool kod = false, string id = "me") =>
        new() { id = id, scene = scene, name = scene, version = "1", isremote = remote, isupdate = update, iskod = kod };

    [Fact]
    public void A_remote_scene_brought_by_joining_goes_to_scene_loading_with_update_cleared()
    {
        // The flag is cleared on the caller's own record, not on a copy. With the second argument
        // false, as for r2 below, isupdate stays true.
        var remote = Info("r1", remote: true, update: true);
        loader.LoadNextScene(remote, true);
        Host.Step();
        Assert.Same(remote, gui.Data.Single());
        Assert.False(remote.isupdate);
        Assert.True(st.IsSelfJoinScene);
        Assert.Empty(opened);

        var other = Info("r2", remote: true, update: true);
        loader.LoadNextScene(other, false);
        Host.Step();
        Assert.True(other.isupdate);
    }

    /// <summary>
    /// A record naming the current scene opens nothing, except in the fourth case, where "Start" is
    /// current but the active scene is "Loading". An empty scene name opens nothing.
    /// </summary>
    [Theory]
    // current scene, active scene, record → opens the start scene
    [InlineData("Hall", "SceneMain", "Hall", false)]
    [InlineData("Lobby", "SceneMain", "Hall", true)]
    [InlineData("Start", "SceneMain", "Start", false)]
    [InlineData("Start", "Loading", "Start", true)]
    [InlineData("Lobby", "SceneMain", "", false)]
    public void Local_records_open_the_start_scene_unless_already_current(string current, string activeScene, string record, bool opens)
    {
        st.mScene = Info(current);
        active = activeScene;
        st.IsUpdateDone = true;
        var info = Info(record);
        loader.LoadNextScene(info, false);
        Host.Step();
        // The opened scene is the loader's FirstStartScene, not the name in the record: the fourth
        // case asks for "Start" and still opens "Hall".
        Assert.Equal(opens ? ["Hall"] : [], opened);
        Assert.Equal(opens, ReferenceEquals(st.mScene, info));
        Assert.Equal(opens ? ["Hall"] : [], posted.Where(p => p.Type == nameof(VrDispMessageType.SceneChanged)).Select(p => (string)p.Data!));
    }

    [Fact]
    public void Kod_records_are_ignored_and_a_stored_default_hands_the_load_to_the_scripts()
    {
        // The join argument is true, yet the join flag stays false, so such a record is dropped
        // before any state is touched.
        loader.LoadNextScene(Info("x", kod: true), true);
        Assert.False(st.IsSelfJoinScene);
        Assert.Null(st.mScene);

        Prefs.SetString(WsSceneLoader.DefaultLoadStartSceneKey, "garden");
        // Set to true first, so that finding it false afterwards proves the loader reset it.
        loader.isSceneLoading = true;
        loader.LoadStartScene();
        Host.Step();
        Assert.False(loader.isSceneLoading);
        // The current scene becomes a record for "Hall" although no scene is opened, while the
        // stored name "garden" travels in the message.
        Assert.Equal("Hall", st.mScene!.scene);
        Assert.Empty(opened);
        Assert.Equal("garden", posted.Single(p => p.Type == nameof(VrDispMessageType.LoadDefaultStartScene)).Data);
    }

    [Fact]
    public void Room_scene_changes_of_others_and_scene_changes_for_all_are_followed()
    {
        // The loader skips a room message that carries the user's own id, and the same record from
        // "other" is followed.
        MessageDispatcher.Post(nameof(WsMessageType.RecieveLoadScene), this, Info("Lobby", id: "me"), 0f);
        Host.Step();
        Assert.Empty(opened);
        MessageDispatcher.Post(nameof(WsMessageType.RecieveLoadScene), this, Info("Lobby", id: "other"), 0f);
        Host.Step();
        Assert.Single(opened);
        var all = Info("Yard");
        MessageDispatcher.Post(nameof(VrDispMessageType.AllLoadScene), this, all, 0f);
        Host.Step(2);
        // The record is passed on to the room as the same object. The open count is 2 because the
        // one for "Lobby" is still in the list.
        Assert.Same(all, posted.Single(p => p.Type == nameof(WsMessageType.SendLoadScene)).Data);
        Assert.Equal(2, opened.Count);
    }

    [Fact]
    public void Five_clean_up_requests_within_a_second_run_once_a_second_after_the_last()
    {
        // A step is 0.1 s, so the calls are 0.2 s apart and the last comes 0.8 s after the first.
        // A timer counted from the first call would have fired before the zero check. Four more
        // steps reach 1.2 s after the last call and give one run, and 20 more show that the
        // earlier calls add none.
        for (int i = 0; i < 5; i++)
        {
            Host.Step(2);
            loader.CleanCachesAndGC();
        }
        // 0.8 s after the last call nothing has run yet.
        Host.Step(8);
        Assert.Equal(0, cleanUps);
        Host.Step(4);
        Assert.Equal(1, cleanUps);
        Host.Step(20);
        Assert.Equal(1, cleanUps);
    }

    public sealed class Recorder : MsgHandler
    {
        public readonly List<object?> Data = [];

        /// <summary>
        /// Data of another type is logged as null rather than skipped, so an unexpected message
        /// still shows up in the count.
        /// </summary>
        public override void HandleMsg(int msgId, object data) => Data.Add((data as OneParamMsg)?.data1);
    }
}
