using Newtonsoft.Json;

namespace NorvexVR.KodFileSystem;

/// <summary>One folder listing.</summary>
public class KodListData
{
    public string? pathReadWrite;
    public string? thisPath;
    public KodFolder[]? folderList;
    public KodFile[]? fileList;
    /// <summary>Folders then files as the browser shows them; filled by <see cref="AllFiles"/>, never read from the reply.</summary>
    [JsonIgnore]
    public KodFileBase[]? allFiles;

    /// <summary>
    /// Folders first, then files, each sorted by name; scene bundles built for another platform or render
    /// pipeline (another prefix letter) are left out. Computed once per listing.
    /// </summary>
    [JsonIgnore]
    public KodFileBase[] AllFiles
    {
        get
        {
            if (allFiles is not null) return allFiles;
            string prefix = mStaticThings.I?.now_ScenePrefix ?? "";
            var files = new List<KodFile>(fileList ?? []);
            for (int i = files.Count - 1; i >= 0; i--)
            {
                KodFile f = files[i];
                if (f is null) { files.RemoveAt(i); continue; }
                bool bundle = VRUtils.IsSceneBundle(f.ext!) || VRUtils.IsXSceneBundle(f.ext!);
                // Without a prefix no bundle can be told to fit this build.
                if (bundle && (prefix.Length == 0 || !(f.name ?? "").StartsWith(prefix, StringComparison.Ordinal))) files.RemoveAt(i);
            }
            fileList = [.. files.OrderBy(f => f.name ?? "", StringComparer.CurrentCulture)];
            folderList = [.. (folderList ?? []).Where(f => f is not null).OrderBy(f => f.name ?? "", StringComparer.CurrentCulture)];
            allFiles = [.. folderList, .. fileList];
            return allFiles;
        }
    }
}
