using System.Globalization;
using NorvexVR.Client.ScriptHost;
using NorvexVR.Engine;
using StackTrace = System.Diagnostics.StackTrace;

namespace QuenbySDK;

public partial class VEVuzezo
{
    /// <summary>
    /// <paramref name="value"/> for host code and the system scripts; the empty text, with one warning line,
    /// when a scene or instance script asks: its code is on the calling stack, or it started the work that
    /// asks (a task, pool item, thread, timer or continuation carries its mark). Direct calls from those
    /// scripts are already redirected at load to <see cref="NorvexVR.Client.Sdk.ScriptSecretGuard"/>.
    /// </summary>
    static string SecretForCaller(string? value, string getter)
    {
        if (!ScriptIsAsking(out var domain)) return value ?? "";
        RefuseSecret(getter, domain);
        return "";
    }

    internal static void RefuseSecret(string getter, ScriptDomain? domain) =>
        Debug.LogWarning(domain is null
            ? $"{getter} answers only the system scripts: a scene or instance script gets an empty value"
            : $"{getter} answers only the system scripts: the {domain.Kind.ToString().ToLowerInvariant()} script domain {domain.Name} gets an empty value");

    /// <summary>True when a scene or instance script asks, on this stack or through work it started.</summary>
    internal static bool ScriptIsAsking(out ScriptDomain? domain)
    {
        domain = ScriptFlowMark.Domain ?? OtherScriptDomainOnStack();
        return ScriptFlowMark.IsSet || domain is not null;
    }

    internal static ScriptDomain? OtherScriptDomainOnStack()
    {
        foreach (var frame in new StackTrace(1, false).GetFrames())
        {
            var domain = ScriptDomains.Of(frame.GetMethod()?.DeclaringType);
            if (domain is not null && domain.Kind != ScriptDomainKind.Main) return domain;
        }
        return null;
    }

    /// <summary>Stores where GLB scenes are placed when they load.</summary>
    public void SetGlbSceneLoadTransform(Vector3 pos, Vector3 rot, float scale)
    {
        var state = mStaticThings.I!;
        state.GlbSceneLoadPosition = pos;
        state.GlbSceneLoadRotation = rot;
        state.GlbSceneLoadScale = scale;
    }

    /// <summary>Stores where GLB objects are placed when they load.</summary>
    public void SetGlbObjectLoadTransform(Vector3 pos, Vector3 rot, float scale)
    {
        var state = mStaticThings.I!;
        state.GlbObjLoadPosition = pos;
        state.GlbObjLoadRotation = rot;
        state.GlbObjLoadScale = scale;
    }

    /// <summary>True while the own avatar is not sent to the room.</summary>
    public bool IsMyAvatarHide() => !mStaticThings.I!.SendAvatar;

    /// <summary>The camera of the current main camera (the third-person one in third-person mode); null without one.</summary>
    public Camera? GetMainCamera() => mStaticThings.I!.GetCurrentMainCamera() is { } t && IsAlive(t) ? t.GetComponent<Camera>() : null;

    /// <summary>The position of <paramref name="avatarid"/> among the active avatars from 0; the list's length when absent.</summary>
    public int GetAvatarInQueueIndex(string? avatarid)
    {
        var list = mStaticThings.AllActiveAvatarList;
        int i = avatarid is null ? -1 : list.IndexOf(avatarid);
        return i < 0 ? list.Count : i;
    }

    /// <summary>The names of every known avatar in list order; ids without a frame are skipped.</summary>
    public List<string?> GetAllAvatarName() => NamesOf(mStaticThings.AllStaticAvatarList);

    /// <summary>The names of the active avatars in list order; ids without a frame are skipped.</summary>
    public List<string?> GetAllActiveAvatarName() => NamesOf(mStaticThings.AllActiveAvatarList);

    static List<string?> NamesOf(List<string> ids)
    {
        var names = new List<string?>(ids.Count);
        foreach (var id in ids)
            if (mStaticThings.AllStaticAvatarsDic.TryGetValue(id, out var frame)) names.Add(frame.name);
        return names;
    }

    /// <summary>The image view of the hub's big screen; null without one.</summary>
    public Image? GetBigScreenView() => BigScreen?.screenimg;

    /// <summary>The default texture of the hub's big screen; null without one.</summary>
    public Texture2D? GetBigScreenDefaultTexture() => BigScreen?.defaultTexture;

    static BigScreenController? BigScreen =>
        GameManager.Instance?.bigScreenController is { } c && EngineObject.IsAlive(c) ? c : null;

    /// <summary>Switches the interface language through the language table.</summary>
    public void SetLanguage(LanguageType type) => LanguageDataBase.Instance?.OnLanguageChange((int)type);

    /// <summary>The scripts' answer for "GetCameraInfo" as text; null when no script answers.</summary>
    public string? GetCameraDeviceInfo() => (string?)QBSystemExpand.GetSystemData("GetCameraInfo");

    // "avatar id,remote,self" with the two flags as 1 or 0.
    static string MuteText(bool muteRemote, bool muteSelf) =>
        string.Format(CultureInfo.InvariantCulture, "{0},{1},{2}", mStaticThings.I!.mAvatarID, muteRemote ? 1 : 0, muteSelf ? 1 : 0);

    static bool IsAlive(EngineObject? o) => EngineObject.IsAlive(o);
}
