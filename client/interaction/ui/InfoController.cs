using System.Globalization;
using Newtonsoft.Json;
using NorvexVR.Engine;

/// <summary>
/// The info line: one short message at a time with a coloured kind icon, shown on every panel and hidden
/// again after its time. Each shown line is announced to the scripts as "ShowMarqueeLog".
/// </summary>
public class InfoController : Behaviour
{
    /// <summary>Longest room line shown; a longer one is cut.</summary>
    public const int MaxRoomLineLength = 500;

    public List<SceneObject?> infopanels = new();
    public List<Text?> infotxts = new();
    public List<Image?> LogKindImage = new();
    /// <summary>The kind icons: 0 yellow, 1 red, 2 green, 3 black.</summary>
    public List<Sprite?> TipKindSprites = new();
    /// <summary>When false, lines about loading and downloading are dropped.</summary>
    public bool IsShowLoadProcessLog = true;

    static readonly string[] loadingWords = ["正在加载", "正在下载", "ownloading", "loading"];

    /// <summary>Seconds a room line stays when its record gives an infinite, NaN or negative time.</summary>
    public const float DefaultRoomSeconds = 3f;

    /// <summary>Shows a line on the hub's info line; without one (start-up, tests) the line is only logged.</summary>
    public static void Show(string info, InfoColor infocol, float showtime)
    {
        InfoController? line = GameManager.instance?.infoController;
        if (IsAlive(line)) line!.InfoLog(info, infocol, showtime);
        else Debug.Log("InfoLog info " + info);
    }

    protected override void Awake() => mHidePanel();

    protected override void Start()
    {
        MessageDispatcher.AddListener(WsMessageType.RecieveChangeObj.ToString(), RecieveChangeObj, immediate: true);
        MessageDispatcher.AddListener(VrDispMessageType.SendInfolog.ToString(), SendInfolog, immediate: true);
        MessageDispatcher.AddListener(VrDispMessageType.SendAllInfolog.ToString(), SendAllInfolog, immediate: true);
        MessageDispatcher.AddListener("SetShowLoadAssetsLogPanel", ShowLoadLogPanel, immediate: true);
        MessageDispatcher.AddListener(VrDispMessageType.VRUserLeaveChanel.ToString(), ShowLoadLogPanelTrue, immediate: true);
    }

    /// <summary>Shows one line for <paramref name="showtime"/> seconds, replacing the one on show.</summary>
    public void InfoLog(string info, InfoColor infocol, float showtime) => ShowLine(info, infocol, showtime, plain: false);

    // Lines relayed by the room are someone else's text: shown plain, never as markup.
    void ShowLine(string info, InfoColor infocol, float showtime, bool plain)
    {
        info ??= "";
        int question = info.IndexOf('?');
        if (question >= 0) info = info[..question];
        if (!IsShowLoadProcessLog && IsLoadingLine(info)) return;

        CancelInvoke(nameof(mHidePanel));
        foreach (SceneObject? panel in infopanels)
            if (IsAlive(panel)) panel!.SetActive(true);
        foreach (Text? text in infotxts)
        {
            if (!IsAlive(text)) continue;
            text!.supportRichText = !plain;
            text.text = info;
        }
        Sprite? icon = KindIcon(infocol);
        foreach (Image? image in LogKindImage)
            if (IsAlive(image)) image!.sprite = icon;
        Invoke(nameof(mHidePanel), showtime);
        Debug.Log("InfoLog info " + info);
        MessageDispatcher.Post("ShowMarqueeLog", null, MarqueeJson(info, infocol, showtime));
    }

    /// <summary>Hides every panel and empties every text.</summary>
    public void mHidePanel()
    {
        foreach (SceneObject? panel in infopanels)
            if (IsAlive(panel)) panel!.SetActive(false);
        foreach (Text? text in infotxts)
            if (IsAlive(text)) text!.text = "";
    }

    /// <summary>The panel's close control: hides the line and stops the downloads (the room's too, for an admin).</summary>
    public void HidePanel()
    {
        CancelInvoke(nameof(mHidePanel));
        mHidePanel();
        CancelDownloads();
    }

    /// <summary>The operator command "cancel": an admin relays it to every member and runs it here, anyone else runs it here only.</summary>
    static void CancelDownloads()
    {
        mStaticThings? state = mStaticThings.I;
        VROrderController? orders = GameManager.instance?.orderController;
        bool admin = IsAlive(state) && (state!.isAdmin || state.sadmin);
        if (!IsAlive(orders))
        {
            // Without the console the own downloads still stop.
            MessageDispatcher.Post(VrDispMessageType.CancelAllDownload.ToString(), "", true);
            return;
        }
        if (admin) orders!.CommitWsEnumOrder(VROrderName.cancel, true, true);
        else orders!.DoEnumOrder(VROrderName.cancel);
    }

    void RecieveChangeObj(IMessage message)
    {
        if (message.Data is WsChangeInfo info) Dologinfo(info, fromRoom: true);
    }

    void SendInfolog(IMessage message)
    {
        if (message.Data is WsChangeInfo info) Dologinfo(info, fromRoom: false);
    }

    void SendAllInfolog(IMessage message)
    {
        if (message.Data is WsChangeInfo info)
            MessageDispatcher.Post(WsMessageType.SendChangeObj.ToString(), this, info);
    }

    void ShowLoadLogPanel(IMessage message)
    {
        if (message.Data is bool show) IsShowLoadProcessLog = show;
    }

    void ShowLoadLogPanelTrue(IMessage message) => IsShowLoadProcessLog = true;

    void Dologinfo(WsChangeInfo info, bool fromRoom)
    {
        if (info.name != "InfoLog") return;
        if (RoomSeconds.Parse(info.c, DefaultRoomSeconds) is not float seconds) return;
        InfoColor color = info.b switch
        {
            "black" => InfoColor.black,
            "green" => InfoColor.green,
            "red" => InfoColor.red,
            _ => InfoColor.yellow,
        };
        string text = info.a ?? "";
        if (fromRoom && text.Length > MaxRoomLineLength) text = text[..MaxRoomLineLength];
        ShowLine(text, color, seconds, plain: fromRoom);
    }

    static bool IsLoadingLine(string info)
    {
        if (Contains(info, LanguageDataBase.GetLanguageString("Caches", "CacheProgress"))) return true;
        if (Contains(info, LanguageDataBase.GetLanguageString("Caches", "GetFile"))) return true;
        foreach (string word in loadingWords)
            if (info.Contains(word, StringComparison.Ordinal)) return true;
        return false;
    }

    static bool Contains(string info, string? part) => !string.IsNullOrEmpty(part) && info.Contains(part, StringComparison.Ordinal);

    Sprite? KindIcon(InfoColor color)
    {
        int index = color switch
        {
            InfoColor.green => 2,
            InfoColor.red => 1,
            InfoColor.yellow => 0,
            _ => 3,
        };
        return index < TipKindSprites.Count ? TipKindSprites[index] : null;
    }

    static string MarqueeJson(string info, InfoColor color, float seconds)
    {
        using var text = new StringWriter(CultureInfo.InvariantCulture);
        using (var writer = new JsonTextWriter(text))
        {
            writer.WriteStartObject();
            writer.WritePropertyName("infotext");
            writer.WriteValue(info);
            writer.WritePropertyName("type");
            writer.WriteValue((int)color);
            writer.WritePropertyName("time");
            writer.WriteValue(seconds);
            writer.WriteEndObject();
        }
        return text.ToString();
    }
}
