/*
 * Turns a content bundle into an avatar model with two chained coroutines. LoadRoutine gets the
 * bundle from the manager's cache, from a file request already under way, or from a request it
 * starts itself. Build then takes a reference on the bundle, finds or makes the marked template,
 * and passes an instance with its face control set up to InstanceAvatarModel. Bundles, requests,
 * templates, keys and counts live in AvatarModelLoaderMgr under the model id, so loaders with the
 * same id share them. Both routines check between waits that the load is still wanted.
 */
using System.Collections;
using NorvexVR.Caches;
using NorvexVR.Engine;

namespace NorvexVR.Client.Avatars;

/// <summary>
/// Loads a model bundle: one file read per model id shared by every avatar waiting on it, the marked model
/// template found once and kept with the bundle, and one instance of it per avatar (reference-counted).
/// </summary>
public class AvatarModelLoaderFbx : AvatarModelLoaderBase
{
    /// <summary>Pause before a bundle file is read.</summary>
    public static float WaitforLoaderFbxFile = 0.3f;

    public AvatarModelLoaderFbx() { }

    public AvatarModelLoaderFbx(string? aid) : base(aid) { }

    public override void StartLoadModelByAid(LocalAvatar record) => Run(LoadRoutine(record));

    protected override IEnumerator LoadRoutine(LocalAvatar record)
    {
        AvatarModelLoaderMgr mgr = Mgr;
        // Fixed for the whole routine; after each wait it is compared with the current model id,
        // so a loader whose id has changed meanwhile stops instead of building the old model.
        string aid = GetAvatarAid() ?? "";
        ContentBundle? bundle = mgr.GetBundle(aid);
        if (bundle is null)
        {
            Debug.Log("DoLoadAvatarModel path = " + record.localpath + " aid = " + record.id + " avatarid = " + GetAvatarId());
            yield return new WaitForSeconds(WaitforLoaderFbxFile);
            if (Cancelled || GetAvatarAid() != aid)
            {
                Debug.Log("DoLoadAvatarModel ModelLoadCancel aid " + GetAvatarAid() + " avatar.id = " + record.id);
                yield break;
            }
            // Looked up only after the pause, because another loader may have started reading the
            // same bundle during it; this one then just waits on that request.
            ContentBundleRequest? req = mgr.GetBundleRequest(aid);
            if (req is null)
            {
                Debug.LogDebug("DoLoadAvatarModel LoadFromFile id = " + record.id + " aid = " + aid + " path = " + record.localpath + " avatarid = " + GetAvatarId());
                req = ContentBundle.LoadFromFileAsync(record.localpath ?? "");
                mgr.SaveBundleRequest(aid, req);
                // The handler compares against this request, so a finished read clears its own
                // table entry and not that of a later request for the same id.
                ContentBundleRequest mine = req;
                // Storing the bundle hangs on the request and not on this routine, so it is still
                // cached for other avatars when this load is cancelled during the read.
                req.completed += _ =>
                {
                    if (mgr.GetBundleRequest(aid) == mine)
                        mgr.RemoveBundleRequest(aid);
                    mgr.SaveBundle(aid, mine.bundle);
                };
            }
            yield return req;
            if (Cancelled || GetAvatarAid() != aid)
            {
                Debug.Log("DoLoadAvatarModel completed ModelLoadCancel aid " + GetAvatarAid() + " avatar.id = " + record.id);
                yield break;
            }
            if (!HasTarget)
                yield break;
            // Read back from the manager because SaveBundle can refuse a bundle that did load; no
            // entry here counts as a file failure.
            bundle = mgr.GetBundle(aid);
            if (bundle is null)
                fileFailed = true;
        }
        Mgr.Host.StartCoroutine(Build(mgr, aid, bundle, record));
    }

