using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using NorvexVR.Engine;
using NorvexVR.Net;

namespace Cloud_Render;

public partial class CloudRenderManager
{
    public const string HandBuiltOtherDeviceLogin = "{\"messageId\": 20}";

    /// <summary>Sends a plain message with empty content; nothing without a provider.</summary>
    public void SendMsg(uint msgid) => SendMsg(msgid, "");

    /// <summary>Sends a plain message {id, content}; nothing without a provider.</summary>
    public void SendMsg(uint msgid, string content)
    {
        if (cloudRender is null) return;
        SendMsg(CloudRenderJson.Write(new SendMessageData { messageId = msgid, content = content ?? "" }));
    }

    /// <summary>Sends a ready JSON text unchanged; nothing without a provider.</summary>
    public void SendMsg(string json)
    {
        if (cloudRender is null) return;
        Debug.Log(SendLogPrefix + json);
        cloudRender.SendMsg(json);
    }

    void Send(object record) => SendMsg(CloudRenderJson.Write(record));

    /// <summary>Asks the viewer to open <paramref name="url"/> (12).</summary>
    public void OpenUrl_CR(string url)
    {
        openUrlCR.messageId = (int)CR_MsgEnum.OpenURL;
        openUrlCR.url = url;
        Send(openUrlCR);
    }

    /// <summary>Tells the viewer the room was left: 13 with the exit data when forced, else 20 (another device logged in).</summary>
    public void HandleExitRoom(bool force, bool bCRSendLogoutMsg)
    {
        if (!bCRSendLogoutMsg) return;
        cloudRenderExitRoomData.messageId = (int)CR_MsgEnum.ExitRoom;
        if (force) Send(cloudRenderExitRoomData);
        else SendMsg(HandBuiltOtherDeviceLogin);
    }

    /// <summary>The members' voice volumes (6) every half second of fixed steps, once logged in.</summary>
    public void Send3DMicVol()
    {
        if (IsUseAppAgora || !bSendMicVol) return;
        CR_TimeCount += Time.fixedDeltaTime;
        if (CR_TimeCount < ReportSeconds) return;
        PrepareReport(CR_MsgEnum.MicPlayerPos);
        if (AvatarManager.instance is { } avatars && IsAlive(avatars))
            foreach (var (id, driver) in avatars.allAvatarDriver)
            {
                if (!IsAlive(driver)) continue;
                int vol = driver.Get3DMicVol();
                if (vol < 0) continue;
                cR_3DMicData.playersData!.Add(new CR_3DMicContentData { uid = ExtralUtils.ToLong(id), vol = vol });
            }
        Send(cR_3DMicData);
        CR_TimeCount = 0f;
    }

    /// <summary>The room's members (33) once the room server accepted the connection.</summary>
    public void ServerConenectSendInfo()
    {
        if (IsUseAppAgora) return;
        PrepareReport(CR_MsgEnum.OnServerConnectReturn);
        foreach (string id in mStaticThings.AllStaticAvatarsDic.Keys)
            cR_3DMicData.playersData!.Add(new CR_3DMicContentData { uid = ExtralUtils.ToLong(id), vol = 0 });
        Send(cR_3DMicData);
    }

    void PrepareReport(CR_MsgEnum id)
    {
        cR_3DMicData.playersData ??= new List<CR_3DMicContentData>();
        cR_3DMicData.screenData ??= new CR_3DMicContentData();
        cR_3DMicData.playersData.Clear();
        cR_3DMicData.messageId = (int)id;
    }

    void RegisterListeners()
    {
        Listen(SceneAssetLoadEnd, OnSceneLoadEnd);
        Listen(nameof(CloudRenderMessageType.CloudRender_SetExitData), OnSetExitData);
        Listen(nameof(CloudRenderMessageType.CloudRender_JumpToMiniProgram), OnJumpToMiniProgram);
        Listen(nameof(CloudRenderMessageType.CloudRender_SetOpenOrCloseJoystick),
            m => SendMsg((uint)(m.Data is true ? CR_MsgEnum.OpenCharacterCtrl : CR_MsgEnum.CloseCharacterCtrl)));
        Listen(nameof(VrDispMessageType.RoomConnected), _ => Timers.doOnce(10, ShowRoomMicButtons));
        Listen("OpenBigScreenWeb", OnOpenWeb);
        Listen("CloseBigScreenWeb", OnCloseWeb);
        Listen("SendMsgToWebview", OnWebviewMessage);
        Listen(nameof(VrDispMessageType.InputFildClicked), OnInputFieldClicked);
        Listen("VRVoiceSetMicMultEvent", m =>
        {
            if (!IsUseAppAgora) SendMsg((uint)(m.Data is true ? CR_MsgEnum.CloseMicState : CR_MsgEnum.OpenMicState));
        });
        Listen(nameof(VrDispMessageType.VRDoRecieveConnection), OnRoomAnswer);
        Listen(nameof(VrDispMessageType.VRUserLeaveChanel), _ =>
        {
            screenid = "";
            isscreenon = false;
        });
        Listen("ConnectVoiceExRoom", OnExtraVoiceRoom);
        Listen("CloundRequestUserPhone", _ => MessageDispatcher.Post("CloundResponseUserPhone", this, userPhone, 0f));
    }

