using System.Collections;
using System.Globalization;
using System.Security.Cryptography;
using Newtonsoft.Json.Linq;
using NorvexVR.Engine;

/// <summary>
/// Fetches a scene's own script library (assembly and debug symbols) through the file-cache request
/// messages, hands both to the script host, has the scene script domain rebuilt and lets the scene request
/// go on. Leaving the room's channel forgets the library. A library runs only when its SHA-256 from a scene
/// description that came over https ("dllSha256", "pdbSha256") or its signature ("dllSign", checked with the
/// build's public key) matches.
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

    /// <summary>Seconds to wait for both parts before the scene request is given up with a red notice.</summary>
    public float LibraryTimeoutSeconds = 60f;

    /// <summary>Where notices go; tests replace it.</summary>
    internal static Action<string, InfoColor, float> ShowInfo = InfoLine.Log;

    MessageHandler? onCacheFile, onLeave;
    // What the current request's parts must hash to, or the signature that must verify the assembly.
    [TrustField] string? dllSha256, pdbSha256, dllSign;
    [TrustField] bool trustedSource;
    int request;
    // Bumped when the channel is left, so a file read that finishes afterwards is dropped.
    int generation;

    protected override void Awake()
    {
        MessageDispatcher.AddListener(nameof(VrDispMessageType.GetLocalCacheFile), onCacheFile = OnGetLocalCacheFile, immediate: true);
        MessageDispatcher.AddListener(nameof(VrDispMessageType.VRUserLeaveChanel), onLeave = OnUserLeaveChanel, immediate: true);
    }

    /// <summary>Raised when the component goes, for whoever installed it.</summary>
    internal event Action? Destroyed;

    protected override void OnDestroy()
    {
        if (onCacheFile is not null) MessageDispatcher.RemoveListener(nameof(VrDispMessageType.GetLocalCacheFile), onCacheFile, immediate: true);
        if (onLeave is not null) MessageDispatcher.RemoveListener(nameof(VrDispMessageType.VRUserLeaveChanel), onLeave, immediate: true);
        Destroyed?.Invoke();
    }

    /// <summary>Asks the file cache for both parts named by the description; dropped while a library is held.</summary>
    public void DownloadDllFileAndPreload(JToken dllJsonData, PreLoadSceneData preLoadSceneData)
    {
        ArgumentNullException.ThrowIfNull(dllJsonData);
        string newDll = Sign(dllJsonData, "dllTime", "dllVersion"), newPdb = Sign(dllJsonData, "pdbTime", "pdbVersion");
        if (DllManager.bCloudMode)
        {
            // The same library is already in the scene domain: the scene goes on at once.
            if (newDll == dllFile.DLLFileData.fileMd5 && newPdb == dllFile.PDBFileData.fileMd5)
            {
                PreDownloadScene(preLoadSceneData);
                return;
            }
            // Another library: fetch it and rebuild the domain from it.
            DllManager.CloudDll = null;
            DllManager.CloudPdb = null;
        }
        generation++;
        this.preLoadSceneData = preLoadSceneData;
        trustedSource = preLoadSceneData?.trustedSource == true;
        dllSha256 = Text(dllJsonData, "dllSha256").Trim().ToLowerInvariant();
        pdbSha256 = Text(dllJsonData, "pdbSha256").Trim().ToLowerInvariant();
        dllSign = Text(dllJsonData, "dllSign").Trim();
        isConfigSetted = false;
        dllFile.DllName = "";
        dllFile.DLLFileData = new FileData { fileUrl = Text(dllJsonData, "dllUrl"), fileMd5 = Sign(dllJsonData, "dllTime", "dllVersion") };
        dllFile.PDBFileData = new FileData { fileUrl = Text(dllJsonData, "pdbUrl"), fileMd5 = Sign(dllJsonData, "pdbTime", "pdbVersion") };

        Debug.Log("已请求加载dll文件,dllUrl：" + dllFile.DLLFileData.fileUrl);
        Request(dllFile.DLLFileData);
        Debug.Log("已请求加载PDB文件,pdbUrl：" + dllFile.PDBFileData.fileUrl);
        Request(dllFile.PDBFileData);
        StartCoroutine(GiveUp(++request));
    }

    IEnumerator GiveUp(int asked)
    {
        yield return new WaitForSeconds(LibraryTimeoutSeconds);
        if (asked != request || isConfigSetted) yield break;
        Debug.LogError("the scene script library did not arrive in time; the scene is not opened");
        Abandon("SceneLibrary_1");
    }

    /// <summary>Ends the current request without a library: the red notice and the end of the scene load.</summary>
    void Abandon(string textId)
    {
        request++;
        generation++;
        DllManager.CloudDll = null;
        DllManager.CloudPdb = null;
        dllFile.DLLFileData.fileMd5 = "";
        dllFile.PDBFileData.fileMd5 = "";
        ShowInfo(string.Format(CultureInfo.InvariantCulture, LanguageDataBase.GetLanguageString(SceneAssetManager.TextGroup, textId),
            preLoadSceneData?.mname ?? ""), InfoColor.red, 6f);
        MessageDispatcher.Post(nameof(VrDispMessageType.VRLoadSceneEnd), this, preLoadSceneData);
    }

    /// <summary>The assembly's signature verifies, or the description came over https and both hashes it names match.</summary>
    internal bool IsVouchedFor(byte[] dll, byte[] pdb)
    {
        string key = AppConfigLoad.aPPConfigs?.SceneScriptsPublicKey ?? "";
        if (key.Length > 0 && dllSign is { Length: > 0 } sign && VerifySignature(key, dll, sign)) return true;
        if (!trustedSource || string.IsNullOrEmpty(dllSha256)) return false;
        if (!HashMatches(dll, dllSha256)) return false;
        return string.IsNullOrEmpty(pdbSha256) || HashMatches(pdb, pdbSha256);
    }

    static bool HashMatches(byte[] data, string hex)
    {
        byte[] expected;
        try { expected = Convert.FromHexString(hex); }
        catch (FormatException) { return false; }
        return CryptographicOperations.FixedTimeEquals(expected, SHA256.HashData(data));
    }

    static bool VerifySignature(string publicKey, byte[] data, string signature)
    {
        try
        {
            using var key = ECDsa.Create();
            key.ImportSubjectPublicKeyInfo(Convert.FromBase64String(publicKey), out _);
            byte[] sig = Convert.FromBase64String(signature);
            return key.VerifyData(data, sig, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation)
                || key.VerifyData(data, sig, HashAlgorithmName.SHA256, DSASignatureFormat.Rfc3279DerSequence);
        }
        catch (Exception e) when (e is CryptographicException or FormatException)
        {
            Debug.LogError("scene library signature or key unusable: " + e.Message);
            return false;
        }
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
        if (!IsVouchedFor(DllManager.CloudDll!, DllManager.CloudPdb!))
        {
            Debug.LogError("the scene script library matches neither the hash of its scene description nor a signature; it is not run");
            Abandon("SceneLibrary_0");
            return;
        }
        request++;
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
        request++;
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
