using Newtonsoft.Json.Linq;
using NorvexVR.Caches;
using NorvexVR.Engine;

namespace NorvexVR.Client.Avatars;

/// <summary>
/// The avatar download queue: one job per model id, one attempt at a time, force-shown and then nearest
/// members first, limited retries after a growing delay, and a default model by sex for a model that cannot be
/// had; a model id known to be bad (<see cref="AvatarModelFailures"/>) is never fetched again.
/// </summary>
public class AvatarDownLoaderMgr : Behaviour, IAvatarDownloads
{
    static AvatarDownLoaderMgr? instance;

    public Dictionary<string, JObject> avatarDownCache = new();
    public Dictionary<string, AvatarDownLoaderBase> curDownloadingStack = new();
    public Dictionary<string, AvatarDownLoadState> avatarDownloadStateCache = new();
    public bool isDownloadAnsys;
    public int downLoadRetryCount = 3;
    public int downLoadTimeOut = 25;

    public string? maleDefaultAvatarAid { get; set; } = DefaultAvatarModels.MaleAid;

    public string? femaleDefaultAvatarAid { get; set; } = DefaultAvatarModels.FemaleAid;

    public static AvatarDownLoaderMgr? Instance => Live;

    internal static AvatarDownLoaderMgr? Live => IsAlive(instance) ? instance : null;

    protected override void Awake()
    {
        instance = this;
    }

    /// <summary>Raised when the queue goes, for whoever installed it.</summary>
    internal event Action? Destroyed;

    protected override void OnDestroy()
    {
        foreach (var job in curDownloadingStack.Values.ToList()) job.StopDownload();
        curDownloadingStack.Clear();
        if (instance == this) instance = null;
        Destroyed?.Invoke();
    }

    public void StartDownload(CustomAvatarDriver driver) => StartDownLoadAvatar(driver);

    public void StartDownLoadAvatar(CustomAvatarDriver? driver)
    {
        if (driver is null || !IsAlive(driver))
        {
            Debug.LogError("AvatarDownLoaderMgr StartDownLoadAvatar driver == null");
            return;
        }
        string aid = driver.GetAvatarAid() ?? "";
        // Nothing to fetch: a shipped model is there at once; no model id means the default of the member's sex.
        if (DefaultAvatarModels.ShippedModel(aid) is { } own)
        {
            DetachFromOtherJobs(driver, aid);
            driver.SetLocalAvatarData(own);
            driver.SwitchState(AvatarStateType.ModelCreate, false);
            return;
        }
        if (aid.Length == 0)
        {
            DetachFromOtherJobs(driver, aid);
            string? fallback = GetDefaultAvatarAid(driver.GetAvatarSex());
            Debug.LogDebug("AvatarDownLoaderMgr: no model id for avatarid = " + driver.GetAvatarId() + "; the default model of its sex");
            if (string.IsNullOrEmpty(fallback))
                UseShippedDefault(driver);
            else
            {
                driver.SetAvatarAid(fallback, true, true);
                StartDownLoadAvatar(driver);
            }
            return;
        }
        DetachFromOtherJobs(driver, aid);
        if (AvatarModelFailures.IsBad(aid) && !curDownloadingStack.ContainsKey(aid))
        {
            // Known bad in this run (or still backed off): the member gets the default at once, nothing is fetched.
            avatarDownloadStateCache[aid] = AvatarDownLoadState.DownloadTimeLimit;
            GiveDefault(aid, [driver]);
            return;
        }
        if (curDownloadingStack.TryGetValue(aid, out var job) && !job.AllDriveRemoved())
        {
            job.AddDriver(driver);
            return;
        }
        AvatarDownLoaderBase fresh = aid.StartsWith("http", StringComparison.Ordinal)
            ? new AvatarDownLoaderByUrl(driver)
            : new AvatarDownLoaderById(driver) { downloadTimeout = 10 };
        fresh.SetDownloadTimeOut(downLoadTimeOut);
        fresh.DownloadOverCallback = (a, record) => JobOver(fresh, a, record);
        // The replaced job's late outcome is ignored (see JobOver); it must not hold a transfer either.
        if (job is not null) StopQuietly(job);
        curDownloadingStack[aid] = fresh;
        DealDownLoadNext();
    }