    void Listen(string name, MessageHandler handler)
    {
        MessageDispatcher.AddListener(name, handler, immediate: true);
        listeners.Add((name, handler));
    }

    void OnSetExitData(IMessage message)
    {
        cloudRenderExitRoomData.jsonStr = "";
        if (message.Data is not string { Length: > 0 } text) return;
        cloudRenderExitRoomData.jsonStr = text;
        LeaveRoom();
    }

    void OnJumpToMiniProgram(IMessage message)
    {
        cloudRenderExitRoomData.jsonStr = "";
        if (message.Data is not string { Length: > 0 } text) return;
        cloudRenderExitRoomData.jsonStr = text;
        cloudRenderExitRoomData.messageId = (int)CR_MsgEnum.JumpToMiniProgram;
        Send(cloudRenderExitRoomData);
    }

    void ShowRoomMicButtons()
    {
        if (ScriptData("RoomInPanel") is not SceneObject panel || !IsAlive(panel)) return;
        bool show = !IsHideMic;
        foreach (string child in new[] { "Mic", "room" })
            if (panel.transform.Find(child) is { } t) t.sceneObject.SetActive(show);
    }

    /// <summary>A web-view message (35): an action and its content.</summary>
    void SendWebview(string action, JToken content)
    {
        var message = new JObject { ["messageId"] = (int)CR_MsgEnum.WebviewSendMsg, ["action"] = action, ["content"] = content };
        SendMsg(message.ToString(Formatting.None));
    }

