namespace NorvexVR.Engine;

/// <summary>
/// Scenes shipped as loose files: every <c>Scenes/NAME.json</c> (or <c>NAME.scene.json</c>) under the
/// read-only data folder is registered with <see cref="Scenes"/> under NAME. Files are parsed when
/// registered, so a broken one is reported at start-up and never loads half-built.
/// </summary>
public static class SceneFiles
{
    public const string FolderName = "Scenes";

    /// <summary>Registers the scenes of <c>Application.readOnlyDataPath/Scenes</c>; returns their names in file-name order.</summary>
    public static string[] RegisterBuiltIn() => RegisterFolder(Path.Combine(Application.readOnlyDataPath, FolderName));

    /// <summary>Registers every scene file in <paramref name="folder"/> (not its subfolders); a missing folder registers none.</summary>
    public static string[] RegisterFolder(string folder)
    {
        if (!Directory.Exists(folder)) return [];
        var names = new List<string>();
        var files = Directory.GetFiles(folder, "*.json");
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
        {
            var name = SceneName(file);
            SceneDocument doc;
            try { doc = SceneDocument.Load(file); }
            catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
            {
                Debug.LogError($"Scene file '{file}' couldn't be read: {e.Message}");
                continue;
            }
            if (doc.name.Length == 0) doc.name = name;
            Scenes.Register(name, doc.AsBuilder());
            names.Add(name);
        }
        return names.ToArray();
    }

    /// <summary>The scene name of a scene file path: its file name without ".json" and a ".scene" before it.</summary>
    public static string SceneName(string path)
    {
        var n = Path.GetFileName(path.Replace('\\', '/'));
        if (n.EndsWith(".json", StringComparison.OrdinalIgnoreCase)) n = n[..^5];
        if (n.EndsWith(".scene", StringComparison.OrdinalIgnoreCase)) n = n[..^6];
        return n;
    }
}
