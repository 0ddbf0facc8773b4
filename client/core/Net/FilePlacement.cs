using System.Security.Cryptography;
using NorvexVR.Engine;

namespace NorvexVR.Net;

/// <summary>
/// Where one downloaded file goes and what it must be. The transfer writes a staged file beside the place,
/// checks it against the length the server announced and, when given, an expected size and hash, and the
/// file then takes its place in one move. Until that move the file at the place stays as it was.
/// </summary>
public sealed class FilePlacement
{
    /// <param name="place">Where the finished file belongs.</param>
    public FilePlacement(string place)
    {
        ArgumentNullException.ThrowIfNull(place);
        Place = place;
        Staged = AtomicFile.StagedPath(place);
    }

    /// <summary>Where the finished file belongs.</summary>
    public string Place { get; }

    /// <summary>The file the transfer writes; unique to this download.</summary>
    public string Staged { get; }

    /// <summary>Bytes the file must hold; -1 when unknown.</summary>
    public long ExpectedSize { get; init; } = -1;

    /// <summary>
    /// Largest file accepted, in bytes; -1 for no cap. A larger declared length is refused before the body is
    /// read, and a body that runs past the cap is cut off at the read that passes it.
    /// </summary>
    public long MaxBytes { get; init; } = -1;

    /// <summary>Seconds without a byte after which the transfer is given up as stalled; 0 for no such limit.</summary>
    public float StallSeconds { get; init; }

    /// <summary>Hex digest the file must have (any case); none when unknown.</summary>
    public string? ExpectedHash { get; init; }

    /// <summary>The digest <see cref="ExpectedHash"/> is of.</summary>
    public HashAlgorithmName HashAlgorithm { get; init; } = HashAlgorithmName.SHA256;

    /// <summary>True: a file already at the place is the answer and nothing is downloaded.</summary>
    public bool ReportExisting { get; init; }

    /// <summary>True: the download ends at the staged file, and the caller calls <see cref="Commit"/> after its own checks.</summary>
    public bool Deferred { get; init; }

    /// <summary>True: a file already at the place is deleted before the transfer starts.</summary>
    internal bool DeleteExisting { get; init; }

    /// <summary>The failure text of a file over <see cref="MaxBytes"/>.</summary>
    internal string TooLarge(long bytes, bool declared) =>
        declared ? $"Refused: the file is declared as {bytes} bytes, above the cap of {MaxBytes}"
            : $"Refused: the file passed the cap of {MaxBytes} bytes (stopped after {bytes})";

    internal IncrementalHash? NewHash() => ExpectedHash is null ? null : IncrementalHash.CreateHash(HashAlgorithm);

    /// <summary>The reason the staged file is not the file wanted, or null.</summary>
    internal string? Check(long received, long announced, byte[]? digest)
    {
        if (announced >= 0 && received != announced) return $"Received {received} of {announced} bytes";
        if (ExpectedSize >= 0 && received != ExpectedSize) return $"Received {received} bytes, expected {ExpectedSize}";
        if (ExpectedHash is not null && (digest is null || !Convert.ToHexString(digest).Equals(ExpectedHash, StringComparison.OrdinalIgnoreCase)))
            return "Downloaded file does not match its hash";
        return null;
    }

    /// <summary>Moves the staged file into place; returns the failure, or null. On failure the staged file is gone and the old file stays.</summary>
    public string? Commit()
    {
        try
        {
            AtomicFile.Place(Staged, Place);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    /// <summary>Removes the staged file, leaving the place alone.</summary>
    public void Discard() => AtomicFile.Discard(Staged);
}
