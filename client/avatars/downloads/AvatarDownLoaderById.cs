/*
 * Finds a model's server record by id, then hands its file to the base class for download. An
 * attempt takes the lookup answer from the manager's cache or asks the server, and both ways meet
 * in SetAvatarinfo. That method checks the answer, builds a LocalAvatar from a matching cache row
 * or from scratch, and starts the file fetch. The server's config is held in serverAvatardata from
 * lookup to success, when the live drivers receive it. Failures on the way go through OnFail and
 * so count towards the retry limit.
 */
using Newtonsoft.Json.Linq;
using NorvexVR.Caches;
using NorvexVR.Client.ScriptHost;
using NorvexVR.Engine;
using NorvexVR.Net;

namespace NorvexVR.Client.Avatars;

/// <summary>A model id looked up on the main server.</summary>
public class AvatarDownLoaderById : AvatarDownLoaderBase
{
    public int downloadTimeout = 10;
    public WebRequest? textrequest;
    public ServerAvatarConfig? serverAvatardata;
    /// <summary>
    /// Works for lookups as fetches does for files: a callback with an older number is ignored.
    /// </summary>
    int lookups;

    public AvatarDownLoaderById(CustomAvatarDriver driver) : base(driver) { }

    public AvatarDownLoaderById(string aid) : base(aid) { }

    /// <summary>The lookup URL of a model id (the id escaped).</summary>
    public static string LookupUrl(string? aid) =>
        MainServerUrl.Api("/getavatarsbyid?avatarid=" + Uri.EscapeDataString(aid ?? "")) + mStaticThings.urltokenfix;

    protected override void RunAttempt() => GetAvatarbyID();

    public override void StopDownload()
    {
        var t = textrequest;
        textrequest = null;
        // Raised before Cancel, so the lookup's own callback stays silent and the base call
        // reports the cancel once.
        lookups++;
        if (t is not null && EngineObject.IsAlive(t)) t.Cancel();
        base.StopDownload();
    }

    void GetAvatarbyID()
    {
        // A cached answer skips the request. The job may be stopped before the posted call runs,
        // hence its state check.
        if (AvatarDownLoaderMgr.Live?.GetDownLoadCache(downloadAid) is { } cached)
        {
            // The answer comes on the next frame so that the scheduler is never re-entered from a start.
            MainThread.Post(() => { if (downLoadState == AvatarDownLoadState.DownLoading) SetAvatarinfo(cached, null); });
            return;
        }
        string url = LookupUrl(downloadAid);
        int attempt = ++lookups;
        var request = WebRequest.GetTxt(url, null, r =>
        {
            // Only the newest lookup that was not stopped answers.
            if (attempt != lookups) return;
            lookups++;
            textrequest = null;
            if (r.Error == "cancel") { OnCancel(); return; }
            if (r.Error is not null) { OnFail(); return; }
            Debug.Log("Avatar url = " + AvatarDownloadSafety.MaskUrl(url));
            Debug.Log("Avatar res " + r.txt);
            JObject json;
            try { json = JObject.Parse(r.txt ?? ""); }
            catch (Exception)
            {
                Debug.LogError("GetAvatarbyID exception res.txt = " + r.txt);
                OnFail();
                return;
            }
            AvatarDownLoaderMgr.Live?.SaveDownLoadCache(downloadAid, json);
            SetAvatarinfo(json, r.txt);
        }, null, null, downloadTimeout);
        // An answer given during the call has already raised lookups, so the finished request is
        // not kept.
        if (attempt == lookups) textrequest = request;
    }

    void SetAvatarinfo(JObject json, string? text)
    {
        try
        {
            // Needs info "ok" and a non-empty data array; only the first entry is used.
            if ((string?)json["info"] != "ok" || json["data"] is not JArray { Count: > 0 } data)
            {
                OnFail();
                return;
            }
            var c = data[0].ToObject<ServerAvatarConfig>(JsonCodec.Serializer);
            if (c is null || string.IsNullOrEmpty(c.vr_avatars_id))
            {
                OnFail();
                return;
            }
            serverAvatardata = c;
            LocalAvatar record;
            // A row is reused only when its version equals the server's; otherwise a new record
            // with its own local path is made.
            if (LocalFileCache.GetOneLocalAvatar(c.vr_avatars_id) is { } row && row.version == c.vr_avatars_version)
            {
                record = row;
                // Must come before the next line, which replaces the row's path with the server's
                // and would lose the local one.
                record.localpath = row.path;
                record.path = c.vr_avatars_path;
                record.bundle = c.vr_avatars_bundle;
                record.icon = c.vr_avatars_icon;
                record.glbkind = c.vr_avatars_glbkind;
                record.glb = c.vr_avatars_glb;
            }
            else
            {
                var things = mStaticThings.I;
                // The hashed key names the local file. Kind "0" depends on scene prefix and engine
                // version, so a change in either gives another file. For other kinds, id "a", glb
                // "g" and version "3" give "ag3".
                string key = c.vr_avatars_glbkind == "0"
                    ? things?.now_ScenePrefix + "_" + things?.now_EngineVersion + "_" + c.vr_avatars_bundle + c.vr_avatars_version
                    : c.vr_avatars_id + c.vr_avatars_glb + c.vr_avatars_version;
                record = new LocalAvatar
                {
                    id = c.vr_avatars_id, path = c.vr_avatars_path, bundle = c.vr_avatars_bundle, version = c.vr_avatars_version,
                    name = c.vr_avatars_name, glb = c.vr_avatars_glb, glbkind = c.vr_avatars_glbkind, intro = c.vr_avatars_intro,
                    icon = c.vr_avatars_icon, headkind = "", Time = "",
                    localpath = LocalFileCache.AvatarDirectory + VRUtils.GetMD5(key),
                };
            }
            DownLoadAvatarFile(record);
        }
        catch (Exception)
        {
            Debug.LogError("GetAvatarbyID exception res.txt = " + (text ?? json.ToString()));
            OnFail();
        }
    }

    public override void OnDownLoadSuccess(LocalAvatar record)
    {
        // Drivers get the config before the base call, because that call invokes the callback and
        // the config is cleared afterwards.
        foreach (var d in downloadDriver)
        {
            if (!Live(d)) continue;
            if (serverAvatardata is null) Debug.LogError("SetServerAvatarConfig data == null");
            d!.SetServerAvatarConfig(serverAvatardata);
        }
        base.OnDownLoadSuccess(record);
        serverAvatardata = null;
    }
}
