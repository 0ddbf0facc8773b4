using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Security.Cryptography;
using NorvexVR.Engine;

/// <summary>
/// What downloaded system code must pass before it runs: an accepted source, a signature when the build
/// carries a public key, and, for cached copies, the SHA-256 recorded when they were stored.
/// </summary>
internal static class SystemScriptTrust
{
    const string HashKeyPrefix = "SYSHASH_";

    /// <summary>https with certificate checks; http only from this machine or with the development switch.</summary>
    public static bool IsAllowedSource(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri)) return false;
        if (uri.Scheme == Uri.UriSchemeHttps) return true;
        return uri.Scheme == Uri.UriSchemeHttp && NorvexVR.Net.MainServerUrl.HttpAllowed(uri);
    }

    /// <summary>
    /// Null when <paramref name="dll"/> is a .NET assembly that defines the scripts' entry class, else why not.
    /// Only the metadata is read; nothing of it is loaded or run.
    /// </summary>
    public static string? CheckAssembly(byte[] dll)
    {
        try
        {
            using var pe = new PEReader(new MemoryStream(dll, writable: false));
            if (!pe.HasMetadata) return "is not a .NET assembly";
            MetadataReader meta = pe.GetMetadataReader();
            if (!meta.IsAssembly) return "is not a .NET assembly";
            int dot = ILManager.EntryClass.LastIndexOf('.');
            string ns = ILManager.EntryClass[..dot], name = ILManager.EntryClass[(dot + 1)..];
            foreach (TypeDefinitionHandle handle in meta.TypeDefinitions)
            {
                TypeDefinition type = meta.GetTypeDefinition(handle);
                if (meta.StringComparer.Equals(type.Name, name) && meta.StringComparer.Equals(type.Namespace, ns)) return null;
            }
            return "has no " + ILManager.EntryClass;
        }
        catch (Exception e) when (e is BadImageFormatException or InvalidOperationException or ArgumentException)
        {
            return "is not a loadable assembly (" + e.Message + ")";
        }
    }

    static string HashKey(string path) => HashKeyPrefix + Path.GetFileName(path);

    public static void Record(string path, byte[] bytes)
    {
        ProtectedPrefs.SetString(HashKey(path), Convert.ToHexStringLower(SHA256.HashData(bytes)));
        ProtectedPrefs.Save();
    }

    /// <summary>True only when a hash was recorded for the file and <paramref name="bytes"/> match it.</summary>
    public static bool Matches(string path, byte[] bytes)
    {
        string stored = ProtectedPrefs.GetString(HashKey(path), "");
        return stored.Length > 0 && CryptographicOperations.FixedTimeEquals(
            Convert.FromHexString(stored), SHA256.HashData(bytes));
    }

    /// <summary>Forgets the recorded hashes of the system cache files of the running version.</summary>
    public static void Forget()
    {
        string version = ChckAppUpdateController.AppVersion;
        foreach (string name in new[] { "dll.bytes", "pdb.bytes" })
        {
            string key = HashKeyPrefix + ChckAppUpdateController.Md5Hex(version + name);
            if (ProtectedPrefs.HasKey(key)) ProtectedPrefs.DeleteKey(key);
        }
    }

    static string PublicKey => AppConfigLoad.aPPConfigs?.SystemScriptsPublicKey ?? "";

    public static bool SignatureRequired => PublicKey.Length > 0;

    /// <summary>The signature file's bytes: Base64 text.</summary>
    public static byte[]? DecodeSignature(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        try { return Convert.FromBase64String(text.Trim()); }
        catch (FormatException) { return null; }
    }

    /// <summary>Without a configured key every file passes; with one, an ECDSA P-256 / SHA-256 signature (raw r‖s or DER) must verify.</summary>
    public static bool VerifySignature(byte[] data, byte[]? signature)
    {
        if (!SignatureRequired) return true;
        if (signature is null || signature.Length == 0) return false;
        try
        {
            using var key = ECDsa.Create();
            key.ImportSubjectPublicKeyInfo(Convert.FromBase64String(PublicKey), out _);
            return key.VerifyData(data, signature, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation)
                || key.VerifyData(data, signature, HashAlgorithmName.SHA256, DSASignatureFormat.Rfc3279DerSequence);
        }
        catch (Exception e) when (e is CryptographicException or FormatException)
        {
            Debug.LogError("system scripts public key unusable: " + e.Message);
            return false;
        }
    }

    public static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
