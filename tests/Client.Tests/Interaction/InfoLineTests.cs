/*
 * Tests the info line panel: which text and icon a line gets, how long it stays and what it
 * announces. The constructor wires a panel, text, icon and four sprites into an InfoController and
 * records three outgoing message types in posted. Tests then call InfoLog or post room messages,
 * advance the host clock, and read the panel and the recorded messages. Lines from the room are
 * held to limits on length, time and formatting that local lines do not share.
 */
using Newtonsoft.Json.Linq;
using NorvexVR.Engine;

namespace NorvexVR.Tests.Interaction;

public class InfoLineTests : CoreStateTest
{
    readonly InfoController info;
    readonly SceneObject panel;
    readonly Text text;
    readonly Image icon;
    readonly Sprite[] sprites;
    /// <summary>
    /// Kept in order of arrival, so the last entry of a type is the newest.
    /// </summary>
    readonly List<IMessage> posted = [];

    public InfoLineTests()
    {
        NewStaticThings();
        var db = new SceneObject("languageData");
        // The object stays inactive until its content is set, so activation never meets an empty
        // language table.
        db.SetActive(false);
        db.AddComponent<LanguageDataBase>().AllLanguageContent = LanguageDataBase.BuiltInContent();
        db.SetActive(true);

        var root = new SceneObject("info");
        panel = new SceneObject("panel");
        text = new SceneObject("text").AddComponent<Text>();
        icon = new SceneObject("icon").AddComponent<Image>();
        var tex = new Texture2D(1, 1);
        sprites = Enumerable.Range(0, 4).Select(i => Sprite.Create(tex)).ToArray();
        // The controller's lists are filled while its object is inactive, because its start-up
        // needs the panel in order to hide it.
        root.SetActive(false);
        info = root.AddComponent<InfoController>();
        info.infopanels.Add(panel);
        info.infotxts.Add(text);
        info.LogKindImage.Add(icon);
        info.TipKindSprites.AddRange(sprites);
        root.SetActive(true);
        // The close control runs "cancel" through the operator console of the hub.
        var hub = new SceneObject("hub").AddComponent<GameManager>();
        hub.orderController = hub.sceneObject.AddComponent<VROrderController>();
        // Immediate listeners record a message during the post, so tests can read posted without
        // stepping a frame.
        foreach (string name in new[] { "ShowMarqueeLog", "SendChangeObj", "CancelAllDownload" })
            MessageDispatcher.AddListener(name, posted.Add, immediate: true);
        Host.Step(1);
    }

    List<IMessage> Posted(string name) => posted.Where(m => m.Type == name).ToList();

    [Fact]
    public void Created_hidden_and_a_line_shows_cut_at_the_first_question_mark()
    {
        Assert.False(panel.activeSelf);
        info.InfoLog("Scene ready?id=7", InfoColor.green, 3f);
        Assert.True(panel.activeSelf);
        Assert.Equal("Scene ready", text.text);
        // A question mark in first place leaves an empty text, yet the panel and icon still
        // appear.
        info.InfoLog("?all of it", InfoColor.black, 3f);
        Assert.True(panel.activeSelf);
        Assert.Equal("", text.text);
        Assert.Same(sprites[3], icon.sprite);
    }

    /// <summary>
    /// The value 9 is no named colour and falls back to the same icon as black.
    /// </summary>
    [Theory]
    [InlineData(InfoColor.yellow, 0)]
    [InlineData(InfoColor.red, 1)]
    [InlineData(InfoColor.green, 2)]
    [InlineData(InfoColor.black, 3)]
    [InlineData((InfoColor)9, 3)]
    public void Each_colour_shows_its_kind_icon(InfoColor color, int sprite)
    {
        info.InfoLog("x", color, 3f);
        Assert.Same(sprites[sprite], icon.sprite);
    }

