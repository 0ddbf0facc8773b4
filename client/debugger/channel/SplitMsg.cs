namespace QBVR_Debug;

/// <summary>Splits payloads into 35000-byte chunks and joins them again.</summary>
public static class SplitMsg
{
    public const int maxNum = 35000;

    static readonly List<byte[]> cacheInfo = new();

    /// <summary>Byte count of the last chunk.</summary>
    public static int GetCopyNum(int dataSize)
    {
        int r = dataSize % maxNum;
        return r == 0 ? maxNum : r;
    }

    /// <summary>Chunks of exactly <see cref="maxNum"/> bytes, the last one zero-filled; the list is reused by every call.</summary>
    public static List<byte[]>? SplitData(byte[]? data)
    {
        if (data is null) return null;
        cacheInfo.Clear();
        int n = data.Length / maxNum, r = data.Length % maxNum;
        int count = r == 0 ? n : n + 1;
        int last = GetCopyNum(data.Length);
        for (int i = 0; i < count; i++)
        {
            var chunk = new byte[maxNum];
            cacheInfo.Add(chunk);
            Buffer.BlockCopy(data, maxNum * i, chunk, 0, i == count - 1 ? last : maxNum);
        }
        return cacheInfo;
    }

    /// <summary>Joins equal-length chunks; throws when the sizes do not add up.</summary>
    public static byte[] CombinationData(IReadOnlyList<byte[]> chunks, int dataSize, int copyNum)
    {
        if (chunks.Count == 0)
        {
            if (dataSize != 0) throw new InvalidDataException("split run has no chunks for " + dataSize + " bytes");
            return [];
        }
        int length = chunks[0].Length;
        for (int i = 0; i < chunks.Count; i++)
            if (chunks[i] is null || chunks[i].Length != length) throw new InvalidDataException("split chunk " + i + " is missing or has another length");
        if (copyNum < 0 || copyNum > length || (long)(chunks.Count - 1) * length + copyNum != dataSize)
            throw new InvalidDataException("split sizes do not add up");
        var target = new byte[dataSize];
        for (int i = 0; i < chunks.Count; i++)
            Buffer.BlockCopy(chunks[i], 0, target, i * length, i == chunks.Count - 1 ? copyNum : length);
        return target;
    }

    /// <summary>Split id: local time ticks, "_", a random number below 100000.</summary>
    public static string GetTime() => DateTime.Now.Ticks + "_" + Random.Shared.Next(0, 100000);

    /// <summary>Sends one split run of id 15 through the manager.</summary>
    public static void SendTestSplitMsg(IReadOnlyList<byte[]> chunks, int dataSize, int copyNum)
    {
        var manager = DebugManager.Instance;
        if (manager is null) return;
        foreach (string piece in BuildRun(chunks, dataSize, copyNum, (int)RtcMsgType.C_SplitMsg, GetTime()))
            manager.SendDebugMsg2(piece);
    }

    /// <summary>The JSON texts of one split run: start, one per chunk, end.</summary>
    public static IEnumerable<string> BuildRun(IReadOnlyList<byte[]> chunks, int dataSize, int copyNum, int id, string runId)
    {
        int count = chunks.Count;
        yield return NorvexVR.Client.ScriptHost.JsonCodec.ToJson(new RtcMsgSplitInfo { rtcMsgId = id, SplitMsgId = runId, SplitType = 1, dataSize = dataSize, maxTimes = count });
        for (int i = 0; i < count; i++)
            yield return NorvexVR.Client.ScriptHost.JsonCodec.ToJson(new RtcMsgSplitInfo
            {
                rtcMsgId = id, SplitMsgId = runId, SplitType = 2, dataSize = dataSize, copyNum = chunks[i].Length,
                maxTimes = count, timesIndex = i, SplitInfo = Convert.ToBase64String(chunks[i]),
            });
        yield return NorvexVR.Client.ScriptHost.JsonCodec.ToJson(new RtcMsgSplitInfo { rtcMsgId = id, SplitMsgId = runId, SplitType = 3, dataSize = dataSize, copyNum = copyNum, maxTimes = count });
    }
}
