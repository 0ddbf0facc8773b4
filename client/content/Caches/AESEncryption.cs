using System.Collections;
using NorvexVR.Engine;

namespace NorvexVR.Caches;

/// <summary>AES obscuring of whole bundle files; reading needs the file and its decrypted copy in memory.</summary>
public static class AESEncryption
{
    /// <summary>Encrypts the file at <paramref name="abPath"/> with the password into <paramref name="cptPath"/>, replacing it.</summary>
    public static void EcryptAssetBundle(string abPath, string cptPath, string key)
    {
        AtomicFile.Write(cptPath, AES.AESEncrypt(File.ReadAllBytes(abPath), key));
    }

    /// <summary>Decrypts and opens the bundle, hands it to the callback, then unloads it keeping the objects taken from it.</summary>
    public static void DecryptAssetBundle(string abPath, string name, Action<ContentBundle?> onLoadedCall, string key)
    {
        var bundle = ContentBundle.LoadFromMemory(AES.AESDecrypt(File.ReadAllBytes(abPath), key));
        try { onLoadedCall?.Invoke(bundle); }
        catch (Exception e) { Debug.LogError(e.Message); }
        finally { bundle?.Unload(false); }
    }

    /// <summary>Decrypts, opens the bundle and the object called <paramref name="name"/> asynchronously, hands it to the callback, then unloads keeping the objects.</summary>
    public static IEnumerator AsyncLoad(string abPath, string name, Action<SceneObject?> onLoadedCall, string key)
    {
        var request = ContentBundle.LoadFromMemoryAsync(AES.AESDecrypt(File.ReadAllBytes(abPath), key));
        yield return request;
        if (request.bundle is not { } bundle) yield break;
        var asset = bundle.LoadAssetAsync(name);
        yield return asset;
        try { onLoadedCall?.Invoke(asset.asset); }
        catch (Exception e) { Debug.LogError(e.Message); }
        finally { bundle.Unload(false); }
    }
}
