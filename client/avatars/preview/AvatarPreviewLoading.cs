using NorvexVR.Caches;
using NorvexVR.Engine;

namespace NorvexVR.Client.Avatars;

/// <summary>
/// The preview's download and build: the avatar downloaders (by address for ids starting with "http", else
/// by id), a plain import of GLB files and the model loader's bundle reading for bundle models.
/// </summary>
public class AvatarPreviewLoading : IAvatarPreviewLoading
{
    public static IAvatarPreviewLoading Current { get; set; } = new AvatarPreviewLoading();

    public void Download(string aid, int fileTimeout, Action<string?, LocalAvatar?> done)
    {
        // a shipped model is in the client: nothing to fetch
        if (DefaultAvatarModels.FindShipped(aid) is not null)
        {
            done(aid, DefaultAvatarModels.ShippedModel(aid));
            return;
        }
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
        string? path = ModelFile(row);
        if (path is null)
        {
            Debug.LogWarning("Avatar preview cannot build aid = " + row.id);
            done(row.id, null);
            return;
        }
        if (row.glbkind == "0")
        {
            LoadBundleModel(row, path, done);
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

    /// <summary>The row's model file: the kept file of a request row, else the stored row's path; none when missing.</summary>
    static string? ModelFile(LocalAvatar row)
    {
        foreach (string? p in new[] { row.localpath, row.path })
            if (!string.IsNullOrEmpty(p) && File.Exists(p))
                return p;
        return null;
    }

    /// <summary>
    /// A bundle model through the model loader's bundle reading (shared with the room's members by model id):
    /// one outcome, the instance shown, or none on failure.
    /// </summary>
    static void LoadBundleModel(LocalAvatar row, string path, Action<string?, SceneObject?> done)
    {
        var record = new LocalAvatar { id = row.id, version = row.version, glbkind = row.glbkind, headkind = row.headkind, name = row.name, path = path, localpath = path };
        var loader = new AvatarModelLoaderFbx(row.id);
        bool reported = false;
        void Report(SceneObject? model)
        {
            if (reported)
                return;
            reported = true;
            if (model is not null && EngineObject.IsAlive(model))
                model.SetActive(true);
            else
                Debug.LogWarning("Avatar preview bundle build failed aid = " + row.id);
            done(row.id, model is not null && EngineObject.IsAlive(model) ? model : null);
        }
        loader.ModelloadOverCallback_Obj = (_, model) => Report(model);
        loader.ModelloadOverCallback = _ =>
        {
            if (loader.GetModelLoadState() != AvatarModelLoadState.ModelLoadSuccess)
                Report(null);
        };
        loader.StartLoadModelByAid(record);
    }
}
