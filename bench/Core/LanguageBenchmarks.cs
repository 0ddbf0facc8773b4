/*
 * Times a language switch and a refresh of all label texts. Setup loads two generated CSV tables
 * into a LanguageDataBase, then creates 10 panels with 100 labels each, whose group names match
 * the groups in the tables.
 */
using System.Text;
using BenchmarkDotNet.Attributes;
using NorvexVR.Engine;

namespace NorvexVR.Bench.Core;

/// <summary>
/// A 10,000-row language table and 1,000 labels. Targets: a language switch (load and refresh) within
/// 20 ms; refreshing every label within 5 ms.
/// </summary>
[MemoryDiagnoser]
public class LanguageBenchmarks
{
    sealed class Label : ILanguageText
    {
        public string text { get; set; } = "";
    }

    HeadlessHost host = null!;
    LanguageDataBase db = null!;
    int next;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(1f / 60f, EngineOptions.FromCommandLine(["--data-dir", Path.Combine(Path.GetTempPath(), "nvx-bench-language")]));
        var go = new SceneObject("languageData");
        // The object stays inactive while the component is added, so the tables are assigned
        // before SetActive(true) brings it to life.
        go.SetActive(false);
        db = go.AddComponent<LanguageDataBase>();
        db.AllLanguageContent =
        [
            new() { languageType = LanguageType.English, data = new TextAsset(Table("en")) },
            new() { languageType = LanguageType.Chinese, data = new TextAsset(Table("zh")) },
        ];
        go.SetActive(true);
        for (int p = 0; p < 10; p++)
        {
            var panel = new SceneObject("panel" + p).AddComponent<UILanguage>();
            panel.LanguageGroup = "Group" + p;
            for (int n = 0; n < 100; n++) panel.Lan_Texts.Add(new Label());
        }
        host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    static string Table(string lang)
    {
        var sb = new StringBuilder("Group,ID,Value\r\n");
        // Gives 10 groups of 1,000 IDs: row 3456 for "en" reads "Group3,456,en text 3456".
        for (int i = 0; i < 10_000; i++) sb.Append("Group").Append(i / 1000).Append(',').Append(i % 1000).Append(',').Append(lang).Append(" text ").Append(i).Append("\r\n");
        return sb.ToString();
    }

    /// <summary>
    /// The XOR flips next between 1 and 0, starting with 1, so no call asks for the language of the
    /// call before.
    /// </summary>
    [Benchmark]

    [Goal("<= 20 ms", MaxNs = 20_000_000)]
    public void SwitchLanguage() => db.OnLanguageChange(next ^= 1);

    [Benchmark]

    [Goal("<= 5 ms", MaxNs = 5_000_000)]
    public void RefreshAllLabels() => UILanguage.RefreshAllLanguageText();
}