    // Step 2 of an enqueue: the driver leaves the first other job that holds it.
    void DetachFromOtherJobs(CustomAvatarDriver driver, string aid)
    {
        foreach (var (key, old) in curDownloadingStack)
        {
            if (key != aid && old.downloadDriver.Contains(driver))
            {
                old.StopDownload(driver.GetAvatarId());
                // A waiting job left without members goes; a running one has ended itself as cancelled.
                if (old.AllDriveRemoved() && !old.IsDownLoading() && curDownloadingStack.TryGetValue(key, out var still) && still == old)
                    curDownloadingStack.Remove(key);
                break;
            }
        }
    }

    static void UseShippedDefault(CustomAvatarDriver d)
    {
        if (DefaultAvatarModels.Embedded(d.GetAvatarSex()) is { } shipped)
        {
            d.SetLocalAvatarData(shipped);
            d.SwitchState(AvatarStateType.ModelCreate, false);
        }
        else
        {
            d.SwitchState(AvatarStateType.WithoutBody, false);
        }
    }

    static void StopQuietly(AvatarDownLoaderBase job)
    {
        job.DownloadOverCallback = null;
        job.StopDownload();
    }

    public void DealDownLoadNext()
    {
        if (curDownloadingStack.Count == 0) return;
        bool busy = false;
        List<string> gone = [];
        foreach (var (aid, job) in curDownloadingStack)
        {
            if (!job.IsDownLoading()) continue;
            if (job.AllDriveRemoved()) gone.Add(aid);
            else busy = true;
        }
        foreach (string aid in gone)
        {
            var job = curDownloadingStack[aid];
            curDownloadingStack.Remove(aid);
            StopQuietly(job);
        }
        if (busy) return;
        foreach (var state in new[] { AvatarDownLoadState.None, AvatarDownLoadState.DownLoadFail })
        {
            float now = Time.time;
            var list = curDownloadingStack.Values.Where(j => j.downLoadState == state && (state != AvatarDownLoadState.DownLoadFail || j.retryAt <= now)).ToList();
            if (list.Count == 0) continue;
            if (PickDownloader(list) is { } pick)
            {
                pick.StartDownload();
                return;
            }
        }
    }

    /// <summary>Force-shown members first, then the nearest; the earlier job wins a tie.</summary>
    public static AvatarDownLoaderBase? PickDownloader(List<AvatarDownLoaderBase> list)
    {
        var forced = list.Where(j => j.downloadDriver.Any(d => IsAlive(d) && d!.IsAvatarForceShow())).ToList();
        if (forced.Count > 0) list = forced;
        AvatarDownLoaderBase? best = null;
        float bestDistance = -1f;
        foreach (var job in list)
        {
            foreach (var d in job.downloadDriver)
            {
                if (!IsAlive(d)) continue;
                float dist = d!.GetAvatarDistanceToMeCache();
                if (bestDistance < 0f || bestDistance > dist)
                {
                    bestDistance = dist;
                    best = job;
                }
            }
        }
        return best;
    }

    void JobOver(AvatarDownLoaderBase job, string? aid, LocalAvatar? record)
    {
        // A job replaced under the same id reports nothing into its successor's entry.
        if (!curDownloadingStack.TryGetValue(aid ?? "", out var current) || current != job)
        {
            Debug.LogError("DealDownLoadOver Error In Download List aid = " + aid);
            DealDownLoadNext();
            return;
        }
        DealDownLoadOver(aid, record);
    }

