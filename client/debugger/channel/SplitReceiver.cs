/*
 * Reassembles a payload whose pieces share one SplitMsgId. A begin piece reserves one slot per
 * expected chunk, chunk pieces fill the slot their index names in any order, and the end piece
 * closes the run and passes the slots to SplitMsg.CombinationData. Nothing here locks, so calls
 * must not overlap.
 */
using QBVR_Debug;

namespace NorvexVR.Client.Debugger;

/// <summary>
/// Joins split runs from the tool: each piece goes to its index, sizes are capped and checked, only a few
/// runs may be open at once, and runs that stop arriving expire.
/// </summary>
internal sealed class SplitReceiver
{
    sealed class Run
    {
        public required byte[]?[] Chunks;
        public int DataSize;
        public double LastSeen;
    }

    readonly DebugSettings settings;
    readonly Dictionary<string, Run> runs = new(StringComparer.Ordinal);

    public SplitReceiver(DebugSettings settings) => this.settings = settings;

    public int OpenRuns => runs.Count;

    public void Clear() => runs.Clear();

    /// <summary>Takes one piece; returns the joined bytes when this was a run's valid end piece.</summary>
    public byte[]? Accept(RtcMsgSplitInfo piece, double now)
    {
        // Expiring first frees places before the open-run limit is tested, and a piece that comes
        // too late finds its run gone.
        Expire(now);
        string id = piece.SplitMsgId ?? "";
        switch (piece.SplitType)
        {
            case (int)RtcMsgSplitMsg.Begin:
                {
                    // Rounds up: 70000 bytes need 2 chunks, 70001 need (70001 + 34999) / 35000 =
                    // 3.
                    int expected = piece.dataSize <= 0 ? 0 : (piece.dataSize + SplitMsg.maxNum - 1) / SplitMsg.maxNum;
                    if (piece.dataSize < 0 || piece.dataSize > settings.MaxSplitBytes || piece.maxTimes != expected)
                        throw new InvalidDataException($"split run refused: {piece.dataSize} bytes in {piece.maxTimes} pieces");
                    // A repeated begin for an open id passes this limit and replaces the run,
                    // dropping the chunks gathered so far.
                    if (!runs.ContainsKey(id) && runs.Count >= settings.MaxOpenSplitRuns)
                        throw new InvalidDataException("split run refused: too many open runs");
                    runs[id] = new Run { Chunks = new byte[]?[expected], DataSize = piece.dataSize, LastSeen = now };
                    return null;
                }
            case (int)RtcMsgSplitMsg.SplitInfo:
                {
                    if (!runs.TryGetValue(id, out var run)) return null;
                    if (piece.timesIndex < 0 || piece.timesIndex >= run.Chunks.Length)
                        throw new InvalidDataException("split piece index " + piece.timesIndex + " is outside its run");
                    var bytes = Convert.FromBase64String(piece.SplitInfo ?? "");
                    // The last chunk must be full length too, because the sender zero-fills it;
                    // copyNum of the end piece tells how much of it counts.
                    if (bytes.Length != SplitMsg.maxNum) throw new InvalidDataException("split piece has " + bytes.Length + " bytes");
                    run.Chunks[piece.timesIndex] = bytes;
                    run.LastSeen = now;
                    return null;
                }
            case (int)RtcMsgSplitMsg.Over:
                {
                    // Removed before the checks below, so a run that fails them still gives up its
                    // place.
                    if (!runs.Remove(id, out var run)) return null;
                    if (run.Chunks.Any(c => c is null)) throw new InvalidDataException("split run ended with missing pieces");
                    if (run.DataSize != piece.dataSize) throw new InvalidDataException("split run changed its size");
                    // For 70001 bytes copyNum must be 1, as 2 * 35000 + 1 = 70001. A run of zero
                    // bytes yields an empty array, not null.
                    return SplitMsg.CombinationData(run.Chunks!, run.DataSize, piece.copyNum);
                }
            default:
                return null;
        }
    }

    public void Expire(double now)
    {
        if (runs.Count == 0) return;
        foreach (var (id, run) in runs.ToList())
            if (now - run.LastSeen > settings.SplitExpirySeconds) runs.Remove(id);
    }
}
