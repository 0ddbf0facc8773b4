namespace NorvexVR.Engine;

/// <summary>
/// Plain preferences kept in <c>prefs.json</c> in <see cref="Application.persistentDataPath"/>; written by <see cref="Save"/>
/// and when the application ends. A typed get of a key stored with another type returns the default. Thread-safe.
/// </summary>
public static class Prefs
{
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    public static void SetString(string key, string value) => Store.SetString(key, value);

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);

    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);

    public static bool HasKey(string key) => Store.HasKey(key);

    public static void DeleteKey(string key) => Store.DeleteKey(key);

    public static void DeleteAll() => Store.DeleteAll();

    /// <summary>Writes the preferences to disk now.</summary>
    public static void Save() => Store.Save();

    private static PrefStore Store => Application.PrefsStore;
}
