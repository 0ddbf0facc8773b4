/*
 * Carries one avatar model's file download from attempt to outcome on behalf of several drivers.
 * StartDownload counts the attempt and calls the subclass's RunAttempt, which resolves a record
 * and passes it to DownLoadAvatarFile. The answer ends in success, failure, refusal or cancel;
 * each outcome sets downLoadState and then invokes DownloadOverCallback, with the record on
 * success and null otherwise. Starting or stopping a fetch moves a shared counter on, so late
 * answers are ignored. Drivers can join or leave meanwhile, and removing the last one stops the
 * job.
 */
using NorvexVR.Caches;
using NorvexVR.Engine;
using NorvexVR.Net;

namespace NorvexVR.Client.Avatars;

/// <summary>One model id's download: the drivers waiting for it and its attempts.</summary>
public abstract class AvatarDownLoaderBase
{
    public List<CustomAvatarDriver?> downloadDriver = [];
    public Action<string?, LocalAvatar?>? DownloadOverCallback;
    public AvatarDownLoadState downLoadState = AvatarDownLoadState.None;
    public int downloadAvatarFileTimeout = 25;
    public WebRequest? getLocalAvatarRequest;
    /// <summary>
    /// Attempts since the last success, cancel, refusal or give-up; a plain failure keeps the count
    /// so that the limit can be reached.
    /// </summary>
    public int downLoadCount;
    public string? downloadAid;
    /// <summary>
    /// Number of the newest fetch. A callback whose own number differs is stale and does nothing.
    /// </summary>
    int fetches;

    /// <summary>Attempts allowed before the job gives up (the manager's setting when there is one).</summary>
    protected static int RetryLimit => AvatarDownLoaderMgr.Live?.downLoadRetryCount ?? 3;

    protected AvatarDownLoaderBase(CustomAvatarDriver driver)
    {
        downloadDriver.Add(driver);
        downloadAid = driver.GetAvatarAid();
        if (string.IsNullOrEmpty(downloadAid))
            Debug.Log("AvatarDownLoaderBase aid == null data = " + driver.avatarData.FormatAvatarData());
    }

    /// <summary>
    /// Starts with no drivers, so AllDriveRemoved is true until one is added.
    /// </summary>
    protected AvatarDownLoaderBase(string aid) => downloadAid = aid;

    /// <summary>One attempt.</summary>
    public virtual void StartDownload()
    {
        downLoadState = AvatarDownLoadState.DownLoading;
        downLoadCount++;
        // With a limit of 3, the first three calls run an attempt and the fourth gives up without
        // fetching.
        if (downLoadCount > RetryLimit)
        {
            OnGiveUp();
            return;
        }
        RunAttempt();
        MessageDispatcher.Post("CustomAvatarMeshInit", this, downloadAid);
    }

    protected abstract void RunAttempt();

    /// <summary>Cancels the running file fetch.</summary>
    public virtual void StopDownload()
    {
        var r = getLocalAvatarRequest;
        getLocalAvatarRequest = null;
        // Raised before Cancel, so an answer triggered by the cancel is already stale and OnCancel
        // below reports it only once.
        fetches++;
        if (r is not null && EngineObject.IsAlive(r)) r.Cancel();
        // A job that already ended keeps its state and sends no second callback.
        if (downLoadState == AvatarDownLoadState.DownLoading) OnCancel();
    }

    /// <summary>Detaches the first live driver of that avatar.</summary>
    public virtual void StopDownload(string? avatarid)
    {
        var d = downloadDriver.FirstOrDefault(x => Live(x) && x!.GetAvatarId() == avatarid);
        if (d is not null) RemoveDriver(d);
    }

    /// <summary>
    /// The state, count and request are settled before the callback runs, so it sees a finished
    /// job.
    /// </summary>
    public virtual void OnDownLoadSuccess(LocalAvatar record)
    {
        downLoadState = AvatarDownLoadState.DownLoadSuccess;
        downLoadCount = 0;
        getLocalAvatarRequest = null;
        DownloadOverCallback?.Invoke(downloadAid, record);
    }

    /// <summary>Engine time before which a failed job is not tried again: the delay grows with each attempt.</summary>
    public float retryAt;

    protected void OnFail()
    {
        downLoadState = AvatarDownLoadState.DownLoadFail;
        getLocalAvatarRequest = null;
        // The delay is taken from the attempts made so far, so the count must not be reset here.
        retryAt = Time.time + AvatarModelFailures.RetryDelay(downLoadCount);
        DownloadOverCallback?.Invoke(downloadAid, null);
    }

    /// <summary>The file failed its check: the id is bad (for this run and, backed off, later ones) and no attempt follows.</summary>
    protected void OnBadFile(string reason)
    {
        // Marked bad before the callback, so a listener that asks about the id already finds it
        // refused. The state is the same DownloadTimeLimit that a give-up uses.
        AvatarModelFailures.MarkBad(downloadAid, reason);
        downLoadState = AvatarDownLoadState.DownloadTimeLimit;
        getLocalAvatarRequest = null;
        DownloadOverCallback?.Invoke(downloadAid, null);
        downLoadCount = 0;
    }

    protected void OnCancel()
    {
        downLoadState = AvatarDownLoadState.DownLoadCancel;
        downLoadCount = 0;
        getLocalAvatarRequest = null;
        DownloadOverCallback?.Invoke(downloadAid, null);
    }

