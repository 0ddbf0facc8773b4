using System.Globalization;
using FrameWork;
using NorvexVR.Caches;
using NorvexVR.Client.Room;
using NorvexVR.Engine;
using NorvexVR.Net;

/// <summary>
/// The operator command console: runs command texts here and relays them through the room to all members,
/// the selected member or every other member ("all.", "sel.", "oth." before the command).
/// </summary>
/// <remarks>
/// A relayed command runs only when its sender is the room's admin. The admin word and its super-admin form
/// are never relayed: handing the role to the selected member goes out as an admin mark instead.
/// </remarks>
public class VROrderController : Behaviour
{
    /// <summary>The relayed-command word in field <c>a</c> of the change record.</summary>
    public const string RelayWord = "wscommitorder";

    /// <summary>The text field of the command line.</summary>
    public InputField? ordertxt;
    /// <summary>The in-app log viewer; may be absent.</summary>
    public IInAppLogViewer? reporter;

    static readonly float[] frameRates = [0f, 1f, 1.5f, 2f, 2.5f, 3f, 5f, 8f, 10f, 25f, 50f];

    // The admin word grants the role: it is blanked out of every log sink.
    static VROrderController() => LogRedaction.AddSecretSource(() => mStaticThings.I?.nowRoomAdminCMD);

    protected override void Start()
    {
        MessageDispatcher.AddListener(VrDispMessageType.CommitOrder.ToString(), OnCommitOrder, immediate: true);
        MessageDispatcher.AddListener(WsMessageType.RecieveChangeObj.ToString(), RecieveChangeObj, immediate: true);
        MessageDispatcher.AddListener(VrDispMessageType.KODGetOneVROrder.ToString(), KODGetOneVROrder, immediate: true);
        MessageDispatcher.AddListener(VrDispMessageType.Adminchanged.ToString(), OnAdminchanged, immediate: true);
        MessageDispatcher.AddListener(VrDispMessageType.VRUserLeaveChanel.ToString(), OnLeaveChanel, immediate: true);
    }

    /// <summary>The member the room server last named admin (the head of its admin answer), or none.</summary>
    public string? roomNamedAdmin;

    void OnAdminchanged(IMessage message)
    {
        if (message.Data is ConnectAvatars { sceneavatars: { Count: > 0 } members }) roomNamedAdmin = members[0]?.id;
    }

    void OnLeaveChanel(IMessage message) => roomNamedAdmin = null;

    /// <summary>The room's admin: named so by the room server, or marked admin in its member frame.</summary>
    bool IsRoomAdmin(string? id) => !string.IsNullOrEmpty(id) && (id == roomNamedAdmin || RoomAdmin.IsAdmin(id));

    /// <summary>Runs the text of the command line.</summary>
    public void CommitOrder() => CommitLongOrder(IsAlive(ordertxt) ? ordertxt!.text : "");

    void OnCommitOrder(IMessage message)
    {
        if (message.Data is string text) CommitLongOrder(text);
    }

    /// <summary>Runs a command text, relaying it first when it carries a relay prefix.</summary>
    public void CommitLongOrder(string text)
    {
        text ??= "";
        int dot = text.IndexOf('.');
        if (dot < 0)
        {
            DoCommitOrder(text);
            return;
        }
        string prefix = text[..dot];
        string order = text.Length > 4 ? text[4..] : "";
        switch (prefix)
        {
            case "all":
                if (IsAdminWordForm(order)) Refused("VROrderController_14", prefix);
                else
                {
                    CommitWsOrder(order, true);
                    DoCommitOrder(order);
                }
                break;
            case "sel":
                if (IsAdminWord(order)) HandRoleToSelected();
                else if (IsAdminWordForm(order)) Refused("VROrderController_14", prefix);
                else CommitWsOrder(order, false);
                break;
            case "oth":
                if (IsAdminWordForm(order)) Refused("VROrderController_15", prefix);
                else CommitWsOrder(order, true);
                break;
            default:
                DoCommitOrder(text);
                break;
        }
    }

