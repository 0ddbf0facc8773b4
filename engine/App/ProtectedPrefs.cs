namespace NorvexVR.Engine;

/// <summary>
/// Preferences for secrets: kept encrypted in <c>prefs.protected</c>, readable by the owner only, written on every change.
/// Values are never logged: every value stored or read here is blanked out of the log from then on. Thread-safe.
/// </summary>
public static class ProtectedPrefs
{
    public static string GetString(string key, string defaultValue = "")
    {
        string value = Store.GetString(key, defaultValue);
        if (Store.HasKey(key)) LogRedaction.AddSecret(value);
        return value;
    }

    public static void SetString(string key, string value)
    {
        LogRedaction.AddSecret(value);
        Store.SetString(key, value);
    }

    public static int GetInt(string key, int defaultValue = 0)
    {
        int value = Store.GetInt(key, defaultValue);
        if (Store.HasKey(key)) LogRedaction.AddSecret(value.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return value;
    }

    public static void SetInt(string key, int value)
    {
        LogRedaction.AddSecret(value.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Store.SetInt(key, value);
    }

    public static bool HasKey(string key) => Store.HasKey(key);

    public static void DeleteKey(string key) => Store.DeleteKey(key);

    public static void DeleteAll() => Store.DeleteAll();

    /// <summary>Writes any change not yet on disk; every change is already written when it is made.</summary>
    public static void Save() => Store.Save();

    private static PrefStore Store => Application.ProtectedPrefsStore;
}