    /// <summary>
    /// Reached from StartDownload once the attempts are used up. The id is marked bad for this run
    /// only, with no reason recorded.
    /// </summary>
    void OnGiveUp()
    {
        downLoadState = AvatarDownLoadState.DownloadTimeLimit;
        getLocalAvatarRequest = null;
        Debug.Log("DownLoad Avatar File Retry Times Limit Error aid = " + downloadAid);
        AvatarModelFailures.MarkBadForRun(downloadAid);
        DownloadOverCallback?.Invoke(downloadAid, null);
        downLoadCount = 0;
    }

    /// <summary>Fetches the record's file through the file cache.</summary>
    protected void DownLoadAvatarFile(LocalAvatar record)
    {
        var old = getLocalAvatarRequest;
        getLocalAvatarRequest = null;
        fetches++;
        if (old is not null && EngineObject.IsAlive(old)) old.Cancel();
        // From 0, the step above makes 1 and this one 2, so attempt is 2. Any later start, stop or
        // answer moves fetches past 2.
        int attempt = ++fetches;
        var request = LocalFileCache.GetLocalAvatar(downloadAid ?? "", record, r =>
        {
            // Only the newest fetch answers; a served file may answer before the call returns.
            if (attempt != fetches) return;
            // Uses up the number, so a repeated answer is dropped and the check after the call can
            // tell that the answer has already come.
            fetches++;
            // StopDownload and newer fetches raise the counter before cancelling, so a cancel seen
            // here came from elsewhere.
            if (r.Error == "cancel") { if (downLoadState == AvatarDownLoadState.DownLoading) OnCancel(); return; }
            // A refusal is recognised only by how the error text begins. It ends the job for good,
            // while other errors go to OnFail and may be retried, so this prefix must match the
            // fetch's wording.
            if (r.Error is not null && r.Error.StartsWith("Refused: the file", StringComparison.Ordinal))
            {
                Debug.LogError("Avatar model refused aid = " + downloadAid + " after " + r.DownloadedBytes + " bytes: " + r.Error);
                OnBadFile(r.Error);
                return;
            }
            if (r.Error is not null) { OnFail(); return; }
            record.localpath = r.localpath;
            // A null result means the file passed. Otherwise the file is deleted and the id marked
            // bad, with no retry.
            if (AvatarDownloadSafety.CheckModelFile(r.localpath ?? "", record.glbkind) is { } refused)
            {
                Debug.LogError("Avatar model refused aid = " + downloadAid + ": " + refused);
                TryDelete(r.localpath);
                OnBadFile(refused);
                return;
            }
            OnDownLoadSuccess(record);
        }, ReportProgress, true, false, downloadAvatarFileTimeout);
        // If the answer came during the call, fetches has moved on and the finished request is not
        // stored as a running one.
        if (attempt == fetches) getLocalAvatarRequest = request;
    }

    void ReportProgress(WebResponse r)
    {
        // Destroyed drivers can remain in the list, so each entry is checked before it is touched.
        foreach (var d in downloadDriver)
            if (Live(d)) d!.avatarData.downloadProgress = r.DownloadProgress;
    }

    /// <summary>Deletes a refused model; only inside the avatar folder, where a cache row may have pointed elsewhere.</summary>
    static void TryDelete(string? path)
    {
        if (string.IsNullOrEmpty(path)) return;
        if (!CacheNames.Inside(path, LocalFileCache.AvatarDirectory))
        {
            Debug.LogWarning("Avatar model " + Path.GetFileName(path) + " lies outside the avatar cache and is not deleted");
            return;
        }
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Debug.LogWarning("Avatar model not deleted: " + e.Message); }
    }

    protected static bool Live(CustomAvatarDriver? d) => d is not null && EngineObject.IsAlive(d);

    public void AddDriver(CustomAvatarDriver driver)
    {
        if (!downloadDriver.Contains(driver)) downloadDriver.Add(driver);
    }

    public void RemoveDriver(CustomAvatarDriver driver)
    {
        // Removing a driver that was not waiting must not stop the job, even when the list is
        // empty.
        if (!downloadDriver.Remove(driver)) return;
        if (downloadDriver.Count == 0)
        {
            Debug.Log("DownLoad Driver All Cancel Stop Download");
            StopDownload();
        }
    }

    public bool AllDriveRemoved() => downloadDriver.All(d => !Live(d));

    public bool IsDownLoading() => downLoadState == AvatarDownLoadState.DownLoading;

    public AvatarDownLoadState GetDownLoadState() => downLoadState;

    public List<CustomAvatarDriver?> GetDownloadDrivers() => downloadDriver;

    public void SetDownloadTimeOut(int seconds) => downloadAvatarFileTimeout = seconds;

    public virtual void OnAvatarStateChange(string? aid, string? avatarid, AvatarStateType oldState)
    {
        // The driver's current state decides, not oldState. Only a created, model-destroyed or
        // driver-destroyed state makes it leave, which may stop the whole download.
        var d = downloadDriver.FirstOrDefault(x => Live(x) && x!.GetAvatarId() == avatarid);
        if (d is not null && d.GetCurrentStateType() is AvatarStateType.DriveCreated or AvatarStateType.ModelDestroy or AvatarStateType.DriverDestroy)
            RemoveDriver(d);
    }
}