    /// <summary>Runs one command text here: the admin word, its super-admin form, or a command name or number.</summary>
    public void DoCommitOrder(string morder)
    {
        morder ??= "";
        MessageDispatcher.Post(VrDispMessageType.VRGetOneOrder.ToString(), null, morder);
        mStaticThings? state = mStaticThings.I;
        if (!IsAlive(state)) return;
        if (IsAdminWord(morder))
        {
            if (!state!.WsAvatarIsReady)
            {
                InfoController.Show(Text("AvatarNotReady"), InfoColor.yellow, 3f);
                return;
            }
            InfoController.Show(Text("VROrderController_1"), InfoColor.black, 3f);
            state.sadmin = false;
            VRAdminController? admin = Admin;
            if (!state.isAdmin) admin?.CancelMyselfAdmin();
            admin?.SendMyselfAdmin();
            return;
        }
        if (IsSuperAdminWord(morder))
        {
            state!.sadmin = false;
            state.isAdmin = false;
            VRAdminController? admin = Admin;
            admin?.CancelMyselfAdmin();
            state.sadmin = true;
            admin?.SetMyselfAdmin();
            InfoController.Show(Text("VROrderController_2"), InfoColor.black, 3f);
            return;
        }
        if (TryParseOrder(morder, out VROrderName order)) DoEnumOrder(order);
    }

