/*
 * Fills a panel's labels with texts looked up by group name and list position. Awake enters the
 * panel in the shared iLanguages list, Start fills it once, and LanguageDataBase.OnLanguageChange
 * refreshes the listed panels after loading another table. OnDestroy takes the panel out again.
 */
using NorvexVR.Engine;

/// <summary>A panel whose labels take their texts from <see cref="LanguageDataBase"/> by position.</summary>
public class UILanguage : Behaviour
{
    public string LanguageGroup = "";
    public List<ILanguageText?> Lan_Texts = [];
    public List<ILanguageText?> Lan_TextMeshs = [];
    public List<ILanguageDropdown?> Lan_Dropdown = [];

    public static List<UILanguage> iLanguages = [];

    protected override void Awake()
    {
        if (!iLanguages.Contains(this)) iLanguages.Add(this);
    }

    protected override void Start() => RefreshLanguageText();

    protected override void OnDestroy() => iLanguages.Remove(this);

    /// <summary>Sets every text of this panel anew.</summary>
    public void RefreshLanguageText()
    {
        // A missing label is skipped but keeps its number, so the ids of later labels do not
        // shift.
        for (int n = 0; n < Lan_Texts.Count; n++)
            if (Exists(Lan_Texts[n])) Lan_Texts[n]!.text = LanguageDataBase.GetLanguageString(LanguageGroup, Id(n));
        for (int n = 0; n < Lan_TextMeshs.Count; n++)
            if (Exists(Lan_TextMeshs[n])) Lan_TextMeshs[n]!.text = LanguageDataBase.GetLanguageString(LanguageGroup + "_MeshPro", Id(n));
        for (int n = 0; n < Lan_Dropdown.Count; n++)
        {
            var dropdown = Lan_Dropdown[n];
            if (!Exists(dropdown)) continue;
            // With the group "Menu", option 1 of dropdown 2 is row "1" of group "Menu_Dropdown_2".
            string g = LanguageGroup + "_Dropdown_" + Id(n);
            // The caption shows option 0 whichever option is selected.
            if (Exists(dropdown!.captionText)) dropdown.captionText!.text = LanguageDataBase.GetLanguageString(g, "0");
            for (int j = 0; j < dropdown.optionCount; j++) dropdown.SetOptionText(j, LanguageDataBase.GetLanguageString(g, Id(j)));
        }
    }

    /// <summary>Refreshes every live panel, in order of creation.</summary>
    public static void RefreshAllLanguageText()
    {
        // Looping over a copy lets panels join or leave the list during a refresh.
        foreach (var panel in iLanguages.ToArray())
            if (IsAlive(panel)) panel.RefreshLanguageText();
    }

    static string Id(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// A destroyed engine object can still be a non-null reference, so it needs the extra IsAlive
    /// test.
    /// </summary>
    static bool Exists(object? widget) => widget is not null && (widget is not EngineObject o || IsAlive(o));
}