    /// <summary>A size as the viewer's share of the 1920 x 1080 screen, at most "100%".</summary>
    public static string SharePercent(int size, float full)
    {
        float f = Math.Min(size / full, 1f);
        // float, not double: 0.57 as a double times 100 is 56.99999999999999
        float rounded = float.Parse(f.ToString("#0.00", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
        return (rounded * 100f).ToString(CultureInfo.InvariantCulture) + "%";
    }

    void OnOpenWeb(IMessage message)
    {
        if (mStaticThings.I is not { isCloudRender: true } || message.Data is not WebViewParamterData d) return;
        SendWebview("open", new JObject
        {
            ["url"] = d.url,
            ["width"] = SharePercent(d.width, 1920f),
            ["height"] = SharePercent(d.height, 1080f),
            ["showtoolbar"] = d.showtoolbar,
        });
    }

    void OnCloseWeb(IMessage message)
    {
        if (mStaticThings.I is not { isCloudRender: true }) return;
        Debug.Log("WebviewSendMsg   CloseBigScreenWeb");
        SendWebview("close", message.Data?.ToString() ?? "");
    }

    void OnWebviewMessage(IMessage message)
    {
        if (mStaticThings.I is not { isCloudRender: true }) return;
        Debug.Log("WebviewSendMsg   SendMsgToWebview");
        JObject? tree;
        try { tree = CloudRenderJson.Parse(message.Data as string ?? "") as JObject; }
        catch (JsonException) { tree = null; }
        if (tree is null) return;
        string action = tree["action"] is { Type: not JTokenType.Null } ? Text(tree, "action") : "custom";
        JToken content = tree["content"] is { Type: not JTokenType.Null } c ? c.DeepClone() : "无内容";
        SendWebview(action, content);
    }

    void OnInputFieldClicked(IMessage message)
    {
        if (message.Sender is not InputField field || !IsAlive(field)) return;
        CloudRenderPlatform platform = Platform;
        bool mobile = mStaticThings.I?.isCloudRenderMobile == true;
        if (!mobile && platform is not (CloudRenderPlatform.threeDCat or CloudRenderPlatform.PingXingYun or CloudRenderPlatform.ByteDancePhone)) return;
        nowClickInputField = field;
        SendMsg((uint)CR_MsgEnum.StartInput, field.text ?? "");
        if (platform != CloudRenderPlatform.ByteDancePhone) return;
        if (endEditHandler is not null && IsAlive(endEditField)) endEditField!.onEndEdit.RemoveListener(endEditHandler);
        endEditHandler = text => SendMsg((uint)CR_MsgEnum.RecInputText, text ?? "");
        endEditField = field;
        field.onEndEdit.AddListener(endEditHandler);
    }

    void OnExtraVoiceRoom(IMessage message)
    {
        if (IsUseAppAgora || mStaticThings.I is not { } things) return;
        if (things.nowRoomVoiceType is not ("2" or "5")) return;
        Send(new CR_WebglVoiceInfo
        {
            messageId = (int)CR_MsgEnum.AudioSpaceChange,
            channelName = things.nowRoomGMEroomID + (message.Data as string ?? ""),
            version = VRSetVersionController.nowVersion,
        });
    }

    void OnRoomAnswer(IMessage message)
    {
        if (IsUseAppAgora || message.Data is not ConnectAvatars answer || mStaticThings.I is not { } things) return;
        if (things.nowRoomSettings.TryGetValue("vr_screenusers", out string? users))
            screenusers.AddRange(users.Split(','));
        string? p = answer.chdata is { } ch && ch.TryGetValue("vr_screenshare", out string? own) ? own
            : things.nowRoomSettings.TryGetValue("vr_screenshare", out string? room) ? room : null;
        if (p is null) return;
        if (things.GetSortNumber(things.mAvatarID ?? "") == 0)
            MessageDispatcher.Post(nameof(WsMessageType.SendSaveData), "", new VRSaveRoomData { sall = false, key = "vr_screenshare", value = p }, 0f);
        string[] parts = p.Split(',');
        if (parts.Length == 5)
        {
            screenid = parts[3];
            if (!screenusers.Contains(screenid)) screenusers.Add(screenid);
            if (int.TryParse(parts[4], NumberStyles.Integer, CultureInfo.InvariantCulture, out int range)) screenrange = range;
            InfoController.Show("ScreenReady", InfoColor.black, 3f);
        }
        else
        {
            screenid = "";
            isscreenon = false;
        }
    }

    /// <summary>Shows the full-screen click mask over the main canvas, made on first use.</summary>
    public void ShowClickMask()
    {
        if (!IsAlive(clickMask))
        {
            clickMask = ClickMaskTemplate.Create();
            Transform parent = MainCanvas();
            clickMask.transform.SetParent(parent, false);
            clickMask.transform.localPosition = Vector3.zero;
            var rect = clickMask.GetComponent<RectTransform>()!;
            rect.anchorMin = Vector2.zero;
            rect.anchorMax = Vector2.one;
            rect.anchoredPosition = Vector2.zero;
            rect.sizeDelta = Vector2.zero;
            clickMask.transform.localScale = Vector3.one;
            clickMask.GetComponent<Button>()!.onClick.AddListener(OnClickMask);
        }
        ApplyCover();
        if (clickMask!.transform.Find(ClickMaskTemplate.RawImageName) is { } raw)
            raw.localScale = Vector3.one * (mStaticThings.I?.isCloudRenderMobile == true ? 0.7f : 1f);
        clickMask.SetActive(true);
    }

    void OnClickMask()
    {
        if (!SceneLoaded) return;
        MessageDispatcher.Post("ShowThirdPersonJumpBtn", this, true, 0f);
        Debug.Log("ClickMask  显示摇杆");
    }

    void ApplyCover()
    {
        if (!IsAlive(clickMask) || coverTex is null) return;
        if (clickMask!.transform.Find(ClickMaskTemplate.CoverImageName) is not { } cover) return;
        if (cover.GetComponent<RawImage>() is { } image) image.texture = coverTex;
        cover.sceneObject.SetActive(true);
    }

    // The scripts' main canvas; without one the mask gets an overlay canvas of its own.
    Transform MainCanvas()
    {
        switch (ScriptData("CanvasMain"))
        {
            case Canvas c when IsAlive(c): return c.transform;
            case SceneObject o when IsAlive(o): return o.transform;
            case Transform t when IsAlive(t): return t;
        }
        Canvas own = UIBuilder.CreateCanvas("CloudRenderCanvas");
        own.sortingOrder = 90;
        KeepAcrossSceneLoads(own.sceneObject);
        return own.transform;
    }

    /// <summary>Fetches the cover picture; only http and https addresses, never a local file.</summary>
    void FetchCover(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) || uri.Scheme is not ("http" or "https"))
        {
            Debug.LogWarning("Cloud render cover picture refused: only http and https addresses are fetched");
            return;
        }
        WebRequest.GetImg(url, response =>
        {
            if (!string.IsNullOrEmpty(response.Error) || response.img is null) return;
            coverTex = response.img;
            ApplyCover();
        });
    }
}
