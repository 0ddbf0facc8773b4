using NorvexVR.Engine;

namespace NorvexVR.Client.Avatars;

/// <summary>A released model kept for reuse: its id, the holder of its nodes, its cache row and description.</summary>
public class AvatarPoolData
{
    public string? aid;
    public SceneObject? model;
    public object? avatardata;
    public ServerAvatarConfig? serveravatarconfig;
}

/// <summary>
/// Keeps a few models their drivers released, inactive under one hidden root, so that a driver needing the same
/// model id again takes a ready instance instead of loading the file: at most ten in all, three of one id, oldest first.
/// </summary>
public class AvatarModelPoolMgr : IAvatarModelPool
{
    public List<AvatarPoolData> dicModelPool = new();
    public int defaultCount = 10;
    public int maxSameAidCount = 3;
    public SceneObject? poolRoot;

    public SceneObject GetPoolRoot()
    {
        if (EngineObject.IsAlive(poolRoot))
            return poolRoot!;
        poolRoot = new SceneObject("AvatarModelPoolRoot");
        if (EngineObject.IsAlive(GameManager.instance))
            poolRoot.transform.SetParent(GameManager.instance!.transform, false);
        else
            EngineObject.KeepAcrossSceneLoads(poolRoot);
        poolRoot.transform.localPosition = Vector3.zero;
        poolRoot.transform.localScale = Vector3.one;
        return poolRoot;
    }

    public bool PutModelToPool(string? aid, List<SceneObject> nodes, object? localData, ServerAvatarConfig? config)
    {
        SceneObject root = GetPoolRoot();
        if (dicModelPool.Count >= defaultCount)
            return false;
        if (dicModelPool.Count(e => e.aid == aid) >= maxSameAidCount)
            return false;
        var holder = new SceneObject(aid ?? "");
        holder.transform.SetPositionAndRotation(Vector3.zero, Quaternion.identity);
        holder.transform.localScale = Vector3.one;
        holder.transform.SetParent(root.transform, true);
        foreach (SceneObject node in nodes)
        {
            if (!EngineObject.IsAlive(node))
                continue;
            node.transform.SetParent(holder.transform, true);
            node.SetActive(false);
        }
        holder.SetActive(false);
        dicModelPool.Add(new AvatarPoolData { aid = aid, model = holder, avatardata = localData, serveravatarconfig = config?.CopyData() });
        return true;
    }

    public bool CheckPoolExistModel(string? aid) => dicModelPool.Exists(e => e.aid == aid);

    public object? GetPoolAvatarLocalData(string? aid) => dicModelPool.Find(e => e.aid == aid)?.avatardata;

    public bool GetAvatarConfigFromPool(string? aid, out object? localData, out ServerAvatarConfig? config)
    {
        localData = null;
        config = null;
        AvatarPoolData? entry = dicModelPool.Find(e => e.aid == aid);
        if (entry is null || !EngineObject.IsAlive(entry.model))
            return false;
        localData = entry.avatardata;
        config = entry.serveravatarconfig;
        return true;
    }

    /// <summary>Takes the oldest entry of the id out of the pool: its nodes (under the pool root, inactive), row and description.</summary>
    public List<SceneObject> GetModelFromPool(string? aid, out object? localData, out ServerAvatarConfig? config)
    {
        localData = null;
        config = null;
        var nodes = new List<SceneObject>();
        int index = dicModelPool.FindIndex(e => e.aid == aid);
        if (index < 0)
            return nodes;
        AvatarPoolData entry = dicModelPool[index];
        dicModelPool.RemoveAt(index);
        if (!EngineObject.IsAlive(entry.model))
            return nodes;
        Transform holder = entry.model!.transform;
        for (int i = 0; i < holder.childCount; i++)
            nodes.Add(holder.GetChild(i).sceneObject);
        localData = entry.avatardata;
        config = entry.serveravatarconfig;
        Transform root = GetPoolRoot().transform;
        foreach (SceneObject node in nodes)
            node.transform.SetParent(root, true);
        EngineObject.DestroyImmediate(entry.model);
        return nodes;
    }

    public bool GetAvatarModelFromPool(string? aid, out List<SceneObject>? nodes, out object? localData, out ServerAvatarConfig? config)
    {
        nodes = GetModelFromPool(aid, out localData, out config);
        return nodes.Count > 0;
    }

    /// <summary>
    /// Only the own model or a public full body is offered: its marker's object and the marker's hand anchors go,
    /// with the model's "root" back in its remembered pose.
    /// </summary>
    public bool PutAvatarModelToPool(string? aid, CustomAvatarDriver driver, object? localData, ServerAvatarConfig? config)
    {
        if (!EngineObject.IsAlive(driver))
            return false;
        bool isPublic = config is { } c ? c.vr_avatars_ispublic == 1 : driver.IsAvatarPublic();
        if (!driver.IsSelf && !(driver.IsFullBody() && isPublic))
            return false;
        CustomFullBodyAvatarMarker? marker = driver.GetComponentInChildren<CustomFullBodyAvatarMarker>(true);
        if (marker is null)
            return false;
        driver.ResetRootTransform();
        var nodes = new List<SceneObject> { marker.sceneObject };
        foreach (Transform? anchor in new[] { marker.leftAnchor, marker.rightAnchor })
        {
            if (EngineObject.IsAlive(anchor) && !nodes.Contains(anchor!.sceneObject) && !anchor.IsChildOf(marker.transform))
                nodes.Add(anchor.sceneObject);
        }
        return PutModelToPool(aid, nodes, localData, config);
    }

    /// <summary>New limits; entries past the new count are destroyed and their bundle references released.</summary>
    public void SetPoolDefaultCount(int count, int sameModelCount)
    {
        defaultCount = count;
        maxSameAidCount = sameModelCount;
        if (dicModelPool.Count <= count)
            return;
        int keep = Math.Max(0, count);
        List<AvatarPoolData> gone = dicModelPool.GetRange(keep, dicModelPool.Count - keep);
        dicModelPool.RemoveRange(keep, gone.Count);
        foreach (AvatarPoolData entry in gone)
        {
            if (EngineObject.IsAlive(entry.model))
                EngineObject.DestroyImmediate(entry.model);
            AvatarServices.Loader.DestroyModel(entry.aid);
        }
        ContentBundle.UnloadUnusedAssets();
    }
}
