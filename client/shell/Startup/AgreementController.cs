using NorvexVR.Engine;

/// <summary>
/// The user agreement of the first scene. On Android and iOS the agreement must be accepted (stored as
/// "agreement") before the configuration load starts; refusing quits. Elsewhere it is recorded at once.
/// </summary>
/// <remarks>
/// The panel's buttons and drop-down call <see cref="OnClickAgree"/>, <see cref="OnClickRefuse"/> and
/// <see cref="OnDropdownValueChanged"/>; the scroll content's height is published in <see cref="contentHeight"/>.
/// </remarks>
public class AgreementController : Behaviour
{
    public const string AgreementKey = "agreement";
    public const string LanguageKey = "NowLanguageType";
    const float ChineseHeight = 6750f, EnglishHeight = 8000f;

    public SceneObject? agreementPanel;
    /// <summary>The scrolling content of the agreement text.</summary>
    public Transform? content;
    public SceneObject? TxtUserAgreement_CH;
    public SceneObject? TxtUserAgreement_EN;
    public SceneObject? Parts_EN;
    public SceneObject? Parts_CH;
    /// <summary>This build runs on a cloud-render host: no agreement is asked.</summary>
    public bool isClouderRender;
    /// <summary>Height the scroll content takes for the page shown.</summary>
    public float contentHeight;

    bool buttonsActive;
    bool accepted;

    protected override void Start()
    {
        // the run's switch, else the stored choice, else the locale; only a choice made on the page is stored
        int? stored = Prefs.HasKey(LanguageKey) ? Prefs.GetInt(LanguageKey) : null;
        LanguageType? run = LanguageChoice.FromCommandLine(Application.GetCommandLineArgs());
        ShowPage(run is { } chosen ? PageOf(chosen) : stored ?? PageOf(LanguageChoice.FromLocale(Environment.GetEnvironmentVariable)));
        if (!isClouderRender && Application.isMobilePlatform)
        {
            if (Prefs.GetString(AgreementKey, "") == "true") StartLoad();
            else agreementPanel?.SetActive(true);
            buttonsActive = true;
            return;
        }
        Prefs.SetString(AgreementKey, "true");
        StartLoad();
    }

    /// <summary>Accept: starts the configuration load and stores the agreement (the first press only).</summary>
    public void OnClickAgree()
    {
        if (!buttonsActive || accepted) return;
        accepted = true;
        StartLoad();
        Prefs.SetString(AgreementKey, "true");
    }

    /// <summary>Refuse: quits; nothing is stored.</summary>
    public void OnClickRefuse()
    {
        if (buttonsActive) Application.Quit();
    }

    /// <summary>The language drop-down changed: entry 0 English, entry 1 Chinese.</summary>
    public void OnDropdownValueChanged(int index)
    {
        if (buttonsActive) OnLanguageChange(index);
    }

    /// <summary>Shows the page of one language (0 English, 1 Chinese), scrolls it to the top and stores the choice; other indexes do nothing.</summary>
    public void OnLanguageChange(int index)
    {
        if (!ShowPage(index)) return;
        Prefs.SetInt(LanguageKey, index);
    }

    static int PageOf(LanguageType language) => language == LanguageType.Chinese ? 1 : 0;

    bool ShowPage(int index)
    {
        if (index is not (0 or 1)) return false;
        bool chinese = index == 1;
        Parts_CH?.SetActive(chinese);
        TxtUserAgreement_CH?.SetActive(chinese);
        Parts_EN?.SetActive(!chinese);
        TxtUserAgreement_EN?.SetActive(!chinese);
        contentHeight = chinese ? ChineseHeight : EnglishHeight;
        if (content is not null) content.localPosition = Vector3.zero;
        return true;
    }

    static void StartLoad()
    {
        AppConfigLoad? loader = AppConfigLoad.instance;
        if (EngineObject.IsAlive(loader)) loader!.LoadSdkLoginConfig();
    }
}
