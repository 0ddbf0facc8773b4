using NorvexVR.Caches;
using NorvexVR.Engine;

namespace NorvexVR.Client.Avatars;

/// <summary>
/// The preview's download and build: the avatar downloaders (by address for ids starting with "http", else
/// by id) and a plain import of GLB files. Bundle models need the model loader: until it installs itself
/// here, they answer with no model.
/// </summary>
public class AvatarPreviewLoading : IAvatarPreviewLoading
{
    public static IAvatarPreviewLoading Current { get; set; } = new AvatarPreviewLoading();

    public void Download(string aid, int fileTimeout, Action<string?, LocalAvatar?> done)
    {
        AvatarDownLoaderBase loader = aid.StartsWith("http", StringComparison.Ordinal)
            ? new AvatarDownLoaderByUrl(aid)
            : new AvatarDownLoaderById(aid);
        loader.downloadAvatarFileTimeout = fileTimeout;
        bool reported = false;
        loader.DownloadOverCallback = (id, row) =>
        {
            // One attempt: the first report, success or not, is the outcome.
            if (reported)
                return;
            reported = true;
            done(id, row);
        };
        loader.StartDownload();
    }

    public void LoadModel(LocalAvatar row, Action<string?, SceneObject?> done)
    {
        string? path = row.path;
        if (row.glbkind == "0" || string.IsNullOrEmpty(path) || !File.Exists(path))
        {
            Debug.LogWarning("Avatar preview cannot build aid = " + row.id);
            done(row.id, null);
            return;
        }
        GltfImportRequest request = GltfImporter.ImportFileAsync(path);
        request.completed += _ =>
        {
            if (request.error is not null)
                Debug.LogWarning("Avatar preview import failed aid = " + row.id + " " + request.error);
            done(row.id, request.error is null ? request.root : null);
        };
    }
}