    /// <summary>
    /// Upload and download wording is caught in either letter case, in Chinese, and in the middle
    /// of a line. "Loading finished" has neither word and still shows.
    /// </summary>
    [Theory]
    [InlineData("uploading the photo", false)]
    [InlineData("正在下载 scene", false)]
    [InlineData("Downloading", false)]
    [InlineData("3 files downloaded", false)]
    [InlineData("Loading finished", true)]
    [InlineData("Welcome", true)]
    public void Loading_lines_are_dropped_while_the_load_log_is_off(string line, bool shown)
    {
        MessageDispatcher.Post("SetShowLoadAssetsLogPanel", null, false);
        using var log = new LogCapture();
        info.InfoLog(line, InfoColor.black, 3f);
        Assert.Equal(shown, panel.activeSelf);
        Assert.Equal(shown ? 1 : 0, Posted("ShowMarqueeLog").Count);
        // A dropped line leaves no trace: it is neither announced nor written to the log.
        Assert.Equal(shown ? 1 : 0, log.Lines.Count(l => l.Text == "InfoLog info " + line));

        // Leaving the channel switches the load log back on, so the same kind of line shows again.
        MessageDispatcher.Post("VRUserLeaveChanel", null, null);
        info.InfoLog("uploading the photo", InfoColor.black, 3f);
        Assert.True(panel.activeSelf);
    }

    /// <summary>
    /// The second line starts at 1 s and ends at 4 s. At 3.5 s it must still stand, although the
    /// first line's time ran out at 3 s; at 4.1 s it is gone.
    /// </summary>
    [Fact]
    public void A_new_line_replaces_the_shown_one_and_restarts_its_time()
    {
        info.InfoLog("first", InfoColor.black, 3f);
        Host.StepSeconds(1f);
        info.InfoLog("second", InfoColor.black, 3f);
        Assert.Equal("second", text.text);
        Host.StepSeconds(2.5f);
        Assert.True(panel.activeSelf);
        Host.StepSeconds(0.6f);
        Assert.False(panel.activeSelf);
        Assert.Equal("", text.text);
    }

    [Fact]
    public void Zero_seconds_hides_on_the_next_frame_and_still_announces_the_line()
    {
        info.InfoLog("blink", InfoColor.red, 0f);
        Assert.True(panel.activeSelf);
        Host.Step(1);
        Assert.False(panel.activeSelf);
        var json = JObject.Parse((string)Assert.Single(Posted("ShowMarqueeLog")).Data!);
        Assert.Equal(["infotext", "type", "time"], json.Properties().Select(p => p.Name));
        Assert.Equal("blink", (string?)json["infotext"]);
        // The announced type for red is 2 while its icon is sprite 1, so the two numbers must not
        // be mixed up.
        Assert.Equal(2, (int)json["type"]!);
        // The time has to stay a decimal number in the JSON even when it is zero.
        Assert.Equal(JTokenType.Float, json["time"]!.Type);
        Assert.Null(Posted("ShowMarqueeLog")[0].Sender);
    }

    /// <summary>
    /// An unknown colour still shows, with the first icon, but unreadable seconds or another record
    /// name drop the line. The sprite value -1 marks rows where no icon is checked.
    /// </summary>
    [Theory]
    [InlineData("InfoLog", "green", "2.5", true, 2)]
    [InlineData("InfoLog", "purple", "2", true, 0)]
    [InlineData("InfoLog", "red", "soon", false, -1)]
    [InlineData("MoveObj", "red", "2", false, -1)]
    public void Room_lines_show_by_their_record(string name, string colour, string seconds, bool shown, int sprite)
    {
        MessageDispatcher.Post("RecieveChangeObj", null, new WsChangeInfo { name = name, a = "hello room", b = colour, c = seconds });
        Assert.Equal(shown, panel.activeSelf);
        if (shown) Assert.Same(sprites[sprite], icon.sprite);
        // Data of another type must be ignored without throwing.
        MessageDispatcher.Post("RecieveChangeObj", null, "not a record");
    }

