using NorvexVR.Engine;

/// <summary>The user-facing texts of the current language, by group and id, from one CSV table per language.</summary>
public class LanguageDataBase : Behaviour
{
    public const string PrefKey = "NowLanguageType";
    const string NotFound = "Not find language text by group = {0} id = {1}";

    public LanguageContent[] AllLanguageContent = [];
    public ILanguageText? TestInfo;
    public Dictionary<string, Dictionary<string, Language>> AllLanguageData = [];

    static LanguageDataBase? instance;
    static LanguageType fallbackLanguage;

    /// <summary>Shows the chosen entry in every language dropdown without raising their change events (the menus install it).</summary>
    internal static Action<int>? ShowInLanguageDropdowns;

    /// <summary>The one instance; null before it is created.</summary>
    public static LanguageDataBase? Instance => IsAlive(instance) ? instance : null;

    static LanguageType NowLanguage
    {
        get => mStaticThings.I is { } s ? s.NowLanguageType : fallbackLanguage;
        set
        {
            fallbackLanguage = value;
            if (mStaticThings.I is { } s) s.NowLanguageType = value;
        }
    }

    /// <summary>The project's own tables in the read-only data folder, entry n being language n.</summary>
    public static LanguageContent[] BuiltInContent() =>
    [
        new() { languageType = LanguageType.English, DropDownName = "English", data = TextAsset.FromFile(TablePath("English")) },
        new() { languageType = LanguageType.Chinese, DropDownName = "中文", data = TextAsset.FromFile(TablePath("Chinese")) },
    ];

    internal static string TablePath(string name) => Path.Combine(Application.readOnlyDataPath, "Language", name + ".csv");

    protected override void Awake()
    {
        instance = this;
        if (AllLanguageContent is null || AllLanguageContent.Length == 0) AllLanguageContent = BuiltInContent();
        LanguageType? stored = null;
        if (Prefs.HasKey(PrefKey))
        {
            int index = Prefs.GetInt(PrefKey);
            if (index < 0 || index >= AllLanguageContent.Length)
                Debug.LogWarning($"LanguageDataBase: stored language {index} is not offered; using entry 0");
            stored = AllLanguageContent.Length == 0 ? null : AllLanguageContent[index < 0 || index >= AllLanguageContent.Length ? 0 : index].languageType;
        }
        // the run's switch, the stored choice, the locale; a language without a table gives entry 0
        if (AllLanguageContent.Length > 0)
        {
            LanguageType wanted = LanguageChoice.ForThisRun(stored);
            NowLanguage = AllLanguageContent.Any(c => c?.languageType == wanted) ? wanted : AllLanguageContent[0].languageType;
        }
        LoadTable(save: false);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>The text of (group, id) in the current language, or the not-found text.</summary>
    public static string GetLanguageString(string group, string id)
    {
        var db = Instance;
        if (db is not null && group is not null && id is not null
            && db.AllLanguageData.TryGetValue(group, out var ids) && ids.TryGetValue(id, out var row))
            return row.value;
        return string.Format(NotFound, group, id);
    }

    /// <summary>Switches to entry <paramref name="index"/> of <see cref="AllLanguageContent"/>, stores it and refreshes every label.</summary>
    public void OnLanguageChange(int index)
    {
        Debug.LogDebug("OnLanguageChange " + index);
        if (index < 0 || index >= AllLanguageContent.Length)
        {
            Debug.LogWarning($"LanguageDataBase: language {index} is not offered");
            return;
        }
        NowLanguage = AllLanguageContent[index].languageType;
        ShowInLanguageDropdowns?.Invoke(index);
        AllLanguageData.Clear();
        LoadTable(save: true);
        UILanguage.RefreshAllLanguageText();
    }

    void LoadTable(bool save)
    {
        if (AllLanguageData.Count > 0) return;
        int chosen = -1;
        List<Language> rows = [];
        for (int i = 0; i < AllLanguageContent.Length; i++)
        {
            var entry = AllLanguageContent[i];
            if (entry is null || entry.languageType != NowLanguage) continue;
            rows = entry.data is null ? [] : CsvTool.Read<Language>(entry.data, null).rows;
            chosen = i;
        }
        foreach (var row in rows)
        {
            if (!AllLanguageData.TryGetValue(row.group, out var ids)) AllLanguageData[row.group] = ids = [];
            ids.TryAdd(row.id, row);
        }
        if (save && chosen >= 0) Prefs.SetInt(PrefKey, chosen);
    }
}
