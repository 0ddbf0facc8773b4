/*
 * Keeps string, int and float preferences in a dictionary that mirrors one JSON file. Getters go
 * through Read and setters and deletes through Change; both take the lock and call Loaded, which
 * reads the file the first time and leaves the dictionary in memory from then on. A change marks
 * the store dirty, and SaveLocked writes the whole dictionary either at once or when Save is
 * called. Subclasses can transform the bytes through Seal on the way out and Open on the way in.
 * Problems met under the lock are queued with Report, and each public path ends in FlushReports,
 * which logs them once the lock is free.
 */
using System.Globalization;
using System.Text.Json;

namespace NorvexVR.Engine;

/// <summary>
/// One preference file: typed values by key, loaded on first use, written whole and atomically.
/// A file that cannot be read is moved aside as <c>.bad</c> and the store starts empty.
/// Problems are logged after the lock is released, so log subscribers may use the store.
/// </summary>
internal class PrefStore
{
    /// <summary>
    /// Guards values, dirty and reports, and is held during file access too, so loads and saves of
    /// one store never overlap.
    /// </summary>
    private readonly object gate = new();
    /// <summary>
    /// When set, each effective change is written before the setter returns; otherwise changes stay
    /// in memory until Save.
    /// </summary>
    private readonly bool saveOnChange;
    private readonly List<(LogType Type, string Text)> reports = [];
    /// <summary>
    /// Null until the first read or change; an empty dictionary means loaded, with nothing in it.
    /// </summary>
    private Dictionary<string, Value>? values;
    /// <summary>
    /// True while memory holds changes that no successful write has covered.
    /// </summary>
    private bool dirty;

    /// <summary>
    /// Touches no disk: the folder may be absent, and the file is first read on first use.
    /// </summary>
    internal PrefStore(string folder, string fileName, bool saveOnChange)
    {
        Folder = folder;
        FileName = fileName;
        this.saveOnChange = saveOnChange;
    }

    internal string Folder { get; }

    internal string FileName { get; }

    internal string FilePath => Path.Combine(Folder, FileName);

    /// <summary>Mode the file gets at creation; null leaves the default.</summary>
    protected virtual UnixFileMode? FileMode => null;

    /// <summary>
    /// A key stored under another type counts as missing: after SetInt("a", 3), GetString and
    /// GetFloat on "a" return their defaults, with no conversion.
    /// </summary>
    internal string GetString(string key, string defaultValue) =>
        Read(key, v => v.Kind == Kind.String ? v.Text! : defaultValue, defaultValue);

    internal int GetInt(string key, int defaultValue) =>
        Read(key, v => v.Kind == Kind.Int ? v.Int : defaultValue, defaultValue);

    internal float GetFloat(string key, float defaultValue) =>
        Read(key, v => v.Kind == Kind.Float ? v.Float : defaultValue, defaultValue);

    /// <summary>
    /// Null is stored as an empty string, so an entry of kind String always has text, which
    /// GetString relies on.
    /// </summary>
    internal void SetString(string key, string value) => Set(key, new Value(Kind.String, value ?? "", 0, 0f));

    internal void SetInt(string key, int value) => Set(key, new Value(Kind.Int, null, value, 0f));

    internal void SetFloat(string key, float value) => Set(key, new Value(Kind.Float, null, 0, value));

    /// <summary>
    /// True for a key of whichever type, so a typed getter may still return its default for it.
    /// </summary>
    internal bool HasKey(string key) => Read(key, _ => true, false);

