/*
 * Checks the text tables and the panels that show them. LanguageDataBase loads the table chosen by
 * the index in Prefs and answers lookups by group and id; UILanguage panels enter the static
 * iLanguages list, fill their labels from those lookups and are refreshed through the list by
 * OnLanguageChange. Dispose empties that list, because panels left in it would still be there in
 * the next test.
 */
using NorvexVR.Engine;
using NorvexVR.Tests.ScriptHost;

namespace NorvexVR.Tests.Core;

public class LanguageTests : CoreStateTest
{
    /// <summary>A label that lives in the scene, so it can be destroyed.</summary>
    public sealed class Label : Behaviour, ILanguageText
    {
        public string text { get; set; } = "";
    }

    sealed class Dropdown(int options) : ILanguageDropdown
    {
        public readonly string[] Options = new string[options];
        readonly Text caption = new();
        public ILanguageText? captionText => caption;
        public int optionCount => Options.Length;
        /// <summary>
        /// The array has a fixed length, so a panel that writes past optionCount throws and fails
        /// the test.
        /// </summary>
        public void SetOptionText(int index, string text) => Options[index] = text;
        public string Caption => caption.text;
    }

    sealed class Text : ILanguageText
    {
        public string text { get; set; } = "";
    }

    /// <summary>
    /// The group name carries the kind of control: P for texts, P_MeshPro for meshes and
    /// P_Dropdown_n for the dropdown at index n. The closing row repeats P,0 to show that the first
    /// one counts.
    /// </summary>
    const string English = "Group,ID,Value\nP,0,Hello\nP,1,Bye\nP_MeshPro,0,Rich\nP_Dropdown_0,0,Low\nP_Dropdown_0,1,High\nP_Dropdown_1,0,Off\nP,0,Duplicate";
    /// <summary>
    /// The columns stand in reverse order, so the loader has to find them by the header row and not
    /// by position.
    /// </summary>
    const string Japanese = "Value,ID,Group\nこんにちは,0,P\nさようなら,1,P\nリッチ,0,P_MeshPro\n低,0,P_Dropdown_0\n高,1,P_Dropdown_0\nオフ,0,P_Dropdown_1";

    static LanguageContent[] Content() =>
    [
        new() { languageType = LanguageType.English, DropDownName = "English", data = new TextAsset(English) },
        new() { languageType = LanguageType.Japanese, DropDownName = "日本語", data = new TextAsset(Japanese) },
    ];

    static LanguageDataBase NewDataBase(LanguageContent[]? content = null)
    {
        var go = new SceneObject("languageData");
        // Inactive until the content is assigned, because the table is loaded on activation; a
        // database activated without content takes the built-in tables instead.
        go.SetActive(false);
        var db = go.AddComponent<LanguageDataBase>();
        db.AllLanguageContent = content ?? Content();
        go.SetActive(true);
        return db;
    }

    static UILanguage NewPanel(List<ILanguageText?> texts, List<ILanguageText?> meshes, List<ILanguageDropdown?> dropdowns)
    {
        // The panel is already active when its fields are set. That works because the labels are
        // filled on the next Host.Step, so a test must step before reading them.
        var panel = new SceneObject("panel").AddComponent<UILanguage>();
        panel.LanguageGroup = "P";
        panel.Lan_Texts = texts;
        panel.Lan_TextMeshs = meshes;
        panel.Lan_Dropdown = dropdowns;
        return panel;
    }

    public override void Dispose()
    {
        UILanguage.iLanguages.Clear();
        base.Dispose();
    }

    [Fact]
    public void A_missing_text_answers_with_the_group_and_id()
    {
        // The fallback answer has to work at three stages: before any database exists, for an
        // unknown group, and for an unknown id in a known group.
        Assert.Equal("Not find language text by group = G id = 7", LanguageDataBase.GetLanguageString("G", "7"));
        NewDataBase();
        Assert.Equal("Not find language text by group = Nope id = 7", LanguageDataBase.GetLanguageString("Nope", "7"));
        Assert.Equal("Not find language text by group = P id = 9", LanguageDataBase.GetLanguageString("P", "9"));
    }

    [Fact]
    public void First_launch_takes_entry_0_stores_nothing_and_the_first_duplicate_wins()
    {
        NewStaticThings();
        NewDataBase();
        Assert.Equal("Hello", LanguageDataBase.GetLanguageString("P", "0"));
        Assert.Equal(LanguageType.English, mStaticThings.I!.NowLanguageType);
        // Falling back to entry 0 is not saved as a choice; the key is still absent after loading.
        Assert.False(Prefs.HasKey(LanguageDataBase.PrefKey));
    }

    [Theory]
    [InlineData(1, "こんにちは")]
    [InlineData(5, "Hello")]
    [InlineData(-1, "Hello")]
    public void A_stored_index_picks_the_entry_and_one_outside_the_table_falls_back_to_entry_0(int stored, string expected)
    {
        using var log = new LogCapture();
        // The index is read while the database starts, so it has to be stored first.
        Prefs.SetInt(LanguageDataBase.PrefKey, stored);
        NewDataBase();
        Assert.Equal(expected, LanguageDataBase.GetLanguageString("P", "0"));
        // The two entries allow 0 and 1; 5 and -1 each cost exactly one warning, and a valid index
        // costs none.
        Assert.Equal(stored is < 0 or > 1 ? 1 : 0, log.Lines.Count(l => l.Type == LogType.Warning));
    }

