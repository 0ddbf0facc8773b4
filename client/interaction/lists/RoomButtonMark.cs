using Newtonsoft.Json.Linq;
using NorvexVR.Caches;
using NorvexVR.Engine;
using NorvexVR.Net;

/// <summary>
/// One room of a room list: shows the room's icon, and every six seconds its member count and host, greyed
/// out while the room server cannot be reached. From the third request on, one failure ends the polling.
/// </summary>
public class RoomButtonMark : Behaviour
{
    /// <summary>Seconds between two member-count polls.</summary>
    public const float PollSeconds = 6f;

    /// <summary>Hosts besides the main and secondary servers that may receive the user's API key and token.</summary>
    public static readonly HashSet<string> CredentialHosts = new(StringComparer.OrdinalIgnoreCase);

    public JToken? roominfo;
    public RawImage? roomicon;
    public Text? roomname;
    public SceneObject? hostRoot;
    public Text? hostname;
    public Text? hosttext;
    public Text? numbertxt;
    public SceneObject? ShareRoot;
    public SceneObject? ShareOn;
    public SceneObject? ShareOff;
    public Text? maxnumber;
    public Text? nowtoken;
    /// <summary>The row is alive and may update its widgets.</summary>
    public bool btenalbe;
    /// <summary>Member-count requests made since <see cref="init"/>.</summary>
    public int trycount;
    public WebRequest? getnumrequest;

    static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>Starts the row once the scripts have filled its fields.</summary>
    public void init()
    {
        if (IsAlive(hosttext)) hosttext!.text = LanguageDataBase.GetLanguageString("UIController", "VRSelectRoomController_6");
        trycount = 0;
        btenalbe = true;
        CancelInvoke(nameof(setnum));
        InvokeRepeating(nameof(setnum), 0f, PollSeconds);
        string icon = Key("vr_rooms_icon");
        if (icon.StartsWith("http", StringComparison.Ordinal))
            ListIcons.Load(icon, roomname?.text ?? "", () => btenalbe && IsAlive(this), roomicon);
    }

    protected override void OnDestroy()
    {
        btenalbe = false;
        CancelInvoke(nameof(setnum));
    }

    /// <summary>One member-count poll; skipped while the user is inside a room.</summary>
    public void setnum()
    {
        if (mStaticThings.I is { WsAvatarIsReady: true } || !btenalbe || !sceneObject.activeInHierarchy) return;
        string server = Key("vr_rooms_socketioserver");
        if (OfflineRoomAddress.IsOffline(server))
        {
            if (IsAlive(numbertxt)) numbertxt!.text = "";
            SetReachable(true);
            return;
        }
        trycount++;
        string url = VRUtils.getrealRoomGetServer(server) + "/avatars";
        var query = new Dictionary<string, object?>();
        if (MayCarryCredentials(url))
        {
            query["apikey"] = mStaticThings.apikey;
            query["apitoken"] = mStaticThings.apitoken;
        }
        query["room"] = Key("vr_rooms_firstroom");
        query["id"] = mStaticThings.I?.mAvatarID ?? "";
        getnumrequest = WebRequest.GetTxt(url, query, OnAvatars);
    }

    void OnAvatars(WebResponse answer)
    {
        if (!btenalbe || !IsAlive(this)) return;
        JArray? members = null;
        if (string.IsNullOrEmpty(answer.Error))
        {
            try { members = JObject.Parse(answer.txt ?? "")["alist"] as JArray; }
            catch (Exception e) when (e is Newtonsoft.Json.JsonException or InvalidCastException) { }
        }
        if (members is null)
        {
            if (IsAlive(hostname)) hostname!.text = "";
            if (IsAlive(numbertxt)) numbertxt!.text = "";
            SetReachable(false);
            if (IsAlive(ShareRoot)) ShareRoot!.SetActive(false);
            if (trycount >= 3) CancelInvoke(nameof(setnum));
            return;
        }
        bool hosted = members.Count > 0;
        if (IsAlive(hostRoot)) hostRoot!.SetActive(hosted);
        if (IsAlive(hostname)) hostname!.text = hosted ? members[0]?["name"]?.ToString() ?? "" : "";
        SetReachable(true);
        if (IsAlive(numbertxt)) numbertxt!.text = members.Count + " / " + (maxnumber?.text ?? "");
        if (IsAlive(ShareRoot)) ShareRoot!.SetActive(true);
    }

    void SetReachable(bool reachable)
    {
        Button? button = GetComponent<Button>();
        if (IsAlive(button)) button!.interactable = reachable;
        Color color = reachable ? Color.white : Grey;
        if (IsAlive(roomicon)) roomicon!.color = color;
        if (IsAlive(roomname)) roomname!.color = color;
    }

    string Key(string key) => roominfo?[key]?.ToString() ?? "";

    /// <summary>
    /// The API key and token go only to the main and secondary servers and the allow-listed hosts, and never
    /// over plain http except to this machine.
    /// </summary>
    internal static bool MayCarryCredentials(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri)) return false;
        bool loopback = uri.IsLoopback || (System.Net.IPAddress.TryParse(uri.Host, out System.Net.IPAddress? ip) && System.Net.IPAddress.IsLoopback(ip));
        if (uri.Scheme != Uri.UriSchemeHttps && !loopback) return false;
        if (loopback) return true;
        mStaticThings? state = mStaticThings.I;
        return CredentialHosts.Contains(uri.Host)
            || (state is not null && (HostOf(state.now_ServerURL) == uri.Host || HostOf(state.sub_ServerURL) == uri.Host));
    }

    static string HostOf(string? server)
    {
        return string.IsNullOrEmpty(server) ? "" : MainServerUrl.Host(server);
    }
}

/// <summary>List-row icons: fetched once per sign through the file cache and shown while the row lives.</summary>
static class ListIcons
{
    internal static void Load(string url, string name, Func<bool> alive, RawImage? target)
    {
        string sign = VRUtils.GetMD5(url + name);
        // A download of that sign is already running: the row keeps its default icon.
        if (VRLoadAssetsData.CachedFileDic.ContainsKey(sign)) return;
        LocalFileCache.GetLocalPath(url, name, sign, answer =>
        {
            if (!string.IsNullOrEmpty(answer.Error) || !alive()) return;
            WebRequest.GetImg("File://" + answer.localpath, image =>
            {
                if (string.IsNullOrEmpty(image.Error) && image.img is not null && alive() && Behaviour.IsAlive(target))
                    target!.texture = image.img;
            });
        });
    }
}
