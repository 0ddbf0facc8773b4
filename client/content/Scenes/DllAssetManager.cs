using System.Globalization;
using Newtonsoft.Json.Linq;
using NorvexVR.Engine;

/// <summary>
/// Fetches a scene's own script library (assembly and debug symbols) through the file-cache request
/// messages, hands both to the script host, has the scene script domain rebuilt and lets the scene request
/// go on. Leaving the room's channel forgets the library.
/// </summary>
public class DllAssetManager : Behaviour
{
    /// <summary>Sender of the file-cache requests.</summary>
    public const string RequestSender = "LoadDllAsset";

    public DllFileInfo dllFile = new();
    public PreLoadSceneData? preLoadSceneData;
    /// <summary>Both parts were loaded for the current request.</summary>
    public bool isConfigSetted;
    /// <summary>For the scripts; the client never invokes it.</summary>
    public Action? OnDLLFileLoaded;

    /// <summary>The scene loader's decision step, run once the library is in place; the scene loader installs it.</summary>
    internal static Action<PreLoadSceneData?> PreDownloadScene = _ => { };

    MessageHandler? onCacheFile, onLeave;
    // Bumped when the channel is left, so a file read that finishes afterwards is dropped.
    int generation;

    protected override void Awake()
    {
        MessageDispatcher.AddListener(nameof(VrDispMessageType.GetLocalCacheFile), onCacheFile = OnGetLocalCacheFile, immediate: true);
        MessageDispatcher.AddListener(nameof(VrDispMessageType.VRUserLeaveChanel), onLeave = OnUserLeaveChanel, immediate: true);
        if (GameManager.Instance is { } hub && hub.dllAssetManager is null) hub.dllAssetManager = this;
    }

    protected override void OnDestroy()
    {
        if (onCacheFile is not null) MessageDispatcher.RemoveListener(nameof(VrDispMessageType.GetLocalCacheFile), onCacheFile, immediate: true);
        if (onLeave is not null) MessageDispatcher.RemoveListener(nameof(VrDispMessageType.VRUserLeaveChanel), onLeave, immediate: true);
        if (GameManager.Instance is { } hub && ReferenceEquals(hub.dllAssetManager, this)) hub.dllAssetManager = null;
    }

    /// <summary>Asks the file cache for both parts named by the description; dropped while a library is held.</summary>
    public void DownloadDllFileAndPreload(JToken dllJsonData, PreLoadSceneData preLoadSceneData)
    {
        if (DllManager.bCloudMode) return;
        ArgumentNullException.ThrowIfNull(dllJsonData);
        this.preLoadSceneData = preLoadSceneData;
        isConfigSetted = false;
        dllFile.DllName = "";
        dllFile.DLLFileData = new FileData { fileUrl = Text(dllJsonData, "dllUrl"), fileMd5 = Sign(dllJsonData, "dllTime", "dllVersion") };
        dllFile.PDBFileData = new FileData { fileUrl = Text(dllJsonData, "pdbUrl"), fileMd5 = Sign(dllJsonData, "pdbTime", "pdbVersion") };

        Debug.Log("已请求加载dll文件,dllUrl：" + dllFile.DLLFileData.fileUrl);
        Request(dllFile.DLLFileData);
        Debug.Log("已请求加载PDB文件,pdbUrl：" + dllFile.PDBFileData.fileUrl);
        Request(dllFile.PDBFileData);
    }

    static void Request(FileData part) =>
        MessageDispatcher.Post(nameof(VrDispMessageType.SendCacheFile), RequestSender,
            new LocalCacheFile { path = part.fileUrl, sign = part.fileMd5, isURLSign = false, hasPrefix = false, isKOD = false }, 0.01f);

    void OnGetLocalCacheFile(IMessage message)
    {
        if (message.Data is not LocalCacheFile answer || isConfigSetted) return;
        string? sign = answer.sign;
        if (string.IsNullOrEmpty(sign)) return;
        bool isDll = sign == dllFile.DLLFileData.fileMd5;
        if (!isDll && sign != dllFile.PDBFileData.fileMd5) return;
        string? path = answer.path;
        if (string.IsNullOrEmpty(path) || !File.Exists(path)) return;

        // The read runs off the main thread; the bytes come back through the main-thread queue.
        int asked = generation;
        _ = Task.Run(() =>
        {
            byte[]? bytes = null;
            string? failure = null;
            try { bytes = File.ReadAllBytes(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { failure = e.Message; }
            MainThread.Post(() => OnPartRead(asked, isDll, sign, bytes, failure));
        });
    }

    void OnPartRead(int asked, bool isDll, string sign, byte[]? bytes, string? failure)
    {
        if (!IsAlive(this) || asked != generation || isConfigSetted) return;
        if (bytes is null)
        {
            Debug.LogError("DllAssetManager: cannot read the script library part " + sign + ": " + failure);
            return;
        }
        if (isDll)
        {
            DllManager.CloudDll = bytes;
            TryFinish();
            Debug.Log("Cloud DLL is Setted");
        }
        else
        {
            DllManager.CloudPdb = bytes;
            TryFinish();
            Debug.Log("Cloud Pdb is Setted");
        }
    }

    void TryFinish()
    {
        if (!DllManager.bCloudMode || isConfigSetted) return;
        if (ChckAppUpdateController.I is { } update && IsAlive(update)) update.LoadCloudDll();
        else
        {
            DllManager.ReleaseDomain();
            DllManager.LoadHotFixAssembly2(DllManager.CloudDll!, DllManager.CloudPdb!);
        }
        PreDownloadScene(preLoadSceneData);
        isConfigSetted = true;
    }

    void OnUserLeaveChanel(IMessage message)
    {
        generation++;
        dllFile.DllName = "";
        dllFile.DLLFileData.fileMd5 = "";
        dllFile.PDBFileData.fileMd5 = "";
        DllManager.CloudDll = null;
        DllManager.CloudPdb = null;
    }

    static string Text(JToken json, string key) => json[key]?.ToString() ?? "";

    /// <summary>A part's cache sign: its time text, "_" and its version in decimal.</summary>
    static string Sign(JToken json, string timeKey, string versionKey)
    {
        string version = json[versionKey]?.ToString() ?? "";
        long n = long.TryParse(version, NumberStyles.Integer, CultureInfo.InvariantCulture, out long v) ? v : 0;
        return Text(json, timeKey) + "_" + n.ToString(CultureInfo.InvariantCulture);
    }
}
