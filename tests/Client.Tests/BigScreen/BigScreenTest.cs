/*
 * Sets up a headless big-screen scene and records the messages it posts, so derived tests can
 * drive the screen and then check what it sent. The constructor builds the hub first, publishes it
 * as GameManager.instance, attaches the screen and runs one frame. Show and Movie put a request on
 * the MessageDispatcher; OnPosted collects what is posted under the recorded names, and PostsOf,
 * InfoLines and Shown read the outcome. Dispose takes back the listeners and the static instance,
 * which would otherwise reach into the next test.
 */
using Newtonsoft.Json.Linq;
using NorvexVR.Client.Media;
using NorvexVR.Engine;
using NorvexVR.Tests.Support;

namespace NorvexVR.Tests.BigScreen;

/// <summary>A headless room with the file cache, the loopback picture server, a hub with the info line and the standard big screen.</summary>
public abstract class BigScreenTest : CacheTest, IClassFixture<PictureServer>
{
    protected readonly PictureServer Pictures;
    protected readonly mStaticThings Things;
    protected readonly GameManager Hub;
    protected readonly BigScreenController Screen;
    protected readonly LogCapture LogLines = new();
    protected readonly List<(string Name, object? Sender, object? Data)> Posted = [];
    readonly List<string> recorded = [];

    protected BigScreenTest(CacheHttpServer server, PictureServer pictures) : base(server)
    {
        Pictures = pictures;
        Things = NewStaticThings();
        Things.mAvatarID = "me";
        var db = new SceneObject("languageData");
        // The object stays inactive until its content is assigned, so the component does not
        // become active with an empty language table; the hub below is built in the same order for
        // its infoController.
        db.SetActive(false);
        db.AddComponent<LanguageDataBase>().AllLanguageContent = LanguageDataBase.BuiltInContent();
        db.SetActive(true);
        var hub = new SceneObject("GameManager");
        hub.SetActive(false);
        Hub = hub.AddComponent<GameManager>();
        Hub.infoController = hub.AddComponent<InfoController>();
        hub.SetActive(true);
        GameManager.instance = Hub;
        Screen = BigScreenLayout.Build();
        Hub.bigScreenController = Screen;
        // Registered before the first frame, so messages posted during that frame are already in
        // Posted when a test starts.
        Record("SendBigScreen", "SendChangeObj", "BigScreenShowImage", "BigScreenUpdateImage", "BigScreenPrepareVideo",
            "BigScreenStartAnchor", "ShowMarqueeLog", "SendSaveData", "WebCanvasClick");
        Host.Step();
    }

    protected void Record(params string[] names)
    {
        foreach (var n in names)
        {
            MessageDispatcher.AddListener(n, OnPosted, immediate: true);
            // Dispose walks this list, so names a derived test adds later are unregistered as
            // well.
            recorded.Add(n);
        }
    }

    void OnPosted(IMessage m) => Posted.Add((m.Type, m.Sender, m.Data));

    /// <summary>
    /// ToList takes a copy: posts that arrive later do not appear in a list already fetched.
    /// </summary>
    protected List<(string Name, object? Sender, object? Data)> PostsOf(string name) => Posted.Where(p => p.Name == name).ToList();

    /// <summary>The info lines shown: text, colour number and seconds.</summary>
    protected List<(string Text, int Colour, float Seconds)> InfoLines() =>
        PostsOf("ShowMarqueeLog").Select(p => JObject.Parse((string)p.Data!))
            .Select(o => ((string)o["infotext"]!, (int)o["type"]!, (float)o["time"]!)).ToList();

    protected static WsMediaFile Picture(string url, bool update = false) => new() { url = url, isupdate = update };

    protected void Show(WsMediaFile f) => MessageDispatcher.Post(nameof(VrDispMessageType.KODGetOneImage), null, f, 0f);

    protected void Movie(WsMediaFile f) => MessageDispatcher.Post(nameof(VrDispMessageType.KODGetOneMov), null, f, 0f);

    /// <summary>The picture on the screen; null while it shows nothing or its default texture.</summary>
    protected Texture2D? Shown =>
        Screen.screenimg!.sprite?.texture is Texture2D t && !ReferenceEquals(t, Screen.defaultTexture) ? t : null;

    public override void Dispose()
    {
        foreach (var n in recorded) MessageDispatcher.RemoveListener(n, OnPosted, immediate: true);
        LogLines.Dispose();
        GameManager.instance = null;
        base.Dispose();
    }
}