    /// <summary>
    /// Zero is a valid time and is kept, and 600 is cut to the cap. Negative and non-finite values
    /// take the default; 1e40 belongs there because it exceeds the float range of about 3.4e38.
    /// </summary>
    [Theory]
    [InlineData("2.5", 2.5f)]
    [InlineData("0", 0f)]
    [InlineData("600", RoomSeconds.Cap)]
    [InlineData("1e40", InfoController.DefaultRoomSeconds)]
    [InlineData("Infinity", InfoController.DefaultRoomSeconds)]
    [InlineData("-Infinity", InfoController.DefaultRoomSeconds)]
    [InlineData("NaN", InfoController.DefaultRoomSeconds)]
    [InlineData("-5", InfoController.DefaultRoomSeconds)]
    public void A_room_line_stays_a_finite_bounded_time(string seconds, float expected)
    {
        MessageDispatcher.Post("RecieveChangeObj", null, new WsChangeInfo { name = "InfoLog", a = "pinned?", b = "black", c = seconds });
        Assert.True(panel.activeSelf);
        Assert.Equal(expected, (float)JObject.Parse((string)Posted("ShowMarqueeLog")[^1].Data!)["time"]!);
        Host.StepSeconds(expected + 0.2f);
        Assert.False(panel.activeSelf);
    }

    [Fact]
    public void Room_lines_are_plain_and_bounded_and_local_lines_keep_rich_text()
    {
        // The tag's 11 characters plus 2000 make 2011, so the text has to be cut to the limit.
        MessageDispatcher.Post("RecieveChangeObj", null, new WsChangeInfo { name = "InfoLog", a = "<color=red>" + new string('x', 2000), b = "black", c = "3" });
        Assert.False(text.supportRichText);
        Assert.Equal(InfoController.MaxRoomLineLength, text.text.Length);
        MessageDispatcher.Post("SendInfolog", null, new WsChangeInfo { name = "InfoLog", a = "<b>mine</b>", b = "black", c = "3" });
        Assert.True(text.supportRichText);
        Assert.Equal("<b>mine</b>", text.text);
        // A room line switches rich text off again, so the direct InfoLog call after it has to
        // switch it back on.
        MessageDispatcher.Post("RecieveChangeObj", null, new WsChangeInfo { name = "InfoLog", a = "theirs", b = "black", c = "3" });
        info.InfoLog("<i>a subsystem's line</i>", InfoColor.green, 3f);
        Assert.True(text.supportRichText);
    }

    /// <summary>
    /// The very same record is passed on, and the sender's own panel stays hidden.
    /// </summary>
    [Fact]
    public void Lines_for_everyone_go_to_the_room_unchanged()
    {
        var line = new WsChangeInfo { name = "InfoLog", a = "all", b = "green", c = "3", id = "me" };
        MessageDispatcher.Post("SendAllInfolog", null, line);
        IMessage sent = Assert.Single(Posted("SendChangeObj"));
        Assert.Same(line, sent.Data);
        Assert.Same(info, sent.Sender);
        Assert.False(panel.activeSelf);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void Closing_the_panel_stops_downloads_and_an_admin_stops_the_rooms_too(bool admin, int relayed)
    {
        mStaticThings.I!.isAdmin = admin;
        mStaticThings.I.mAvatarID = "me";
        info.InfoLog("x", InfoColor.black, 3f);
        info.HidePanel();
        Assert.False(panel.activeSelf);
        // The data value true asks for all downloads to stop, not just one.
        Assert.Equal(true, Assert.Single(Posted("CancelAllDownload")).Data);
        Assert.Equal(relayed, Posted("SendChangeObj").Count);
        if (admin)
        {
            var order = (WsChangeInfo)Posted("SendChangeObj")[0].Data!;
            Assert.Equal(("me", "wscommitorder", "cancel", "all"), (order.id, order.a, order.b, order.c));
        }
        // Four seconds outlast the line's three, so the closed panel must also stay closed once
        // that time has run out.
        Host.StepSeconds(4f);
        Assert.False(panel.activeSelf);
    }
}
