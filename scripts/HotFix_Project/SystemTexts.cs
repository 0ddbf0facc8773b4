using System.Globalization;
using NorvexVR.Engine;

namespace HotFix_Project;

/// <summary>The menus' texts from the client's language tables (group "SystemScripts"), in the current language.</summary>
public static class SystemTexts
{
    public const string Group = "SystemScripts";

    /// <summary>Makes sure the language tables are loaded; the hub keeps the one instance.</summary>
    public static LanguageDataBase Ensure()
    {
        if (LanguageDataBase.Instance is { } db) return db;
        var holder = new SceneObject("SystemLanguage");
        EngineObject.KeepAcrossSceneLoads(holder);
        db = holder.AddComponent<LanguageDataBase>();
        if (GameManager.instance is { } hub && hub.languageData is null) hub.languageData = db;
        return db;
    }

    /// <summary>The text of <paramref name="id"/>; the id itself when the table lacks it.</summary>
    public static string Get(string id)
    {
        if (LanguageDataBase.Instance is { } db && db.AllLanguageData.TryGetValue(Group, out var ids) && ids.TryGetValue(id, out var row))
            return row.value;
        return id;
    }

    public static string Format(string id, object? arg) => string.Format(CultureInfo.InvariantCulture, Get(id), arg);

    public static bool IsChinese => mStaticThings.I is { NowLanguageType: LanguageType.Chinese };

    /// <summary>Switches between English and Chinese and stores the choice.</summary>
    public static void Toggle() => Ensure().OnLanguageChange(IsChinese ? 0 : 1);
}
