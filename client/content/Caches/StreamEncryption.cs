using System.Collections;
using NorvexVR.Engine;

namespace NorvexVR.Caches;

/// <summary>XOR-stream obscuring of bundles: files are written with the key plus <see cref="shift"/>; readers take the stream key as given.</summary>
public static class StreamEncryption
{
    /// <summary>The key offset added to writer keys and by the scene loader (mod 2^32).</summary>
    public static readonly uint shift = BundleObscuring.XorKeyOffset;

    /// <summary>Writes <paramref name="abPath"/> XORed with the stream key of <paramref name="encryKey"/> + <see cref="shift"/> to <paramref name="cptPath"/>.</summary>
    public static void EcryptAssetBundle(string abPath, string cptPath, uint encryKey) =>
        BundleObscuring.XorFile(abPath, cptPath, unchecked(encryKey + shift));

    /// <summary>Opens the obscured bundle, hands the template called <paramref name="name"/> to the callback and unloads the bundle, keeping the objects.</summary>
    public static void DecryptAssetBundle(string abPath, string name, Action<SceneObject?> onLoadedCall, uint encryKey)
    {
        using var stream = new EncryptionStream(abPath, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16, encryKey);
        var bundle = ContentBundle.LoadFromStream(stream, leaveOpen: true);
        if (bundle is null) return;
        try { onLoadedCall?.Invoke(bundle.LoadAsset(name)); }
        catch (Exception e) { Debug.LogError(e.Message); }
        finally { bundle.Unload(false); }
    }

    /// <summary>The same as a resumable routine with asynchronous loads.</summary>
    public static IEnumerator AsyncLoad(string abPath, string name, Action<SceneObject?> onLoadedCall, uint encryKey)
    {
        var stream = new EncryptionStream(abPath, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16, encryKey);
        var request = ContentBundle.LoadFromStreamAsync(stream);
        yield return request;
        if (request.bundle is not { } bundle) yield break;
        var asset = bundle.LoadAssetAsync(name);
        yield return asset;
        try { onLoadedCall?.Invoke(asset.asset); }
        catch (Exception e) { Debug.LogError(e.Message); }
        finally { bundle.Unload(false); }
    }
}