    IEnumerator Build(AvatarModelLoaderMgr mgr, string aid, ContentBundle? bundle, LocalAvatar record)
    {
        if (bundle is null)
        {
            LoadModelFail();
            yield break;
        }
        if (!HasTarget || Cancelled)
            yield break;
        // Taken before the template search, so each later exit that gives up balances it with
        // DestroyModel. On success the count stays raised for the instance. With two avatars on
        // one bundle the count is 2; one giving up leaves 1 and the bundle stays loaded.
        mgr.InstanceModel(aid);
        SceneObject? template = mgr.GetBundleTemplate(aid);
        if (template is null)
        {
            AvatarBundleManifest? keys = mgr.GetBundleKeys(aid);
            foreach (string name in bundle.GetAllAssetNames())
            {
                BundleAssetInfo info = bundle.GetAssetInfo(name)!;
                SceneObject? obj = null;
                if (info.type == BundleAssetInfo.Prefab)
                {
                    ContentAssetRequest r = bundle.LoadAssetAsync(name);
                    yield return r;
                    obj = r.asset;
                }
                else if (info.type == BundleAssetInfo.Model)
                {
                    var settings = new GltfImportSettings { BlendShapeFrameWeight = keys?.blendShapeFrameWeight ?? AvatarBundleManifest.DefaultFrameWeight };
                    GltfImportRequest r = GltfImporter.ImportAssetAsync(bundle, name, settings);
                    // Parked as it completes, so the template is never live in the scene.
                    r.completed += _ =>
                    {
                        if (r.root is { } root)
                            mgr.ParkTemplate(root);
                    };
                    yield return r;
                    // An import can end without a root, or with one destroyed since; both become
                    // null and are reported below.
                    obj = EngineObject.IsAlive(r.root) ? r.root : null;
                    if (obj is not null)
                        keys?.Apply(name, obj);
                }
                else
                {
                    continue;
                }
                // Loading an asset can take many frames, so the avatar may have gone; the
                // reference taken above is given back.
                if (!HasTarget || Cancelled)
                {
                    mgr.DestroyModel(aid);
                    yield break;
                }
                yield return new WaitForEndOfFrame();
                if (obj is null)
                {
                    Debug.LogError("AvatarModelLoaderFbx asset " + name + " gave no object aid = " + aid);
                    // One asset that yields nothing does not fail the bundle; the remaining names
                    // are still tried.
                    continue;
                }
                // The search runs on through the names, so with two marked assets the later one
                // ends up as the template.
                if (IsMarked(obj))
                {
                    template = obj;
                    mgr.SaveBundleTemplate(aid, obj);
                }
            }
        }
        if (template is null)
        {
            // A bundle without a marked model is as useless as a broken one; it is closed before the file goes.
            fileFailed = true;
            mgr.DestroyModel(aid);
            LoadModelFail();
            yield break;
        }
        // The last end-of-frame wait in the loop comes after its own check, hence one more before
        // instantiating.
        if (!HasTarget || Cancelled)
        {
            mgr.DestroyModel(aid);
            yield break;
        }
        SceneObject instance = EngineObject.Instantiate(template);
        instance.name = template.name;
        // The face is set up while the model is inactive, so its controls start with their meshes known.
        instance.SetActive(false);
        InitFaceControl(instance);
        Debug.LogDebug("AvatarModelLoaderFbx Instantiate aid = " + aid + " avatarid = " + GetAvatarId());
        InstanceAvatarModel(instance, record);
    }

    /// <summary>The instance's "facecontrol" child (made when missing) with its face control set up on the instance.</summary>
    public static FaceControl InitFaceControl(SceneObject instance)
    {
        Transform? holder = instance.transform.Find("facecontrol");
        if (holder is null)
        {
            holder = new SceneObject("facecontrol").transform;
            holder.SetParent(instance.transform, false);
        }
        // An existing control is reused, so a second call on the same instance adds no second
        // component.
        FaceControl face = holder.sceneObject.GetComponent<FaceControl>() ?? holder.sceneObject.AddComponent<FaceControl>();
        face.InitControl(instance);
        return face;
    }

    /// <summary>A template carries a half-body, full-body or virtual-body marker.</summary>
    public static bool IsMarked(SceneObject obj) =>
        obj.GetComponent<CustomAvatarMarker>() is not null
        || obj.GetComponent<CustomFullBodyAvatarMarker>() is not null
        || obj.GetComponent<CustomOtherAvatarMarker>() is not null;
}
