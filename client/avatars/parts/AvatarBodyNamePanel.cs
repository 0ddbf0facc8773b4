using System.Globalization;
using System.Text;
using NorvexVR.Engine;

/// <summary>
/// A member's name panel: the name as plain text, the speaking badge, and the rate at which the member's
/// frames arrive. It follows the head, is shown by the lifecycle state and can be switched by the room-wide
/// name-panel and volume-panel messages.
/// </summary>
public class AvatarBodyNamePanel : AvatarBodyPartBase
{
    /// <summary>Longest name shown; a longer one is cut.</summary>
    public const int MaxNameLength = 64;

    public float headNameHeight = 2f;
    public Vector3 panelOffset = new(0f, 0.24f, 0f);
    public Transform? headNameMarkPoint;
    public Text? nameText;
    public Image? panelbg;
    public SceneObject? speakObj;
    public Transform? trSpeakVol;
    public SetMickVolUIController? speakControl;
    public bool bInitSpeak;
    public float f_UpdateInterval = 0.5f;
    public float f_LastInterval;
    public int i_Frames;
    public float f_Fps;
    public Text? fpsText;
    public CustomAvatarDriver? avatarDriver;

    const string PanelRoot = "namerotate/Canvas/Panel";

    readonly MessageHandler onFpsEnable, onShowNamePanel, onShowVolPanel;

    public AvatarBodyNamePanel()
    {
        onFpsEnable = OnFpsEnable;
        onShowNamePanel = OnShowNamePanel;
        onShowVolPanel = OnShowVolPanel;
    }

    public override void OnCreate(CustomAvatarDriver driver)
    {
        base.OnCreate(driver);
        avatarDriver = driver;
        MessageDispatcher.AddListener("AvatarFPSEnable", onFpsEnable, immediate: true);
        MessageDispatcher.AddListener(nameof(VrDispMessageType.ShowNamePanel), onShowNamePanel, immediate: true);
        MessageDispatcher.AddListener(nameof(VrDispMessageType.ShowVolPanel), onShowVolPanel, immediate: true);
    }

    public override void InitBodyPart(Transform? trroot, Transform? defaulttrans, AvatarBodyType parenttype)
    {
        base.InitBodyPart(trroot, defaulttrans, parenttype);
        if (thisTrans is null)
            return;
        Transform panel = thisTrans;
        switch (parenttype)
        {
            case AvatarBodyType.HalfBody:
                panel.localPosition = panelOffset + new Vector3(0f, 1.4f, 0f);
                break;
            case AvatarBodyType.FullBody:
                if (EngineObject.IsAlive(defaultTrans))
                    panel.localPosition = defaultTrans!.localPosition + panelOffset;
                break;
            default:
                panel.sceneObject.SetActive(false);
                break;
        }
        CustomAvatarConfiger? configer = driver?.GetCustomAvatarConfier();
        nameText = EngineObject.IsAlive(configer?.namePanelText) ? configer!.namePanelText
            : panel.Find(PanelRoot + "/Button/Text")?.GetComponent<Text>();
        mStaticThings? things = mStaticThings.I;
        // The own panel cannot be pointed at.
        if (driver is not null && driver.GetAvatarId() is { } id && id == things?.mAvatarID)
            foreach (BoxCollider box in panel.GetComponentsInChildren<BoxCollider>())
                box.enabled = false;
        SetName(driver?.GetAvatarName());
        speakObj = EngineObject.IsAlive(configer?.namePanelSpeak) ? configer!.namePanelSpeak
            : panel.Find(PanelRoot + "/speak")?.sceneObject;
        if (speakObj is not null)
        {
            panelbg = speakObj.transform.parent?.GetComponent<Image>();
            trSpeakVol = speakObj.transform.Find("volparent");
            trSpeakVol?.sceneObject.SetActive(things?.showvol ?? true);
        }
        // The rate text sits in its own holder, which the frame-rate switch shows or hides.
        fpsText = EngineObject.IsAlive(configer?.fpsText) ? configer!.fpsText
            : panel.Find(PanelRoot + "/FPS/")?.GetComponentInChildren<Text>(true);
        f_LastInterval = Time.realtimeSinceStartup;
        i_Frames = 0;
        if (speakObj is not null)
        {
            speakObj.SetActive(parenttype != AvatarBodyType.VirtualBody);
            speakControl = speakObj.GetComponent<SetMickVolUIController>();
            if (speakControl is not null)
                speakControl.id = driver?.GetAvatarId();
        }
        // State changes show it.
        panel.sceneObject.SetActive(false);
    }

