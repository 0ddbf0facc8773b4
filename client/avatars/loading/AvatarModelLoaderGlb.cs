using System.Collections;
using NorvexVR.Caches;
using NorvexVR.Engine;

namespace NorvexVR.Client.Avatars;

/// <summary>
/// Loads a GLB model file. The file is read, checked and decoded off the main thread and the scene is built
/// within the importer's per-frame budget, whichever import mode is set, so a load never stalls a frame.
/// </summary>
public class AvatarModelLoaderGlb : AvatarModelLoaderBase
{
    public LocalAvatar? nowLoadAvatarData;

    GltfImportRequest? request;

    /// <summary>Main-thread build time an avatar import may take in one frame; half the importer's default leaves room for the frame.</summary>
    public static double BuildBudgetMilliseconds = 4.0;

    public AvatarModelLoaderGlb() { }

    public AvatarModelLoaderGlb(string? aid) : base(aid) { }

    public override void StartLoadModelByAid(LocalAvatar record) => Run(LoadRoutine(record));

    protected override IEnumerator LoadRoutine(LocalAvatar record)
    {
        yield return new WaitForEndOfFrame();
        nowLoadAvatarData = record;
        if (Cancelled || !HasTarget)
            yield break;
        GltfImportRequest req;
        try
        {
            req = GltfImporter.ImportFileAsync(record.localpath ?? "", new GltfImportSettings { FrameBudgetMilliseconds = BuildBudgetMilliseconds });
        }
        catch (Exception e) when (e is ArgumentException or IOException or NotSupportedException)
        {
            Debug.LogError("AvatarModelLoaderGlb import error aid = " + GetAvatarAid() + ": " + e.Message);
            fileFailed = true;
            LoadModelFail();
            yield break;
        }
        request = req;
        req.completed += _ => OnImported(req, record);
    }

    void OnImported(GltfImportRequest req, LocalAvatar record)
    {
        if (request == req)
            request = null;
        SceneObject? root = req.root;
        if (Cancelled)
        {
            // Stopped meanwhile: the stop was the outcome.
            if (root is not null)
                EngineObject.DestroyImmediate(root);
            return;
        }
        if (root is null)
        {
            fileFailed = true;
            LoadModelFail();
            return;
        }
        if ((bLoadbyId && driver is null) || (nowLoadAvatarData is not null && EngineObject.IsAlive(driver)))
        {
            AttachClips(root);
            InstanceAvatarModel(root, record);
            return;
        }
        root.SetActive(false);
        EngineObject.DestroyImmediate(root);
        LoadModelFail();
    }

    /// <summary>The importer puts the file's clips on the root; they stay only when animations are wanted.</summary>
    void AttachClips(SceneObject root)
    {
        try
        {
            if (root.GetComponent<Animation>() is { } animation && !Mgr.loadAvatarAnimation)
                EngineObject.DestroyImmediate(animation);
        }
        catch (InvalidOperationException e)
        {
            Debug.LogError("LoadAvatarAnimation " + e.Message);
        }
    }

    public override void StopLoadModel()
    {
        bool wasRunning = IsRunning;
        base.StopLoadModel();
        if (wasRunning)
            request?.Cancel();
    }
}