    /// <summary>A command name (case-sensitive) or number; anything else is no command.</summary>
    public static bool TryParseOrder(string text, out VROrderName order)
    {
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int number))
        {
            order = (VROrderName)number;
            return true;
        }
        foreach (string name in Enum.GetNames<VROrderName>())
        {
            if (name == text)
            {
                order = Enum.Parse<VROrderName>(name);
                return true;
            }
        }
        order = default;
        return false;
    }

    /// <summary>Relays a command text through the room to all members or to the selected member.</summary>
    public void CommitWsOrder(string morder, bool isall)
    {
        morder ??= "";
        if (IsAdminWordForm(morder))
        {
            Debug.LogWarning("VROrderController: the admin word is never relayed");
            return;
        }
        mStaticThings? state = mStaticThings.I;
        if (!IsAlive(state)) return;
        var relay = new WsChangeInfo { id = state!.mAvatarID, a = RelayWord, b = morder, c = isall ? "all" : "sel" };
        if (!isall)
        {
            relay.d = mStaticThings.AllStaticAvatarsDic.TryGetValue(state.NowSelectedAvararid ?? "", out WsAvatarFrame? frame)
                ? frame?.id ?? "" : "";
        }
        MessageDispatcher.Post(WsMessageType.SendChangeObj.ToString(), this, relay);
    }

    /// <summary>Relays a command (to all members when <paramref name="isother"/>, else to the selected one) and, with <paramref name="ismyself"/>, runs it here.</summary>
    public void CommitWsEnumOrder(VROrderName enumorder, bool isother, bool ismyself)
    {
        CommitWsOrder(enumorder.ToString(), isother);
        if (ismyself) DoEnumOrder(enumorder);
    }

    void RecieveChangeObj(IMessage message)
    {
        if (message.Data is not WsChangeInfo r || r.a != RelayWord) return;
        mStaticThings? state = mStaticThings.I;
        if (!IsAlive(state) || string.IsNullOrEmpty(state!.mAvatarID) || r.id == state.mAvatarID) return;
        if (r.c == "sel")
        {
            bool forMe = r.d == state.mAvatarID
                || (!string.IsNullOrEmpty(r.e) && r.e.Split(',').Contains(state.mAvatarID));
            if (!forMe) return;
        }
        else if (r.c != "all") return;
        // The record's sender must be the room's admin for anything to run here.
        if (!IsRoomAdmin(r.id))
        {
            RoomAdmin.LogRefused("operator command " + Quote(r.b), r.id);
            return;
        }
        DoCommitOrder(r.b ?? "");
    }

    /// <summary>Runs one command of the table here; the admin-only ones act only for an admin or super admin.</summary>
    public void DoEnumOrder(VROrderName morderenum)
    {
        int value = (int)morderenum;
        bool defined = Enum.IsDefined(morderenum);
        if (!defined || value is 0 or 63 || value is >= 81 and <= 86)
            InfoController.Show(Format(Text("VROrderController_13"), morderenum.ToString()), InfoColor.black, 3f);
        if (!defined) return;
        RunAction(morderenum);
        mStaticThings? state = mStaticThings.I;
        if (value is >= 81 and <= 86 && IsAlive(state) && (state!.isAdmin || state.sadmin))
            RunAdminAction(morderenum, state);
    }

    void RunAction(VROrderName order)
    {
        GameManager? hub = GameManager.instance;
        mStaticThings? state = mStaticThings.I;
        switch (order)
        {
            case VROrderName.fpson or VROrderName.fpsoff:
                if (IsAlive(hub?.showFPS)) hub!.showFPS!.isshowfps = order == VROrderName.fpson;
                break;
            case VROrderName.memon or VROrderName.memoff:
                if (IsAlive(hub?.showFPS)) hub!.showFPS!.isshowmemory = order == VROrderName.memon;
                break;
            case VROrderName.cscene:
                SingleMsg.AutoAllocate((int)MsgEnum_LoadAsset.ClearAllSceneCaches);
                break;
            case VROrderName.cfile:
                LocalFileCache.ClearAllFiles();
                break;
            case VROrderName.cavatar:
                if (AvatarManager.Live is { } avatars) avatars.ClearAllAvatarCaches();
                else OperatorTargets.Missing("avatar manager ClearAllAvatarCaches");
                break;
            case VROrderName.csystem:
                ChckAppUpdateController.I?.ClearSystemCache();
                break;
            case VROrderName.clogin:
                CallScript("CleanLoginCache");
                break;
            case VROrderName.selon or VROrderName.seloff:
                Selector("EnableLaser", order == VROrderName.selon);
                Selector("OpenLaser", order == VROrderName.selon);
                break;
            case VROrderName.selopen or VROrderName.selclose:
                Selector("OpenLaser", order == VROrderName.selopen);
                break;
            case VROrderName.placeon or VROrderName.placeoff:
                OperatorTargets.Missing("teleporter EnablePlacePort");
                break;
            case VROrderName.logout:
                CallScript("DisConnectWSRoomSocket", false);
                break;
            case VROrderName.selout:
                CallScript("KickOffUser", state?.NowSelectedAvararid);
                break;
            case VROrderName.login:
                CallScript("ReconnectWsRoomSocket");
                break;
            case >= VROrderName.q3 and <= VROrderName.q0:
                (hub?.qualitySettingController ?? VRQualitySettingController.I)?.SetQuality(VROrderName.q0 - order);
                break;
            case VROrderName.micbig or VROrderName.micsmall or VROrderName.micmax
                or VROrderName.micon or VROrderName.micoff
                or VROrderName.spemax or VROrderName.speakbig or VROrderName.speaksmall
                or VROrderName.speakon or VROrderName.speakoff
                or VROrderName.micenable or VROrderName.micdisable:
                if (GME.I is { } gme) VoiceOrder(gme, order);
                else OperatorTargets.Missing("voice " + order);
                break;
            case >= VROrderName.fps0 and <= VROrderName.fps10:
                if (IsAlive(hub?.ovrAvatarWSSender)) hub!.ovrAvatarWSSender!.SetFrameSend(frameRates[order - VROrderName.fps0]);
                break;
            case VROrderName.tipon or VROrderName.tipoff:
                VRTipController.I?.SettipEnable(order == VROrderName.tipon);
                break;
            case VROrderName.startscene:
                if (GameManager.Instance?.sceneLoader is { } startLoader) startLoader.SetNowStartScene();
                else OperatorTargets.Missing("start-scene loader SetNowStartScene");
                break;
            case VROrderName.panelon:
                MessageDispatcher.Post(VrDispMessageType.ForceSystemMenuEnable.ToString(), this, true);
                break;
            case VROrderName.paneloff:
                MessageDispatcher.Post(VrDispMessageType.ForceSystemMenuEnable.ToString(), this, false);
                VRKeyboardMenuController.I?.SetKeyboadEnabled(false);
                break;
            case VROrderName.autologin:
                Prefs.SetString("Autologin", state?.nowRoomID ?? "");
                InfoController.Show(Text("VROrderController_6"), InfoColor.black, 3f);
                break;
            case VROrderName.manlogin:
                Prefs.SetString("Autologin", "-1");
                OneParamMsg.AutoAllocate((int)MsgEnum_LoginUI.OnAutoLoginChange, false);
                InfoController.Show(Text("VROrderController_7"), InfoColor.black, 3f);
                break;
            case VROrderName.gc:
                if (GameManager.Instance?.sceneLoader is { } loader) loader.CleanCachesAndGC();
                else OperatorTargets.Missing("start-scene loader CleanCachesAndGC");
                InfoController.Show(Text("VROrderController_8") + (GC.GetTotalMemory(false) / 100000).ToString(CultureInfo.InvariantCulture),
                    InfoColor.black, 3f);
                break;
            case VROrderName.autoon or VROrderName.autooff:
                int auto = order == VROrderName.autoon ? 1 : 0;
                if (state is not null) state.AutoPlayScene = auto;
                Prefs.SetInt("AutoPlayScene", auto);
                InfoController.Show(Text(auto == 1 ? "VROrderController_9" : "VROrderController_10"), InfoColor.black, 3f);
                break;
            case >= VROrderName.level1 and <= VROrderName.level3:
                if (GameManager.Instance?.bigScreenController is { } levelled && IsAlive(levelled))
                    levelled.textruelevel = order - VROrderName.level1 + 1;
                else OperatorTargets.Missing("big screen textruelevel");
                break;
            case VROrderName.afpson or VROrderName.afpsoff:
                if (AvatarManager.Live is { } shown) shown.SetAvatarFpsEnable(order == VROrderName.afpson);
                else OperatorTargets.Missing("avatar manager SetAvatarFpsEnable");
                break;
            case VROrderName.cancel:
                MessageDispatcher.Post(VrDispMessageType.CancelAllDownload.ToString(), "", true);
                break;
            case VROrderName.cglbs or VROrderName.cglbo or VROrderName.glbson:
                if (GameManager.Instance?.glbObjectLoader is not { } glb) OperatorTargets.Missing("GLB loader " + order);
                else if (order == VROrderName.cglbs) glb.ClearGlbScene();
                else if (order == VROrderName.cglbo) glb.ClearGlbObject();
                else glb.EnableAllGlb();
                break;
            case VROrderName.cadmin:
                if (state is not null)
                {
                    state.sadmin = false;
                    state.isAdmin = false;
                }
                Admin?.CancelMyselfAdmin();
                break;
            case VROrderName.add1:
                hub?.setHeightfixController?.Add1();
                break;
            case VROrderName.min1:
                hub?.setHeightfixController?.Minus1();
                break;
            case VROrderName.add5:
                hub?.setHeightfixController?.Add5();
                break;
            case VROrderName.min5:
                hub?.setHeightfixController?.Minus5();
                break;
            case VROrderName.hreset:
                hub?.setHeightfixController?.ResetHeight();
                break;
            case VROrderName.shown or VROrderName.showv:
                MessageDispatcher.Post(VrDispMessageType.ShowNamePanel.ToString(), this, true);
                break;
            case VROrderName.hiden or VROrderName.hidev:
                MessageDispatcher.Post(VrDispMessageType.ShowNamePanel.ToString(), this, false);
                break;
            case >= VROrderName.openp and <= VROrderName.deactivep:
                VRSelfDrawLineController? pen = hub?.SelfDrawLineController;
                if (pen is null || !IsAlive(pen)) OperatorTargets.Missing("laser pen " + order);
                else if (order is VROrderName.openp or VROrderName.closep) pen.SetLaserwidthenable(order == VROrderName.openp);
                else pen.setactivepen(order == VROrderName.activep);
                break;
            case VROrderName.clearp:
                if (VRLaserPainterController.I is { } painter) painter.ClearDrwaings();
                else OperatorTargets.Missing("laser painter " + order);
                break;
            case VROrderName.pon or VROrderName.poff:
                if (IsAlive(hub?.takePhoeoController)) hub!.takePhoeoController!.SetPhotoEnable(order == VROrderName.pon);
                else OperatorTargets.Missing("photo controller " + order);
                break;
            case VROrderName.avon or VROrderName.avoff or VROrderName.avaon or VROrderName.avaoff:
                OperatorTargets.Missing("avatar manager " + order);
                break;
            case VROrderName.camt or VROrderName.camf:
                SelfEyeCameraController? eye = SelfEyeCameraController.I;
                if (eye is null) OperatorTargets.Missing("eye camera " + order);
                else if (order == VROrderName.camt) eye.SwitchToThirdCam();
                else eye.SwitchToSelfEyeCam();
                break;
            case VROrderName.dismount or VROrderName.enmount:
                OperatorTargets.Missing("controller input IsmountEnabled");
                break;
            case VROrderName.serverinputon or VROrderName.serverinputoff:
                Prefs.SetInt("ServerInputEnabled", order == VROrderName.serverinputon ? 1 : 0);
                break;
            case VROrderName.logon:
                if (reporter is not null && !reporter.IsShown)
                {
                    reporter.StopLogging = false;
                    reporter.Show();
                }
                break;
            case VROrderName.logoff:
                if (reporter is not null)
                {
                    reporter.StopLogging = true;
                    reporter.Close();
                }
                break;
        }
    }

    void RunAdminAction(VROrderName order, mStaticThings state)
    {
        switch (order)
        {
            case VROrderName.hideavatar or VROrderName.unhideavatar:
                bool send = order == VROrderName.unhideavatar;
                state.SendAvatar = send;
                MessageDispatcher.Post(WsMessageType.SendChangeAvatar.ToString(), null, null);
                InfoController.Show(Text(send ? "VROrderController_12" : "VROrderController_11"), InfoColor.black, 3f);
                break;
            case VROrderName.urpon or VROrderName.urpoff:
                state.isurp = order == VROrderName.urpon;
                MessageDispatcher.Post(VrDispMessageType.ChangePipeLine.ToString(), null, null);
                break;
            case VROrderName.scon or VROrderName.scoff:
                if (GameManager.Instance?.bigScreenController is { } grabbed && IsAlive(grabbed))
                    grabbed.BigscreenGrabEnabled(order == VROrderName.scon);
                else OperatorTargets.Missing("big screen BigscreenGrabEnabled");
                break;
        }
    }

    void KODGetOneVROrder(IMessage message)
    {
        if (message.Data is not WsMediaFile file || string.IsNullOrEmpty(file.url)) return;
        CompleteMediaFile(file);
        if (VRLoadAssetsData.CachedFileDic.ContainsKey(file.fileMd5!)) return;
        LocalFileCache.GetLocalPath(file.url, file.name!, file.fileMd5!, answer =>
        {
            if (!string.IsNullOrEmpty(answer.Error))
            {
                if (answer.Error != "cancel")
                    InfoController.Show(Format(Text("VROrderController_0"), file.name ?? "") + answer.Error, InfoColor.black, 3f);
                return;
            }
            if (file.isupdate) return;
            WebRequest.GetTxt("File://" + answer.localpath, null, read =>
            {
                if (!string.IsNullOrEmpty(read.Error))
                {
                    Debug.LogWarning("VROrderController: order file " + file.name + " could not be read: " + read.Error);
                    return;
                }
                MessageDispatcher.Post(VrDispMessageType.KODGetOneVROrderString.ToString(), this, read.txt ?? "");
            });
        }, cancancle: false);
    }

    /// <summary>Fills a drive file's missing name (from the URL path) and cache sign (from the URL).</summary>
    static void CompleteMediaFile(WsMediaFile file)
    {
        if (string.IsNullOrEmpty(file.name))
        {
            string path = Uri.TryCreate(file.url, UriKind.Absolute, out Uri? uri) ? uri.AbsolutePath : file.url!;
            file.name = Uri.UnescapeDataString(path[(path.LastIndexOf('/') + 1)..]);
        }
        if (string.IsNullOrEmpty(file.fileMd5)) file.fileMd5 = VRUtils.GetMD5(file.url!);
    }

    void HandRoleToSelected()
    {
        VRAdminController? admin = Admin;
        if (admin is null) OperatorTargets.Missing("admin controller SendSelectAdmin");
        else admin.SendSelectAdmin();
    }

    // The refusal names the typed text with the admin word masked: the line is shown and logged.
    void Refused(string id, string prefix) =>
        InfoController.Show(Format(Text(id), prefix + "." + new string('*', Math.Max(4, AdminWord?.Length ?? 0))), InfoColor.black, 3f);

    static VRAdminController? Admin => IsAlive(GameManager.instance?.adminController) ? GameManager.instance!.adminController : null;

    static string? AdminWord => mStaticThings.I?.nowRoomAdminCMD;

    /// <summary>True for the room's admin word; never while no word is set.</summary>
    static bool IsAdminWord(string text) => !string.IsNullOrEmpty(AdminWord) && text == AdminWord;

    static bool IsSuperAdminWord(string text) => !string.IsNullOrEmpty(AdminWord) && text == "s" + AdminWord;

    static bool IsAdminWordForm(string text) => IsAdminWord(text) || IsSuperAdminWord(text);

    void Selector(string method, bool on)
    {
        VRSelector? selector = GameManager.instance?.selector;
        if (IsAlive(selector)) selector!.SendMessage(method, on);
        else OperatorTargets.Missing("laser selector " + method);
    }

    static void CallScript(string function, params object?[] args)
    {
        HotfixMessagePipe? pipe = HotfixMessagePipe.Instance;
        if (IsAlive(pipe)) pipe!.CallHotfixFunction(function, args);
        else OperatorTargets.Missing("script function " + function);
    }

    static string Text(string id) => LanguageDataBase.GetLanguageString("VRController", id);

    static string Quote(string? text) => "\"" + text + "\"";

    /// <summary>Fills the one placeholder of a language text; a text without a sound placeholder gets the value appended.</summary>
    internal static string Format(string template, string value)
    {
        if (!template.Contains("{0}", StringComparison.Ordinal)) return template + value;
        try { return string.Format(CultureInfo.InvariantCulture, template, value); }
        catch (FormatException) { return template + value; }
    }

    static void VoiceOrder(GME gme, VROrderName order)
    {
        switch (order)
        {
            case VROrderName.micbig: gme.SetAddMicVolume(20); break;
            case VROrderName.micsmall: gme.SetAddMicVolume(-20); break;
            case VROrderName.micmax: gme.SetAddMicVolume(200); break;
            case VROrderName.speakbig: gme.SetAddSpeakerVolume(20); break;
            case VROrderName.speaksmall: gme.SetAddSpeakerVolume(-20); break;
            case VROrderName.spemax: gme.SetAddSpeakerVolume(200); break;
            case VROrderName.micon: gme.MultMic(false); break;
            case VROrderName.micoff: gme.MultMic(true); break;
            case VROrderName.speakon: gme.MultSpeaker(false); break;
            case VROrderName.speakoff: gme.MultSpeaker(true); break;
            case VROrderName.micenable: gme.SetMICEnabled(true); break;
            case VROrderName.micdisable: gme.SetMICEnabled(false); break;
        }
    }
}

/// <summary>The in-app log viewer the console shows and closes.</summary>
public interface IInAppLogViewer
{
    bool IsShown { get; }
    /// <summary>When set, the viewer records no further lines.</summary>
    bool StopLogging { get; set; }
    void Show();
    void Close();
}

/// <summary>Notes, once per target, a command whose component is not part of this client yet.</summary>
static class OperatorTargets
{
    static readonly HashSet<string> noted = new();

    internal static void Missing(string target)
    {
        lock (noted)
            if (!noted.Add(target)) return;
        Debug.Log("Operator command target not available: " + target);
    }
}
