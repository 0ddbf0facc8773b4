using System.Collections.Concurrent;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Newtonsoft.Json.Linq;
using NorvexVR.Engine;

namespace NorvexVR.Tests.Operator;

/// <summary>A room server's "/avatars" on loopback: each request takes the next planned answer (true: three members).</summary>
public sealed class AvatarsServer : IAsyncLifetime
{
    WebApplication? app;
    public string Port { get; private set; } = "";
    public readonly ConcurrentQueue<bool> Plan = new();
    public readonly ConcurrentQueue<string> Queries = new();

    public async Task InitializeAsync()
    {
        (app, string url) = await LoopbackKestrel.StartAsync(a => a.MapGet("/avatars", async (HttpContext c) =>
        {
            Queries.Enqueue(c.Request.QueryString.Value ?? "");
            if (!Plan.TryDequeue(out bool ok) || !ok)
            {
                c.Response.StatusCode = 503;
                return;
            }
            await c.Response.WriteAsync("{\"alist\":[{\"name\":\"Ada\"},{\"name\":\"Bo\"},{\"name\":\"Cy\"}]}");
        }));
        Port = new Uri(url).Port.ToString();
    }

    public async Task DisposeAsync()
    {
        if (app is not null) await app.DisposeAsync();
    }
}

public class RoomRowTests : HttpTest, IClassFixture<AvatarsServer>
{
    readonly AvatarsServer rooms;
    readonly RoomButtonMark row;
    readonly Button button;

    public RoomRowTests(LoopbackHttpServer server, AvatarsServer rooms) : base(server)
    {
        this.rooms = rooms;
        rooms.Plan.Clear();
        rooms.Queries.Clear();
        mStaticThings state = NewStaticThings();
        state.mAvatarID = "me";
        mStaticThings.apikey = "key1";
        mStaticThings.apitoken = "tok1";
        var obj = new SceneObject("row");
        button = obj.AddComponent<Button>();
        row = obj.AddComponent<RoomButtonMark>();
        row.roomname = new SceneObject("name").AddComponent<Text>();
        row.roomicon = new SceneObject("icon").AddComponent<RawImage>();
        row.numbertxt = new SceneObject("num").AddComponent<Text>();
        row.hostname = new SceneObject("host").AddComponent<Text>();
        row.maxnumber = new SceneObject("max").AddComponent<Text>();
        row.maxnumber.text = "50";
        row.hostRoot = new SceneObject("hostRoot");
        row.ShareRoot = new SceneObject("share");
        Host.Step(1);
    }

    public override void Dispose()
    {
        mStaticThings.apikey = "";
        mStaticThings.apitoken = "";
        base.Dispose();
    }

    void Start(string server)
    {
        row.roominfo = JObject.FromObject(new Dictionary<string, string>
        {
            ["vr_rooms_socketioserver"] = server,
            ["vr_rooms_firstroom"] = "lobby",
        });
        row.init();
    }

    /// <summary>Steps a poll period and waits until its request was made and the row shows the answer.</summary>
    void Poll(int expectedRequests, Func<bool> answered)
    {
        Host.StepSeconds(RoomButtonMark.PollSeconds);
        Assert.True(Pump(() => rooms.Queries.Count >= expectedRequests && answered()));
    }

    bool Grey() => !button.interactable;

    bool Counted() => button.interactable && row.numbertxt!.text != "";

    [Fact]
    public void A_reply_shows_the_count_and_host_then_fail_fail_ok_fail_stops_the_polling_grey()
    {
        rooms.Plan.Enqueue(true);
        Start("ws://localhost:" + rooms.Port);
        Assert.True(Pump(() => rooms.Queries.Count == 1 && row.numbertxt!.text != ""));
        Assert.Equal("3 / 50", row.numbertxt!.text);
        Assert.Equal("Ada", row.hostname!.text);
        Assert.True(row.ShareRoot!.activeSelf && row.hostRoot!.activeSelf && button.interactable);
        Assert.Equal("?apikey=key1&apitoken=tok1&room=lobby&id=me", rooms.Queries.First());

        // A new start counts again from zero: fail, fail, ok, fail.
        foreach (bool ok in new[] { false, false, true, false }) rooms.Plan.Enqueue(ok);
        row.init();
        Assert.True(Pump(() => rooms.Queries.Count == 2 && Grey()));
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), row.roomname!.color);
        Poll(3, Grey);
        Poll(4, Counted);
        Assert.Equal(Color.white, row.roomicon!.color);
        Poll(5, Grey);
        Assert.False(row.ShareRoot.activeSelf);
        Assert.Equal("", row.numbertxt.text);
        Host.StepSeconds(3 * RoomButtonMark.PollSeconds);
        Assert.False(Pump(() => rooms.Queries.Count > 5, 0.5));
        Assert.Equal(4, row.trycount);
    }

    [Fact]
    public void A_room_inside_the_app_is_never_polled_and_a_user_in_a_room_sends_nothing()
    {
        Start("ws://127.0.0.1:" + rooms.Port);
        Host.StepSeconds(13f);
        Assert.Empty(rooms.Queries);
        Assert.True(button.interactable);
        Assert.Equal("", row.numbertxt!.text);

        mStaticThings.I!.WsAvatarIsReady = true;
        rooms.Plan.Enqueue(true);
        Start("ws://localhost:" + rooms.Port);
        Host.StepSeconds(13f);
        Assert.Empty(rooms.Queries);
        mStaticThings.I.WsAvatarIsReady = false;
        Poll(1, Counted);
        Assert.Equal("3 / 50", row.numbertxt.text);
    }

    [Theory]
    [InlineData("http://localhost:81/avatars", true)]
    [InlineData("http://127.0.0.1:81/avatars", true)]
    [InlineData("http://rooms.example/avatars", false)]
    [InlineData("https://rooms.example/avatars", false)]
    [InlineData("https://main.example/avatars", true)]
    [InlineData("http://main.example/avatars", false)]
    [InlineData("https://listed.example/avatars", true)]
    [InlineData("not a url", false)]
    public void Credentials_go_only_to_known_hosts_and_not_over_plain_http(string url, bool carries)
    {
        mStaticThings.I!.now_ServerURL = "main.example";
        RoomButtonMark.CredentialHosts.Add("listed.example");
        try { Assert.Equal(carries, RoomButtonMark.MayCarryCredentials(url)); }
        finally { RoomButtonMark.CredentialHosts.Clear(); }
    }

    [Theory]
    [InlineData("https://cdn.example/g.png", "https://cdn.example/g.png")]
    [InlineData("@/icons/g.png", "https://main.example/icons/g.png")]
    [InlineData("x@/a@/b", "xhttps://main.example/a")]
    public void Group_icons_name_the_main_server_with_an_at_sign(string icon, string url) =>
        Assert.Equal(url, GroupSelectButtonMark.IconUrl(icon, "https://main.example"));
}

