/*
 * Covers the GameManager hub, the VEVuzezo facade and the records of GameDataManager, which are
 * reached through static members. NewHub prepares a hub on an inactive object and then activates
 * it; the tests step the host to let timers, scene loads and the log file take effect. The
 * expand-event tests listen on MessageDispatcher to see which messages one facade call turns into.
 */
using NorvexVR.Engine;
using QuenbySDK;

namespace NorvexVR.Tests.Core;

public class HubTests : StartupStateTest
{
    GameManager NewHub(bool writeLog)
    {
        var so = new SceneObject("hub");
        // Kept inactive so that WriteLogFile is set before the hub's start-up code runs.
        so.SetActive(false);
        var hub = so.AddComponent<GameManager>();
        hub.WriteLogFile = writeLog;
        so.SetActive(true);
        return hub;
    }

    [Fact]
    public void Every_fixed_step_ticks_the_core_table_then_the_scripts_table()
    {
        GameManager hub = NewHub(false);
        var order = new List<string>();
        hub.timerManager.doFrameLoop(1, 0, () => order.Add("core"));
        VEVuzezo.Instance.TimerManager.doFrameLoop(1, 0, () => order.Add("sdk"));
        Host.FrameTime = 0.1f;
        // The two tables must alternate within each fixed step; running five core ticks and then
        // five sdk ticks would give the same ten entries in the wrong order.
        Host.Step();
        // 0.1 s of frame time is five fixed steps of 0.02 s.
        Assert.Equal(Enumerable.Repeat(new[] { "core", "sdk" }, 5).SelectMany(x => x), order);
    }

    [Fact]
    public void The_hub_survives_scene_loads_and_is_the_instance()
    {
        Scenes.Register("Other", _ => new SceneObject("other"));
        GameManager hub = NewHub(false);
        Assert.Same(hub, GameManager.Instance);
        Scenes.LoadScene("Other");
        Host.Step(2);
        Assert.True(EngineObject.IsAlive(hub));
        // NewHub sets nothing but WriteLogFile, so these are the hub's starting values, with
        // isAuthFaild beginning as true.
        Assert.Equal((5, 10f, 8f, 3f, true), (hub.ReconnectTime, hub.CheckWsConnectionTimeOUT, hub.CheckHeartTime, hub.CheckDelayTime, hub.isAuthFaild));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_log_file_starts_on_the_first_frame_only_when_asked_and_closes_at_quit(bool writeLog)
    {
        NewHub(writeLog);
        // Activation alone opens no file; that happens in the first frame.
        Assert.Null(LogUtils.OpenPath);
        Host.Step();
        Assert.Equal(writeLog, LogUtils.OpenPath is not null);
        Assert.Equal(writeLog, Directory.Exists(LogUtils.LogPath));
        // Disposing the host plays the part of quitting, and Restart below brings up a host again
        // after it.
        Host.Dispose();
        Assert.Null(LogUtils.OpenPath);
        Restart();
    }

    [Fact]
    public void Kept_and_frame_rate_components_act_on_their_first_frame()
    {
        Scenes.Register("Other", _ => new SceneObject("other"));
        var kept = new SceneObject("kept").AddComponent<DonotDesroyController>();
        new SceneObject("rate").AddComponent<FrameRateLocker>();
        // Both components act only once a frame has run, so this step has to come before the scene
        // load for the object to be kept.
        Host.Step();
        Assert.Equal(60, Time.targetFrameRate);
        Scenes.LoadScene("Other");
        Host.Step(2);
        Assert.True(EngineObject.IsAlive(kept));
    }

    [Fact]
    public void Disposing_the_shared_data_gives_fresh_records()
    {
        VR_AvatarData avatars = GameDataManager.avatarData;
        GameDataManager.socketIOData.isonline = true;
        // Disposal makes the next read build new records. A reference taken earlier, like avatars,
        // still points at the old one, so callers should read through GameDataManager again.
        GameDataManager.Dispose();
        Assert.NotSame(avatars, GameDataManager.avatarData);
        Assert.False(GameDataManager.socketIOData.isonline);
        Assert.Equal(0.02f, GameDataManager.socketIOData.delaytime);
    }

    [Fact]
    public void The_facade_is_built_once_and_again_after_disposal()
    {
        VEVuzezo first = VEVuzezo.Instance;
        Assert.Same(first, VEVuzezo.Instance);
        first.Dispose();
        Assert.NotSame(first, VEVuzezo.Instance);
    }

    /// <summary>
    /// The last parameter becomes the sender and the first the data. A single parameter is data
    /// only and leaves the sender null, while a null or empty list gives an empty sender. Middle
    /// values such as 2 travel only in the full list.
    /// </summary>
    public static TheoryData<object[]?, object?, object?> ExpandCases() => new()
    {
        { null, "", null },
        { Array.Empty<object>(), "", null },
        { new object[] { "only" }, null, "only" },
        { new object[] { "first", 2, "last" }, "last", "first" },
    };

    [Theory]
    [MemberData(nameof(ExpandCases))]
    public void A_system_expand_event_posts_the_event_and_a_message_of_its_name(object[]? parameters, object? sender, object? data)
    {
        var got = new List<IMessage>();
        MessageDispatcher.AddListener("SystemExpandEvent", got.Add, immediate: true);
        MessageDispatcher.AddListener("VRGetCacheToLoadProgress", got.Add, immediate: true);
        List<object>? list = parameters?.ToList();
        // One call posts twice: first the general event, with the name as sender and the same list
        // object as data, then a message whose type is the name itself.
        VEVuzezo.Instance.SendSystemExpandEvent("VRGetCacheToLoadProgress", list, 0f);

        Assert.Equal(2, got.Count);
        Assert.Equal(("SystemExpandEvent", (object?)"VRGetCacheToLoadProgress"), (got[0].Type, got[0].Sender));
        Assert.Same(list, got[0].Data);
        Assert.Equal(("VRGetCacheToLoadProgress", sender, data), (got[1].Type, got[1].Sender, got[1].Data));
    }

    [Fact]
    public void A_delayed_system_expand_event_arrives_later()
    {
        var got = new List<IMessage>();
        MessageDispatcher.AddListener("Ping", got.Add, immediate: true);
        VEVuzezo.Instance.SendSystemExpandEvent("Ping", ["a"], 0.5f);
        // The listener is immediate, so an empty list here proves that the 0.5 s delay holds the
        // message back.
        Assert.Empty(got);
        Host.StepSeconds(1);
        Assert.Single(got);
    }
}
