using NorvexVR.Engine;

/// <summary>The agreement text: its link 0 opens the terms, link 1 the privacy notice, by pointer or laser click.</summary>
public class TextPointClick : Behaviour, IPointerClickHandler
{
    public Button? terms;
    public Button? privacy;

    protected override void Start()
    {
        if (GetComponent<BoxCollider>() is { } box) box.enabled = true;
        MessageDispatcher.AddListener(VRPointObjEventType.VRPointClick.ToString(), OnLaserClick, immediate: true);
    }

    protected override void OnDestroy() =>
        MessageDispatcher.RemoveListener(VRPointObjEventType.VRPointClick.ToString(), OnLaserClick, immediate: true);

    public void OnPointerClick(PointerEventData eventData) => ClickAt(eventData.position);

    void OnLaserClick(IMessage message)
    {
        Transform? laser = mStaticThings.I?.LaserPoint;
        if (IsAlive(laser)) ClickAt(new Vector2(laser!.position.x, laser.position.y));
    }

    /// <summary>Runs the click of the link under the screen position, if it is link 0 or 1.</summary>
    public void ClickAt(Vector2 position)
    {
        if (!sceneObject.activeInHierarchy || GetComponent<Text>() is not { } text) return;
        switch (text.FindLinkAt(position, null))
        {
            case 0: terms?.onClick.Invoke(); break;
            case 1: privacy?.onClick.Invoke(); break;
        }
    }
}

/// <summary>A marquee for a text wider than its mask: the text runs left and starts again; a copy follows it.</summary>
public class TestAutoRoll : Behaviour
{
    public bool isroll;

    protected override void Start()
    {
        if (GetComponent<RectTransform>() is { } rect) rect.anchoredPosition = Vector2.zero;
        if (transform.childCount > 0) transform.GetChild(0).sceneObject.SetActive(false);
    }

    public void OnPointerEnter() => isroll = true;

    public void OnPointerExit() => isroll = false;

    protected override void Update()
    {
        Text? text = GetComponent<Text>();
        RectTransform? rect = GetComponent<RectTransform>();
        RectTransform? mask = transform.parent?.GetComponent<RectTransform>();
        if (text is null || rect is null || mask is null) return;
        float width = text.preferredWidth;
        if (width <= mask.rect.width) return;
        if (transform.childCount > 0 && transform.GetChild(0).GetComponent<Text>() is { } copy)
        {
            copy.sceneObject.SetActive(true);
            copy.text = text.text;
        }
        transform.position -= transform.right;
        if (mask.transform.InverseTransformPoint(transform.position).magnitude > width + mask.rect.width / 2f)
            rect.anchoredPosition = Vector2.zero;
    }
}

/// <summary>A log bubble that fits its text: 60 wider and 15 taller than the text on child 0.</summary>
public class LogWFit : Behaviour
{
    protected override void Update()
    {
        RectTransform? own = GetComponent<RectTransform>();
        RectTransform? text = transform.childCount > 0 ? transform.GetChild(0).GetComponent<RectTransform>() : null;
        if (own is null || text is null) return;
        own.sizeDelta = new Vector2(text.rect.width + 60f, text.rect.height + 15f);
    }
}

/// <summary>Scales the loading canvas for the device: 0.73, or 1 for cloud-render phone and mini-program viewers.</summary>
public class ChangeIconSize : Behaviour
{
    public SceneObject? loadCanvas;

    protected override void Start()
    {
        mStaticThings? state = mStaticThings.I;
        if (!IsAlive(state) || !IsAlive(loadCanvas)) return;
        float scale = state!.isCloudRenderMiniProgram || state.isCloudRenderMobile ? 1f : 0.73f;
        loadCanvas!.transform.localScale = new Vector3(scale, scale, scale);
    }
}

/// <summary>The long-lived UI helper: language dropdowns and text-field clicks for the on-screen keyboard.</summary>
public class GUIManager : Behaviour
{
    public static GUIManager? Instance;
    public List<Dropdown?> languageDropdowns = new();

    protected override void Awake()
    {
        Instance = this;
        KeepAcrossSceneLoads(sceneObject);
        FillLanguageDropdowns();
        if (VRPublishSettingController.I?.publishNetworkState == NetworkState.Cloud_Render)
            OperatorTargets.Missing("cloud-render manager");
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(Instance, this)) return;
        Instance = null;
    }

    void FillLanguageDropdowns()
    {
        LanguageDataBase? db = LanguageDataBase.Instance;
        if (db is null) return;
        List<string> names = db.AllLanguageContent.Where(c => c?.data is not null).Select(c => c.DropDownName ?? "").ToList();
        foreach (Dropdown? dropdown in languageDropdowns)
        {
            if (!IsAlive(dropdown)) continue;
            dropdown!.ClearOptions();
            dropdown.AddOptions(names);
        }
    }

    /// <summary>A text field was clicked: the on-screen keyboard takes it.</summary>
    public void InputFieldClick(InputField fd)
    {
        if (fd is null) return;
        MessageDispatcher.Post(VrDispMessageType.InputFildClicked.ToString(), fd, fd.text);
    }

    /// <summary>Shows the language in every dropdown without raising their change events.</summary>
    public void SetLanguageDropdowns(int value)
    {
        foreach (Dropdown? dropdown in languageDropdowns)
            if (IsAlive(dropdown)) dropdown!.SetValueWithoutNotify(value);
    }
}
