/*
 * Records the mix by appending each paced block to a file as 16-bit samples. Open creates the file
 * with a header that states no data, Consume converts and appends blocks, and UpdateHeader
 * rewrites the sizes at intervals and once more in Dispose. A null file means not open or failed,
 * and blocks are then dropped while the pacing goes on.
 */
namespace NorvexVR.Engine;

/// <summary>Writes the mix to a 16-bit stereo WAV file in real time; the header is kept valid as it grows.</summary>
internal sealed class WavFileSink : PacedAudioSink
{
    // the header's sizes are brought up to date about every second
    const int HeaderEvery = 47;

    readonly string path;
    /// <summary>
    /// Reused for each block and written out whole, so a block must hold exactly BlockFrames times
    /// OutputChannels samples.
    /// </summary>
    readonly byte[] pcm = new byte[AudioSettings.BlockFrames * AudioSettings.OutputChannels * 2];
    FileStream? file;
    long dataBytes;
    int sinceHeader;

    public WavFileSink(string path) => this.path = path;

    public override bool Open()
    {
        try
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir is not null) Directory.CreateDirectory(dir);
            // Replaces an existing file, and lets other programs read the recording while it
            // grows.
            file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
            WavFile.WriteHeader(file, AudioSettings.OutputRate, AudioSettings.OutputChannels, 0);
            Debug.Log($"Audio: writing the mix to {path}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Debug.LogError($"Audio: cannot write {path}: {e.Message}");
            return false;
        }
    }

    protected override void Consume(float[] block)
    {
        if (file is null) return;
        WavFile.ToPcm16(block, pcm);
        try
        {
            file.Write(pcm, 0, pcm.Length);
            dataBytes += pcm.Length;
            if (++sinceHeader >= HeaderEvery) UpdateHeader();
        }
        catch (IOException e)
        {
            Debug.LogError($"Audio: writing {path} failed: {e.Message}");
            file.Dispose();
            // Later blocks and Dispose then do nothing, so a failed write is logged once.
            file = null;
        }
    }

    void UpdateHeader()
    {
        sinceHeader = 0;
        file!.Position = 0;
        WavFile.WriteHeader(file, AudioSettings.OutputRate, AudioSettings.OutputChannels, dataBytes);
        // Without the return to the end, the next block would overwrite the first samples after
        // the header.
        file.Seek(0, SeekOrigin.End);
    }

    public override void Dispose()
    {
        if (file is null) return;
        try
        {
            // Covers the blocks written since the last periodic update, up to 46 of them.
            UpdateHeader();
            file.Dispose();
        }
        catch (IOException e)
        {
            Debug.LogError($"Audio: closing {path} failed: {e.Message}");
        }
        file = null;
    }
}