    [Fact]
    public void A_language_switch_stores_the_index_and_refreshes_every_registered_label()
    {
        NewStaticThings();
        var db = NewDataBase();
        var label0 = new SceneObject("l0").AddComponent<Label>();
        var label1 = new SceneObject("l1").AddComponent<Label>();
        var gone = new SceneObject("gone").AddComponent<Label>();
        var mesh = new Text();
        var drop0 = new Dropdown(2);
        var drop1 = new Dropdown(1);
        // The position in a list is the id that is looked up: label0 gets P,0 and label1 gets P,1.
        // The null entry must be skipped without an error.
        var panelA = NewPanel([label0, label1, null], [mesh], [drop0, drop1]);
        var other = new SceneObject("other").AddComponent<Label>();
        var panelB = NewPanel([other], [], []);
        Host.Step();
        Assert.Equal(("Hello", "Bye", "Rich"), (label0.text, label1.text, mesh.text));
        Assert.Equal(("Low", "Low", "High", "Off"), (drop0.Caption, drop0.Options[0], drop0.Options[1], drop1.Caption));

        gone.text = "untouched";
        // The destroyed label sits at position 3, for which neither table has a row. Had the panel
        // written to it, the text would now be the not-found message instead of "untouched".
        panelA.Lan_Texts.Add(gone);
        EngineObject.DestroyImmediate(gone.sceneObject);
        db.OnLanguageChange(1);

        Assert.Equal(("こんにちは", "さようなら", "リッチ"), (label0.text, label1.text, mesh.text));
        Assert.Equal(("低", "低", "高", "オフ"), (drop0.Caption, drop0.Options[0], drop0.Options[1], drop1.Caption));
        Assert.Equal("こんにちは", other.text);
        Assert.Equal("untouched", gone.text);
        Assert.Equal(1, Prefs.GetInt(LanguageDataBase.PrefKey));
        Assert.Equal(LanguageType.Japanese, mStaticThings.I!.NowLanguageType);
        Assert.Equal([panelA, panelB], UILanguage.iLanguages);

        // A panel created after the switch has to pick up the current language by itself, since no
        // change event follows.
        var late = new SceneObject("late").AddComponent<Label>();
        NewPanel([late], [], []);
        Host.Step();
        Assert.Equal("こんにちは", late.text);
    }

    [Fact]
    public void A_destroyed_panel_leaves_the_registry()
    {
        var panel = NewPanel([], [], []);
        // No frame runs in between, so the panel has to leave the list as part of its destruction;
        // otherwise the next language change would reach a dead panel.
        EngineObject.DestroyImmediate(panel.sceneObject);
        Assert.Empty(UILanguage.iLanguages);
    }

    [Theory]
    [InlineData("English")]
    [InlineData("Chinese")]
    public void Shipped_tables_have_three_cells_a_row_and_cover_the_looked_up_texts(string name)
    {
        string path = LanguageDataBase.TablePath(name);
        string[] lines = File.ReadAllLines(path);
        Assert.Equal("Group,ID,Value", lines[0]);
        // Cells are split at plain commas with no quoting, so a comma inside a translated text
        // makes a fourth cell and fails here.
        Assert.All(lines.Skip(1), l => Assert.Equal(3, l.Split(',').Length));

        // Group and id are joined into one key, so a row starting Caches,ClearCache becomes
        // "Caches/ClearCache"; a repeated key would be hidden at run time, as the first row wins.
        var keys = lines.Skip(1).Select(l => string.Join("/", l.Split(',')[..2])).ToList();
        Assert.Equal(keys.Count, keys.Distinct().Count());
        var englishKeys = File.ReadAllLines(LanguageDataBase.TablePath("English")).Skip(1).Select(l => string.Join("/", l.Split(',')[..2]));
        // Sorted, so row order may differ between languages, but a key missing from or added to
        // only one table fails.
        Assert.Equal(englishKeys.Order(), keys.Order());

        string[] required =
        [
            "Caches/CacheProgress", "Caches/ClearCache", "Caches/GetFile", "Caches/LocalCacheDB",
            "TimerManager/day", "TimerManager/hour", "TimerManager/min", "TimerManager/sec",
            "Scripts/ChckAppUpdateController_1", "KodFileSystem/KodExplorer", "VRController/AvatarNotReady",
        ];
        Assert.All(required, k => Assert.Contains(k, keys));
        // Single also fails when the row is absent or doubled. The {0} has to survive translation,
        // since a text without it has no place for the inserted value.
        Assert.Contains("{0}", lines.Single(l => l.StartsWith("Scripts,ChckAppUpdateController_1,", StringComparison.Ordinal)));
    }

    [Fact]
    public void Without_content_the_built_in_tables_load_from_the_read_only_folder()
    {
        // Index 1 means Chinese only because the built-in list has English first. The stored
        // number is a position, so reordering the entries would change what an existing choice
        // selects.
        Prefs.SetInt(LanguageDataBase.PrefKey, 1);
        var db = new SceneObject("languageData").AddComponent<LanguageDataBase>();
        Assert.Equal([LanguageType.English, LanguageType.Chinese], db.AllLanguageContent.Select(c => c.languageType));
        Assert.Equal("秒", LanguageDataBase.GetLanguageString("TimerManager", "sec"));
    }
}