public class MemberRowTests : OperatorTest
{
    readonly AvartarButtonMark row;
    readonly Dictionary<string, Button> buttons = new();

    public MemberRowTests()
    {
        Member("m2");
        var obj = new SceneObject("member");
        row = obj.AddComponent<AvartarButtonMark>();
        row.avatar = mStaticThings.AllStaticAvatarsDic["m2"];
        foreach (var field in typeof(AvartarButtonMark).GetFields().Where(f => f.FieldType == typeof(Button)))
        {
            var button = new SceneObject(field.Name).AddComponent<Button>();
            field.SetValue(row, button);
            buttons[field.Name] = button;
        }
        row.Init();
        MessageDispatcher.AddListener("SelectAvatarWsid", Posted.Add, immediate: true);
    }

    bool Shown(string name) => buttons[name].sceneObject.activeSelf;

    [Theory]
    [InlineData("BT_selecton", "selon", "BT_selectoff", "BT_selecton")]
    [InlineData("BT_selectoff", "seloff", "BT_selecton", "BT_selectoff")]
    [InlineData("BT_placeon", "placeon", "BT_placeoff", "BT_placeon")]
    [InlineData("BT_placeoff", "placeoff", "BT_placeon", "BT_placeoff")]
    [InlineData("BT_MicOff", "micoff", "BT_MicOn", "BT_MicOff")]
    [InlineData("BT_MicOn", "micon", "BT_MicOff", "BT_MicOn")]
    [InlineData("BT_SpeakOff", "speakoff", "BT_SpeakOn", "BT_SpeakOff")]
    [InlineData("BT_SpeakOn", "speakon", "BT_SpeakOff", "BT_SpeakOn")]
    [InlineData("BT_Micbig", "micbig", null, null)]
    [InlineData("BT_Micsmall", "micsmall", null, null)]
    [InlineData("BT_Speakbig", "speakbig", null, null)]
    [InlineData("BT_Speaksmall", "speaksmall", null, null)]
    [InlineData("BT_Relogin", "login", null, null)]
    [InlineData("BT_LogOut", "logout", null, null)]
    [InlineData("BT_goup", "add5", null, null)]
    [InlineData("BT_godown", "min5", null, null)]
    public void Each_button_selects_the_member_and_relays_its_command_to_it_only(string name, string command, string? shows, string? hides)
    {
        buttons[name].onClick.Invoke();
        Assert.Equal("m2", State.NowSelectedAvararid);
        WsChangeInfo relay = Assert.Single(Relays());
        Assert.Equal((command, "sel", "m2"), (relay.b, relay.c, relay.d));
        Assert.Empty(Sent("VRGetOneOrder"));
        if (shows is not null) Assert.True(Shown(shows));
        if (hides is not null) Assert.False(Shown(hides));
        if (name == "BT_LogOut") Assert.Equal(("KickOffUser", "m2"), (ScriptCalls.Single().name, (string)ScriptCalls.Single().args![0]!));
        if (name.StartsWith("BT_Mic") && shows is not null) Assert.Equal(name == "BT_MicOn", row.micison);
    }

    [Fact]
    public void Init_hides_the_on_and_unmute_buttons_and_the_mic_button_follows_the_member()
    {
        Assert.Equal([false, false, false, false], new[] { "BT_selecton", "BT_placeon", "BT_MicOff", "BT_SpeakOn" }.Select(Shown));
        row.SetMicButton(true);
        Assert.True(Shown("BT_MicOff"));
        Assert.False(Shown("BT_MicOn"));
    }

    [Fact]
    public void Select_posts_the_member_and_admin_hands_the_role_through_the_admin_mark()
    {
        buttons["BT_select"].onClick.Invoke();
        Assert.Equal("m2", Assert.Single(Posted, m => m.Type == "SelectAvatarWsid").Data);
        buttons["BT_Admin"].onClick.Invoke();
        Assert.Empty(Relays());
        Assert.Equal("m2", ((WsAdminMark)Assert.Single(Sent("SendMarkAdmin")).Data!).id);
    }

    [Fact]
    public void A_destroyed_row_answers_no_more_clicks()
    {
        EngineObject.DestroyImmediate(row.sceneObject);
        buttons["BT_Micbig"].onClick.Invoke();
        Assert.Empty(Relays());
    }
}
