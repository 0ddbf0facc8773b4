/*
 * Runs small engine components frame by frame through a simulated host and checks their visible
 * results: a frame-rate text, a target rate, a playing clip, posted messages and a rotation angle.
 * The constructor puts a fake key source into the static Input.source, so a key pressed in a test
 * is what the components read on the next Host.Step. Dispose sets that field back to null before
 * the base class cleans up, because a static would otherwise carry the fake into later tests.
 */
using Newtonsoft.Json.Linq;
using NorvexVR.Engine;

namespace NorvexVR.Tests.Core;

public class DeveloperTestComponentTests : CoreStateTest
{
    readonly FakeInputSource keys = new();

    public DeveloperTestComponentTests() : base()
    {
        NorvexVR.Engine.Input.source = keys;
    }

    [Fact]
    public void The_frame_rate_text_changes_at_most_once_a_second_with_two_decimals()
    {
        // A quarter-second frame keeps every refresh clear of the one-second boundary.
        Host.FrameTime = 0.25f;
        var fps = new SceneObject("fps").AddComponent<FPS>();
        var changes = new List<(double At, string Text)>();
        Host.Step();
        // The refresh is detected by lasttime and not by the text, because later windows repeat
        // "FPS : 4.00" and a text comparison would miss them.
        float refreshed = fps.lasttime;
        for (int i = 0; i < 20; i++)
        {
            Host.Step();
            if (fps.lasttime != refreshed) changes.Add((Time.realtimeSinceStartupAsDouble, fps.hudstr));
            refreshed = fps.lasttime;
            if (changes.Count == 0) Assert.Equal("", fps.hudstr);
        }
        // The first window also counts the frame the component started in.
        Assert.Equal(["FPS : 4.80", "FPS : 4.00", "FPS : 4.00", "FPS : 4.00"], changes.Select(c => c.Text));
        for (int i = 1; i < changes.Count; i++) Assert.Equal(1.25, changes[i].At - changes[i - 1].At, 6);
    }

    [Theory]
    [InlineData(-1, -1)]
    [InlineData(0, -1)]
    [InlineData(30, 30)]
    public void The_frame_rate_component_sets_the_target_rate_only_when_asked(int asked, int expected)
    {
        var so = new SceneObject("fps");
        // The object stays inactive until targetFrameRate is set, so the component's start-up code
        // sees the asked value. No frame is stepped before the check, so activation alone must
        // apply it.
        so.SetActive(false);
        so.AddComponent<FPS>().targetFrameRate = asked;
        so.SetActive(true);
        Assert.Equal(expected, Time.targetFrameRate);
    }

    [Theory]
    [InlineData(true, true, "Sit")]
    [InlineData(false, true, "Walk")]
    [InlineData(true, false, "Sit")]
    public void Key_A_plays_sit_before_key_b_plays_walk(bool a, bool b, string expected)
    {
        var so = new SceneObject("avatar");
        var ani = so.AddComponent<NorvexVR.Engine.Animation>();
        ani.AddClip(new AnimationClip { name = "Sit" }, "Sit");
        ani.AddClip(new AnimationClip { name = "Walk" }, "Walk");
        so.AddComponent<AvatarTest>();
        Host.Step();
        if (a) keys.Press(KeyCode.A);
        if (b) keys.Press(KeyCode.B);
        Host.Step();
        Assert.True(ani.IsPlaying(expected));
        // Exactly one clip may play, so with both keys down this proves that Walk is skipped and
        // not started beside Sit.
        Assert.Single(new[] { "Sit", "Walk" }, n => ani.IsPlaying(n));
    }

    [Fact]
    public void Three_releases_of_c_store_counts_1_2_3_each_followed_by_a_data_request()
    {
        var test = new SceneObject("t").AddComponent<test001>();
        var posted = new List<string>();
        MessageDispatcher.AddListener(nameof(WsMessageType.SendSaveData), m =>
        {
            Assert.Same(test, m.Sender);
            var save = (VRSaveRoomData)m.Data!;
            Assert.Equal(("count", false), (save.key, save.sall));
            JObject value = JObject.Parse(save.value!);
            Assert.Equal(("myname", "字典Value"), ((string?)value["name"], (string?)value["dic"]!["字典key"]));
            posted.Add("save " + (string?)value["cc"]);
        }, immediate: true);
        MessageDispatcher.AddListener(nameof(WsMessageType.SendGetData), _ => posted.Add("get"), immediate: true);
        Host.Step();
        for (int i = 0; i < 3; i++)
        {
            keys.Press(KeyCode.C);
            // C stays down for two frames, so a component that counted held frames instead of
            // releases would post too many saves.
            Host.Step(2);
            keys.Release(KeyCode.C);
            Host.Step();
        }
        Assert.Equal(["save 1", "get", "save 2", "get", "save 3", "get"], posted);
        Assert.Equal(3, test.cnt);
    }

    [Fact]
    public void The_spinning_object_turns_100_degrees_a_second_about_the_vertical_axis()
    {
        var so = new SceneObject("spin");
        so.AddComponent<Rotate>();
        Host.Step(5);
        // Five steps are taken as half a second: 100 degrees a second for 0.5 s is 50, with 2
        // degrees of tolerance.
        Assert.Equal(50f, so.transform.eulerAngles.y, 2f);
    }

    public override void Dispose()
    {
        NorvexVR.Engine.Input.source = null;
        base.Dispose();
    }
}