    internal void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        // Remove returns false for an absent key, so deleting nothing neither marks the store
        // dirty nor writes the file.
        Change(all => all.Remove(key));
    }

    internal void DeleteAll() => Change(all =>
    {
        all.Clear();
        return true;
    });

    internal void Save()
    {
        lock (gate)
        {
            // With values still null nothing was read or changed, so there is nothing to write and
            // the file is left alone.
            if (values != null && dirty)
                SaveLocked();
        }
        FlushReports();
    }

    /// <summary>Turns the document into the file's bytes.</summary>
    protected virtual byte[] Seal(byte[] document) => document;

    /// <summary>Turns the file's bytes back into the document, or returns null with a reason that names no content.</summary>
    protected virtual byte[]? Open(byte[] content, out string reason)
    {
        // The plain store keeps the document as it is; the reason matters only when an override
        // returns null.
        reason = "";
        return content;
    }

    /// <summary>Queues a problem to log once the lock is released; call only while holding it.</summary>
    protected void Report(LogType type, string text) => reports.Add((type, text));

    /// <summary>Moves a file that cannot be used to <c>name.bad</c>, so nothing is lost silently.</summary>
    protected bool TryMoveAside(string path)
    {
        try
        {
            // Overwrites an earlier .bad file, so just the latest rejected file is kept.
            File.Move(path, path + ".bad", overwrite: true);
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }

    private T Read<T>(string key, Func<Value, T> select, T missing)
    {
        ArgumentNullException.ThrowIfNull(key);
        T result;
        lock (gate)
        {
            // The first access may load the file here; the flush below then logs whatever that
            // load reported.
            result = Loaded().TryGetValue(key, out Value value) ? select(value) : missing;
        }
        FlushReports();
        return result;
    }

    private void Set(string key, Value value)
    {
        ArgumentNullException.ThrowIfNull(key);
        Change(all =>
        {
            all[key] = value;
            return true;
        });
    }

    /// <summary>
    /// Runs an edit under the lock; the delegate returns whether it altered anything, and only then
    /// is the store marked dirty and, with saveOnChange, written.
    /// </summary>
    private void Change(Func<Dictionary<string, Value>, bool> change)
    {
        lock (gate)
        {
            if (change(Loaded()))
            {
                dirty = true;
                if (saveOnChange)
                    SaveLocked();
            }
        }
        FlushReports();
    }

    /// <summary>
    /// Call only while holding the lock. Returns the live dictionary, not a copy.
    /// </summary>
    private Dictionary<string, Value> Loaded()
    {
        if (values != null)
            return values;
        // Set before the file is touched, so a failed load leaves an empty, loaded store and is
        // not tried again on each access.
        values = [];
        string path = FilePath;
        byte[] content;
        try
        {
            content = File.ReadAllBytes(path);
        }
        catch (Exception missing) when (missing is FileNotFoundException or DirectoryNotFoundException)
        {
            // No file yet is the normal first start, so nothing is reported.
            return values;
        }
        catch (Exception failure)
        {
            Discard(path, $"could not be read ({failure.GetType().Name})");
            return values;
        }

        byte[]? document;
        string reason;
        try
        {
            document = Open(content, out reason);
        }
        catch (Exception failure)
        {
            // The file itself may be fine (say, the key is unreadable): keep it where it is.
            Report(LogType.Warning, $"Preferences file {FileName} could not be opened ({failure.GetType().Name}); the preferences start empty.");
            return values;
        }
        if (document == null)
            Discard(path, reason);
        else if (!TryParse(document, values))
            Discard(path, "not a valid preferences document");
        return values;
    }

    private void Discard(string path, string reason)
    {
        // TryParse fills the live dictionary as it goes, so entries accepted before the bad one
        // must be dropped here.
        values!.Clear();
        string where = TryMoveAside(path) ? $"it was moved to {FileName}.bad" : "it could not be moved aside";
        Report(LogType.Warning, $"Preferences file {FileName} is {reason}; {where} and the preferences start empty.");
    }

    /// <summary>
    /// Call only while holding the lock, after Loaded. A failure in Seal or in the write is
    /// reported rather than thrown, and dirty stays true so that a later Save tries again.
    /// </summary>
    private void SaveLocked()
    {
        byte[] document = Serialize(values!);
        try
        {
            Directory.CreateDirectory(Folder);
            AtomicFile.Write(FilePath, Seal(document), FileMode);
            dirty = false;
        }
        catch (Exception failure)
        {
            Report(LogType.Error, $"Preferences file {FileName} could not be saved ({failure.GetType().Name}: {failure.Message}).");
        }
    }

    private void FlushReports()
    {
        (LogType Type, string Text)[] pending;
        // Takes the batch and empties the list in one step, so two threads flushing together do
        // not log a report twice. Callers must have left their own lock, since it is re-entrant
        // and logging would otherwise run inside it.
        lock (gate)
        {
            if (reports.Count == 0)
                return;
            pending = [.. reports];
            reports.Clear();
        }
        foreach (var (type, text) in pending)
        {
            if (type == LogType.Warning)
                Debug.LogWarning(text);
            else
                Debug.LogError(text);
        }
    }

    private static byte[] Serialize(Dictionary<string, Value> all)
    {
        using var buffer = new MemoryStream();
        // The inner block disposes the writer, which flushes its last bytes into the buffer before
        // ToArray reads it.
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            // TryParse accepts this number alone, so changing it here without changing the check
            // there makes saved files unreadable.
            writer.WriteNumber("version", 1);
            writer.WriteStartObject("entries");
            foreach (var (key, value) in all)
            {
                // Each entry records its type beside its value, as in "volume": { "type": "float",
                // "value": 0.5 }; without it a float 2 would come back as an int.
                writer.WriteStartObject(key);
                switch (value.Kind)
                {
                    case Kind.String:
                        writer.WriteString("type", "string");
                        writer.WriteString("value", value.Text);
                        break;
                    case Kind.Int:
                        writer.WriteString("type", "int");
                        writer.WriteNumber("value", value.Int);
                        break;
                    default:
                        writer.WriteString("type", "float");
                        // JSON has no number for NaN or the infinities.
                        if (float.IsFinite(value.Float))
                            writer.WriteNumber("value", value.Float);
                        else
                            writer.WriteString("value", value.Float.ToString(CultureInfo.InvariantCulture));
                        break;
                }
                writer.WriteEndObject();
            }
            writer.WriteEndObject();
            writer.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private static bool TryParse(byte[] document, Dictionary<string, Value> into)
    {
        try
        {
            using var json = JsonDocument.Parse(document);
            JsonElement root = json.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("version", out JsonElement version) || !version.TryGetInt32(out int number) || number != 1
                || !root.TryGetProperty("entries", out JsonElement entries) || entries.ValueKind != JsonValueKind.Object)
                return false;
            // All or nothing: one unusable entry rejects the whole document. If a name occurs
            // twice, the later entry wins.
            foreach (JsonProperty entry in entries.EnumerateObject())
            {
                if (!TryParseValue(entry.Value, out Value value))
                    return false;
                into[entry.Name] = value;
            }
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private static bool TryParseValue(JsonElement entry, out Value value)
    {
        value = default;
        if (entry.ValueKind != JsonValueKind.Object
            || !entry.TryGetProperty("type", out JsonElement type) || type.ValueKind != JsonValueKind.String
            || !entry.TryGetProperty("value", out JsonElement data))
            return false;
        switch (type.GetString())
        {
            case "string" when data.ValueKind == JsonValueKind.String:
                value = new Value(Kind.String, data.GetString()!, 0, 0f);
                return true;
            // A number that is no 32-bit integer, such as 3.5 or 3000000000, fails the guard and
            // falls to the default case, which rejects it.
            case "int" when data.ValueKind == JsonValueKind.Number && data.TryGetInt32(out int whole):
                value = new Value(Kind.Int, null, whole, 0f);
                return true;
            case "float" when data.ValueKind == JsonValueKind.Number && data.TryGetSingle(out float real):
                value = new Value(Kind.Float, null, 0, real);
                return true;
            // Reads back the text form Serialize uses for NaN and the infinities; a finite number
            // in quotes, such as "1.5", is refused.
            case "float" when data.ValueKind == JsonValueKind.String
                && float.TryParse(data.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out float special)
                && !float.IsFinite(special):
                value = new Value(Kind.Float, null, 0, special);
                return true;
            default:
                return false;
        }
    }

    private enum Kind
    {
        String,
        Int,
        Float,
    }

    /// <summary>
    /// Only the member that matches Kind carries data; the others hold null or zero.
    /// </summary>
    private readonly record struct Value(Kind Kind, string? Text, int Int, float Float);
}