    public override bool OnFrameDataUpdate()
    {
        bool pass = base.OnFrameDataUpdate();
        CalculateFps();
        if (!pass)
            return false;
        UpdateNamepanelPos();
        if (EngineObject.IsAlive(speakControl))
        {
            if (!bInitSpeak)
            {
                bInitSpeak = true;
                speakControl!.Init();
            }
            if (driver!.GetAvatarFrameData() is { } frame)
                speakControl!.setvol(frame.vol);
        }
        return true;
    }

    /// <summary>Counts received frames; every half second the rate is shown without decimals.</summary>
    public void CalculateFps()
    {
        i_Frames++;
        float now = Time.realtimeSinceStartup;
        if (!(now > f_LastInterval + f_UpdateInterval))
            return;
        f_Fps = i_Frames / (now - f_LastInterval);
        i_Frames = 0;
        f_LastInterval = now;
        if (EngineObject.IsAlive(fpsText))
            fpsText!.text = WholeText(f_Fps);
    }

    // The rate as "F0" text. It is shown twice a second, so the texts of the whole rates below 1000 are all made up
    // front: made on first showing, a rate the room had not reached before would cost a string in a steady frame.
    static string WholeText(float value)
    {
        Span<char> text = stackalloc char[32];
        if (!value.TryFormat(text, out int length, "F0", CultureInfo.InvariantCulture))
            return value.ToString("F0", CultureInfo.InvariantCulture);
        text = text[..length];
        if (text[0] == '-' || !int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int whole) || whole >= wholeTexts.Length)
            return new string(text);
        return wholeTexts[whole];
    }

    static readonly string[] wholeTexts = WholeTexts(1000);

    static string[] WholeTexts(int count)
    {
        var texts = new string[count];
        for (int i = 0; i < count; i++)
            texts[i] = i.ToString(CultureInfo.InvariantCulture);
        return texts;
    }

    /// <summary>The rate text the panel shows for <paramref name="rate"/> frames a second.</summary>
    internal static string RateText(float rate) => WholeText(rate);

    public override bool CheckBodyVisible()
    {
        if (driver is null || driver.IsForceHideNamePanel() || mStaticThings.I is not { shownamepanel: true })
            return false;
        AvatarStateType current = driver.GetCurrentStateType();
        if (current is AvatarStateType.ModelShow or AvatarStateType.PaperShow)
            return true;
        return current == AvatarStateType.WithoutBody
            && driver.GetForwardStateType() is AvatarStateType.ModelShow or AvatarStateType.PaperShow;
    }

    /// <summary>Places the panel over the head: blended while shown, set directly while hidden.</summary>
    public void UpdateNamepanelPos()
    {
        if (driver is null || thisTrans is null || driver.GetAvatarFrameData()?.cp is not { } pose)
            return;
        Transform panel = thisTrans;
        bool animated = driver.CheckAvatarActionUseAnimation();
        if (CheckBodyVisible())
        {
            // An animated full body carries the panel on its head mark instead (late tick).
            if (!(driver.GetCurrentStateType() >= AvatarStateType.ModelShow && animated))
                BlendLocalPosition(panel, new Vector3(pose.hp.x, headNameHeight, pose.hp.z));
        }
        else if (parentBodyType == AvatarBodyType.HalfBody)
        {
            panel.localPosition = pose.hp + panelOffset;
        }
        else if (!animated)
        {
            if (!CheckAvatarDefaultPose())
                panel.localPosition = pose.hp + panelOffset;
            else if (EngineObject.IsAlive(defaultTrans))
                panel.localPosition = defaultTrans!.localPosition + panelOffset;
        }
    }

    public override void OnAvatarStateChange(AvatarStateType oldtype)
    {
        ShowBodyPart();
        UpdateNamepanelPos();
    }

    public override void OnAvatarChange(WsAvatarFrame framedata)
    {
        if (framedata is null)
            return;
        Color color = AvatarGeneralTools.GetLaserPenColor(framedata.cl);
        if (EngineObject.IsAlive(panelbg))
            panelbg!.color = new Color(color.r, color.g, color.b, 0f);
        SetName(framedata.name);
    }

    public override void LateTick()
    {
        if (parentBodyType != AvatarBodyType.FullBody || thisTrans is null || driver is null || !driver.CheckAvatarActionUseAnimation())
            return;
        if (!EngineObject.IsAlive(headNameMarkPoint) || !headNameMarkPoint!.sceneObject.activeInHierarchy)
        {
            thisTrans.localPosition = new Vector3(0f, headNameHeight, 0f);
            return;
        }
        Transform? root = driver.mTransform;
        Vector3 up = EngineObject.IsAlive(root) ? root!.up : Vector3.up;
        thisTrans.position = headNameMarkPoint.position + 0.4f * driver.transform.lossyScale.x * up;
    }

    public override void OnPartDestroy(bool destroymodel)
    {
        MessageDispatcher.RemoveListener("AvatarFPSEnable", onFpsEnable, immediate: true);
        MessageDispatcher.RemoveListener(nameof(VrDispMessageType.ShowNamePanel), onShowNamePanel, immediate: true);
        MessageDispatcher.RemoveListener(nameof(VrDispMessageType.ShowVolPanel), onShowVolPanel, immediate: true);
    }

    public void SetNamePanelOffset(float x, float y, float z) => panelOffset = new Vector3(x, y, z);

    public void SetHeadNameMarkPoint(Transform? trans) => headNameMarkPoint = trans;

    /// <summary>False for a colour too light to read on the panel (red, green and blue all above 0.8).</summary>
    public static bool CheckNameColorEnable(float r, float g, float b, float a) => !(r > 0.8f && g > 0.8f && b > 0.8f);

    /// <summary>
    /// A member's name as it may be shown: markup is not read (the widget shows plain text), line breaks and
    /// other control characters become spaces, and the name is cut at <see cref="MaxNameLength"/> characters.
    /// </summary>
    public static string PlainName(string? name)
    {
        if (string.IsNullOrEmpty(name))
            return "";
        // Most names need no change; they are shown again with every member list.
        if (name.Length <= MaxNameLength && !char.IsHighSurrogate(name[^1]) && !HasControl(name))
            return name;
        var sb = new StringBuilder(Math.Min(name.Length, MaxNameLength));
        foreach (char c in name)
        {
            if (sb.Length >= MaxNameLength)
                break;
            sb.Append(char.IsControl(c) ? ' ' : c);
        }
        // A cut must not leave half of a surrogate pair.
        if (sb.Length > 0 && char.IsHighSurrogate(sb[^1]))
            sb.Length--;
        return sb.ToString();
    }

    // A plain loop: the span range searches make objects for char, and this runs for every member with every member list.
    static bool HasControl(string name)
    {
        foreach (char c in name)
        {
            if (char.IsControl(c))
                return true;
        }
        return false;
    }

    void SetName(string? name)
    {
        if (!EngineObject.IsAlive(nameText))
            return;
        nameText!.supportRichText = false;
        string plain = PlainName(name);
        if (nameText.text != plain)
            nameText.text = plain;
    }

    void OnFpsEnable(IMessage message)
    {
        if (message.Data is bool on && EngineObject.IsAlive(fpsText) && fpsText!.transform.parent is { } holder)
            holder.sceneObject.SetActive(on);
    }

    void OnShowNamePanel(IMessage message)
    {
        if (message.Data is not bool show || mStaticThings.I is not { } things)
            return;
        things.shownamepanel = show;
        if (parentBodyType == AvatarBodyType.VirtualBody || !EngineObject.IsAlive(thisTrans) || driver is null)
            return;
        if (driver.GetAvatarId() != things.mAvatarID || things.bThirdPersonMode)
            thisTrans!.sceneObject.SetActive(show);
    }

    void OnShowVolPanel(IMessage message)
    {
        if (message.Data is not bool show || mStaticThings.I is not { } things)
            return;
        things.showvol = show;
        if (parentBodyType != AvatarBodyType.VirtualBody && EngineObject.IsAlive(trSpeakVol))
            trSpeakVol!.sceneObject.SetActive(show);
    }
}