    public void DealDownLoadOver(string? aid, LocalAvatar? record)
    {
        aid ??= "";
        if (!curDownloadingStack.TryGetValue(aid, out var job))
        {
            Debug.LogError("DealDownLoadOver Error In Download List aid = " + aid);
            DealDownLoadNext();
            return;
        }
        var state = job.GetDownLoadState();
        avatarDownloadStateCache[aid] = state;
        if (state == AvatarDownLoadState.DownLoadFail)
        {
            avatarDownCache.Remove(aid);
        }
        else
        {
            curDownloadingStack.Remove(aid);
            var drivers = job.GetDownloadDrivers().Where(d => IsAlive(d)).ToList();
            if (state == AvatarDownLoadState.DownloadTimeLimit)
            {
                GiveDefault(aid, drivers);
            }
            else if (state == AvatarDownLoadState.DownLoadSuccess && record is not null)
            {
                foreach (var d in drivers)
                {
                    Debug.Log("下载完成 id = " + d!.GetAvatarId() + " aid = " + aid + " loaclpath = " + record.localpath);
                    d.avatarData.downloadProgress = 1f;
                    d.SetLocalAvatarData(record);
                    d.SwitchState(AvatarStateType.ModelCreate, false);
                }
            }
        }
        DealDownLoadNext();
    }

    /// <summary>The default model for each driver's sex; the shipped model when the default itself cannot be had.</summary>
    void GiveDefault(string aid, IEnumerable<CustomAvatarDriver?> drivers)
    {
        bool isDefault = aid == maleDefaultAvatarAid || aid == femaleDefaultAvatarAid;
        foreach (var d in drivers)
        {
            if (!IsAlive(d)) continue;
            string? fallback = GetDefaultAvatarAid(d!.GetAvatarSex());
            if (isDefault || string.IsNullOrEmpty(fallback) || fallback == aid)
            {
                // The default itself cannot be had: the shipped model, else a body without one; never another round.
                UseShippedDefault(d);
                continue;
            }
            d.SetAvatarAid(fallback, true, true);
            StartDownLoadAvatar(d);
        }
    }

    // A failed job waits out its retry delay; the queue looks again once one is due.
    protected override void Update()
    {
        if (curDownloadingStack.Count == 0) return;
        float now = Time.time;
        bool due = false, busy = false;
        foreach (var job in curDownloadingStack.Values)
        {
            if (job.IsDownLoading()) busy = true;
            else if (job.downLoadState == AvatarDownLoadState.DownLoadFail && job.retryAt <= now) due = true;
        }
        if (due && !busy) DealDownLoadNext();
    }

    public void StopDownLoadAvatar(string? aid)
    {
        if (aid is null || !curDownloadingStack.Remove(aid, out var job)) return;
        StopQuietly(job);
        DealDownLoadNext();
    }

    public void StopDownLoadAvatar(string? aid, string? avatarid)
    {
        if (aid is not null && curDownloadingStack.TryGetValue(aid, out var job)) job.StopDownload(avatarid);
    }

    public bool IsDownLoading(string? aid) => aid is not null && curDownloadingStack.TryGetValue(aid, out var j) && j.IsDownLoading();

    public bool IsDownLoading(string? aid, string? avatarid) =>
        aid is not null && curDownloadingStack.TryGetValue(aid, out var j) && j.IsDownLoading()
        && j.downloadDriver.Any(d => IsAlive(d) && d!.GetAvatarId() == avatarid);

    public bool CheckAvatarCanDownLoad(string? aid) =>
        aid is null || !avatarDownloadStateCache.TryGetValue(aid, out var s) || s != AvatarDownLoadState.DownloadTimeLimit;

    public void OnAvatarStateChange(string? aid, string? id, AvatarStateType oldState)
    {
        if (AvatarManager.Live?.GetAvatarDriver(id) is not { } driver) return;
        if (aid is null || !curDownloadingStack.TryGetValue(aid, out var job)) return;
        if (driver.GetCurrentStateType() == AvatarStateType.ModelDownload) job.AddDriver(driver);
        job.OnAvatarStateChange(aid, id, oldState);
    }

