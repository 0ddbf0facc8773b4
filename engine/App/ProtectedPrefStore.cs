/*
 * Keeps a preference document encrypted on disk by supplying the base store with a sealing step,
 * an opening step and a file mode. Seal and Open share one layout, so a change to the header or
 * sizes has to suit both. Both get the key from Key, which caches it in the instance after reading
 * or creating the key file through ReadKey. Content that fails the header or authentication check
 * yields null with a reason, while a key file that can't be set up raises an IOException.
 */
using System.Security.Cryptography;

namespace NorvexVR.Engine;

/// <summary>
/// The preference file for secrets: the whole document sealed with AES-GCM under a random per-install key,
/// both files readable by the owner only. Layout: "NVPP", version 1, 12-byte nonce, 16-byte tag, ciphertext;
/// the magic and version are authenticated too. Every change is written at once.
/// </summary>
internal sealed class ProtectedPrefStore : PrefStore
{
    internal const string DataFileName = "prefs.protected";
    internal const string KeyFileName = "prefs.key";

    private const byte FormatVersion = 1;
    private const int KeySize = 32;
    private const int NonceSize = 12;
    private const int TagSize = 16;
    private const int HeaderSize = 5;
    /// <summary>
    /// 5 + 12 + 16 = 33 bytes come before the ciphertext, so an empty document seals to exactly 33
    /// bytes.
    /// </summary>
    private const int PrefixSize = HeaderSize + NonceSize + TagSize;

    private byte[]? key;

    internal ProtectedPrefStore(string folder)
        : base(folder, DataFileName, saveOnChange: true)
    {
    }

    internal string KeyPath => Path.Combine(Folder, KeyFileName);

    protected override UnixFileMode? FileMode => AtomicFile.OwnerOnly;

    protected override byte[] Seal(byte[] document)
    {
        byte[] sealedContent = new byte[PrefixSize + document.Length];
        WriteHeader(sealedContent);
        Span<byte> nonce = sealedContent.AsSpan(HeaderSize, NonceSize);
        // The key is reused for every save, and AES-GCM loses its protection if a nonce repeats
        // under one key, so each seal draws a new one.
        RandomNumberGenerator.Fill(nonce);
        using (var aes = new AesGcm(Key(), TagSize))
        {
            aes.Encrypt(nonce, document, sealedContent.AsSpan(PrefixSize), sealedContent.AsSpan(HeaderSize + NonceSize, TagSize),
                sealedContent.AsSpan(0, HeaderSize));
        }
        // Wipes the caller's plaintext array in place; the caller can't use the document after
        // Seal returns.
        CryptographicOperations.ZeroMemory(document);
        return sealedContent;
    }

    protected override byte[]? Open(byte[] content, out string reason)
    {
        reason = "not a protected preferences file";
        Span<byte> header = stackalloc byte[HeaderSize];
        WriteHeader(header);
        // The length test comes first so that the slices below stay in range; a 100-byte file
        // leaves 67 bytes of ciphertext.
        if (content.Length < PrefixSize || !content.AsSpan(0, HeaderSize).SequenceEqual(header))
            return null;
        byte[] document = new byte[content.Length - PrefixSize];
        try
        {
            using var aes = new AesGcm(Key(), TagSize);
            aes.Decrypt(content.AsSpan(HeaderSize, NonceSize), content.AsSpan(PrefixSize), content.AsSpan(HeaderSize + NonceSize, TagSize),
                document, content.AsSpan(0, HeaderSize));
            return document;
        }
        catch (CryptographicException)
        {
            // A replaced key ends up here too: data sealed under the old key fails the tag check.
            reason = "not authentic (altered, or sealed under another key)";
            return null;
        }
    }

    private static void WriteHeader(Span<byte> header)
    {
        "NVPP"u8.CopyTo(header);
        header[4] = FormatVersion;
    }

    /// <summary>Reads the install's key, creating it on first use; a damaged key file is moved aside and replaced.</summary>
    private byte[] Key()
    {
        if (key != null)
            return key;
        string path = KeyPath;
        for (int attempt = 0; attempt < 3; attempt++)
        {
            byte[]? existing = ReadKey(path);
            if (existing != null)
                return key = existing;
            Directory.CreateDirectory(Folder);
            byte[] fresh = RandomNumberGenerator.GetBytes(KeySize);
            // When creation returns false, the next pass reads the path again and adopts a valid
            // key found there, for at most three attempts.
            if (AtomicFile.TryCreate(path, fresh, AtomicFile.OwnerOnly))
                return key = fresh;
        }
        throw new IOException($"The key file {KeyFileName} could not be created.");
    }

    /// <summary>
    /// Returns null when there is no key file left at the path, which tells Key to create one. Only
    /// the length is checked, so 32 wrong bytes pass here and show up later in Open.
    /// </summary>
    private byte[]? ReadKey(string path)
    {
        byte[] content;
        try
        {
            content = File.ReadAllBytes(path);
        }
        catch (Exception missing) when (missing is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
        if (content.Length == KeySize)
        {
            // Any permission bit beyond OwnerOnly resets the mode; Windows is skipped because Unix
            // file modes are unsupported there.
            if (!OperatingSystem.IsWindows() && (File.GetUnixFileMode(path) & ~AtomicFile.OwnerOnly) != 0)
                File.SetUnixFileMode(path, AtomicFile.OwnerOnly);
            return content;
        }
        string where = TryMoveAside(path) ? $"it was moved to {KeyFileName}.bad" : "it could not be moved aside";
        Report(LogType.Warning, $"Key file {KeyFileName} is damaged; {where} and a new key is made.");
        // Checks the path itself, not the move's result: if the damaged file is still there,
        // retrying would only read it again.
        if (!File.Exists(path))
            return null;
        throw new IOException($"The key file {KeyFileName} is damaged and could not be replaced.");
    }
}
