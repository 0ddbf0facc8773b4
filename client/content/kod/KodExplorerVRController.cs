using NorvexVR.Engine;
using NorvexVR.KodFileSystem;
using NorvexVR.Net;

/// <summary>
/// Connects the room client to the user's file server. For the Kod drive (file kind "1") it logs in, keeps
/// the drive client's token, logs in again after failures, logs out, and turns the files picked in the
/// browser into <see cref="WsMediaFile"/> records posted as <c>KODSelectedOneFile</c>. For other kinds it
/// only announces login and logout, for the scripts to serve that server.
/// </summary>
public class KodExplorerVRController : Behaviour
{
    const string KodKind = "1";
    const string TextGroup = "VRController";

    static KodExplorerVRController? instance;

    public static KodExplorerVRController? I => IsAlive(instance) ? instance : null;

    string _username = "";
    // Kept for re-logins only; blanked out of the log like every drive password.
    string _pass = "";
    public bool isKODonline;
    public bool UseKODRealURL;
    public float ReloginWaitTiem = 5f;
    public int trytime;

    protected override void Awake() => instance = this;

    /// <summary>Logs in to the file server of the current file kind; only the Kod drive is served here.</summary>
    public void KODLogin(string fileserver, string fileurl, string username, string pass)
    {
        LogRedaction.AddSecret(pass);
        string? kind = Data("nowfilekind");
        MessageDispatcher.Post(nameof(KodCloudVRLoginEvents.KodCloudVRLogin), this,
            new KodCloudVRLoginParames { filekind = kind, fileserver = fileserver, fileurl = fileurl, username = username, pass = pass });
        if (kind != KodKind) return;

        if (mStaticThings.I is { } state)
        {
            state.ThisKODfileUrl = fileurl;
            state.ThisKODfileServer = fileserver;
        }
        _username = username ?? "";
        _pass = pass ?? "";
        KodFileService.Init(fileserver ?? "", _username, _pass);
        KodFileService.SendLogin(fileserver ?? "", _username, _pass, OnLoginReply);
    }

    void OnLoginReply(WebResponse r)
    {
        isKODonline = false;
        if (r.Error is not null) return;
        // The reply is never logged: it holds the token.
        var reply = KodFileService.Read<selfKodResponse>(r.txt);
        if (reply is not null && reply.code && !string.IsNullOrEmpty(reply.data))
        {
            KodFileService.SetToken(reply.data);
            AddFileListeners();
            Debug.Log("HotFix login kod success");
            InfoController.Show(Text("KodExplorerVRController_1") + Text("KodExplorerVRController_2"), InfoColor.green, 3f);
            isKODonline = true;
            return;
        }
        if (reply is not null) Debug.Log("HotFix login kod faild");
        KODLogout();
        RemoveFileListeners();
        KodFileService.Init("", "", "");
        KodFileService.token = "";
        if (reply is null) Debug.Log("HotFix login kod error");
        InfoController.Show(Text("KodExplorerVRController_1") + Text("KodExplorerVRController_3"), InfoColor.red, 3f);
    }

    /// <summary>Ends the drive login: listeners off, pending re-login and photo-folder check cancelled, token cleared.</summary>
    public void KODLogout()
    {
        MessageDispatcher.Post(nameof(KodCloudVRLoginEvents.KodCloudVRLogout), null, null);
        if (Data("nowfilekind") != KodKind) return;
        isKODonline = false;
        CancelInvoke(nameof(CheckPhotoPath));
        RemoveFileListeners();
        StopRelogin();
        KodFileService.token = "";
    }

    /// <summary>Schedules one re-login <see cref="ReloginWaitTiem"/> seconds from now, replacing one already pending.</summary>
    public void ReLogin()
    {
        CancelInvoke(nameof(WaitRelogin));
        Invoke(nameof(WaitRelogin), ReloginWaitTiem);
    }

    public void StopRelogin() => CancelInvoke(nameof(WaitRelogin));

    void WaitRelogin()
    {
        MessageDispatcher.Post(nameof(KodCloudVRLoginEvents.KodCloudVRReLogin), null, null);
        if (Data("nowfilekind") != KodKind) return;
        KODLogout();
        KODLogin(Data("nowfileserver") ?? "", Data("nowfielurl") ?? "", _username, _pass);
        trytime++;
        InfoController.Show(Text("KodExplorerVRController_0"), InfoColor.yellow, 3f);
        isKODonline = false;
    }

    /// <summary>Makes sure the photo folder exists; a refusal means the login has lapsed, so a re-login follows.</summary>
    void CheckPhotoPath()
    {
        KodFileService.MakePhotoFolder(r =>
        {
            if (r.Error is null && KodFileService.Read<selfKodResponse>(r.txt) is { code: true }) return;
            ReLogin();
        });
    }

    void AddFileListeners()
    {
        RemoveFileListeners();
        MessageDispatcher.AddListener(KodMessageTypes.SELECT_FILE, OnSelectFile, immediate: true);
        MessageDispatcher.AddListener(KodMessageTypes.UPDATE_FILE, OnUpdateFile, immediate: true);
    }

    void RemoveFileListeners()
    {
        MessageDispatcher.RemoveListener(KodMessageTypes.SELECT_FILE, OnSelectFile, immediate: true);
        MessageDispatcher.RemoveListener(KodMessageTypes.UPDATE_FILE, OnUpdateFile, immediate: true);
    }

    void OnSelectFile(IMessage message)
    {
        if (message.Data is KodFileBase file) SelectOrUpdateOneFile(file, false);
    }

    void OnUpdateFile(IMessage message)
    {
        if (message.Data is KodFileBase file) SelectOrUpdateOneFile(file, true);
    }

    void SelectOrUpdateOneFile(KodFileBase file, bool isupdate)
    {
        if (file.isFolder) return;
        var state = mStaticThings.I;
        string md5 = file.fileMd5 is { Length: 32 } m ? m : "";
        var record = new WsMediaFile
        {
            roomurl = state?.nowRoomServerUrl,
            preurl = state?.ThisKODfileUrl,
            url = KodFileService.DownloadAddress(file, UseKODRealURL, _username),
            name = file.name,
            size = file.size.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ext = (file as KodFile)?.ext ?? "",
            mtime = file.mtime.ToString(System.Globalization.CultureInfo.InvariantCulture),
            fileMd5 = md5,
            isupdate = isupdate,
        };
        MessageDispatcher.Post(nameof(VrDispMessageType.KODSelectedOneFile), this, record, 0f);
    }

    static string? Data(string key) => HotfixMessagePipe.Instance is { } pipe && IsAlive(pipe) ? pipe.GetData(key) as string : null;

    static string Text(string id) => LanguageDataBase.GetLanguageString(TextGroup, id);

    protected override void OnApplicationQuit() => NorvexVR.Caches.LocalFileCache.Close();

    protected override void OnDestroy()
    {
        RemoveFileListeners();
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