    public void SetDownloadDefaultConfig(bool loadansys, int retrycount, int downloadtimeout, string? maleaid, string? femaleaid)
    {
        isDownloadAnsys = loadansys;
        downLoadRetryCount = retrycount;
        downLoadTimeOut = downloadtimeout;
        maleDefaultAvatarAid = maleaid;
        femaleDefaultAvatarAid = femaleaid;
    }

    public string? GetDefaultAvatarAid(int sex) => sex == 0 ? femaleDefaultAvatarAid : maleDefaultAvatarAid;

    public void SaveDownLoadCache(string? aid, JObject json)
    {
        if (aid is not null) avatarDownCache[aid] = json;
    }

    public JObject? GetDownLoadCache(string? aid) => aid is not null && avatarDownCache.TryGetValue(aid, out var j) ? j : null;
}

/// <summary>The built-in default model ids (main-server avatars, overridable by settings) and the models shipped in the client.</summary>
public static class DefaultAvatarModels
{
    static readonly object writing = new();
    static readonly Dictionary<string, byte[]> shipped = [];

    /// <summary>The shipped model's bytes, read from the assembly once; none when it is missing.</summary>
    static byte[]? Shipped(string name)
    {
        if (shipped.TryGetValue(name, out byte[]? bytes))
            return bytes;
        using var source = typeof(DefaultAvatarModels).Assembly.GetManifestResourceStream("NorvexVR.Avatars.Default." + name + ".glb");
        if (source is null)
            return null;
        var copy = new MemoryStream();
        source.CopyTo(copy);
        return shipped[name] = copy.ToArray();
    }

    /// <summary>
    /// Record of the shipped model for that sex (0 female), written to the avatar folder when the copy there is
    /// missing or not the shipped one (left by another build); none when it cannot be.
    /// </summary>
    public static LocalAvatar? Embedded(int sex) => EmbeddedModel(sex == 0 ? "female" : "male");

    /// <summary>One shipped model a member can choose: its model id (sent to the room), its file name and the sex it stands for.</summary>
    public sealed record ShippedAvatar(string Aid, string File, int Sex);

    /// <summary>The shipped models, the female default first; their ids need no server.</summary>
    public static readonly IReadOnlyList<ShippedAvatar> Choosable =
    [
        new(ShippedPrefix + "female", "female", 0),
        new(ShippedPrefix + "male", "male", 1),
        new(ShippedPrefix + "orange", "orange", 1),
    ];

    public const string ShippedPrefix = "shipped-";

    /// <summary>The shipped model with that id, none for any other id.</summary>
    public static ShippedAvatar? FindShipped(string? aid) => Choosable.FirstOrDefault(a => a.Aid == aid);

    /// <summary>Record of the shipped model with that id (written to the avatar folder as <see cref="Embedded"/> does); none for other ids.</summary>
    public static LocalAvatar? ShippedModel(string? aid) => FindShipped(aid) is { } a ? EmbeddedModel(a.File) : null;

    static LocalAvatar? EmbeddedModel(string name)
    {
        string path = LocalFileCache.AvatarDirectory + "embedded-default-" + name + ".glb";
        try
        {
            lock (writing)
            {
                if (Shipped(name) is not { } model) return null;
                var copy = new FileInfo(path);
                if (!copy.Exists || copy.Length != model.Length || !File.ReadAllBytes(path).AsSpan().SequenceEqual(model))
                {
                    Directory.CreateDirectory(LocalFileCache.AvatarDirectory);
                    AtomicFile.Write(path, model);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("Default avatar model not written: " + e.Message);
            return null;
        }
        // The shipped humanoid stands on the floor with its head at 1.7 m: a full body.
        return new LocalAvatar { id = "embedded-default-" + name, version = "1", glbkind = "2", glb = Path.GetFileName(path), path = "", localpath = path, name = name };
    }

    public const string MaleAid = "5f0c2a4e-8b1d-4c7a-9e36-2d8f41b7a0c51";
    public const string FemaleAid = "9a3e7d12-64bf-4f08-b5c1-7e2a90d4c3f61";
}
