namespace NorvexVR.Engine;

/// <summary>
/// Preferences for secrets: kept encrypted in <c>prefs.protected</c>, readable by the owner only, written on every change.
/// Values are never logged. Thread-safe.
/// </summary>
public static class ProtectedPrefs
{
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    public static void SetString(string key, string value) => Store.SetString(key, value);

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static bool HasKey(string key) => Store.HasKey(key);

    public static void DeleteKey(string key) => Store.DeleteKey(key);

    public static void DeleteAll() => Store.DeleteAll();

    /// <summary>Writes any change not yet on disk; every change is already written when it is made.</summary>
    public static void Save() => Store.Save();

    private static PrefStore Store => Application.ProtectedPrefsStore;
}
