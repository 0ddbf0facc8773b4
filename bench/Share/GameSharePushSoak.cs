/*
 * Runs a share pump against a recording engine and reports its idle CPU cost and the regularity of
 * its audio pushes. Run first starts sharing with no sound fed and samples process time, then
 * stops, restarts and feeds silent blocks through the tap on a steady schedule. The engine stores
 * a timestamp for each push, and after the final stop these become periods and lateness figures,
 * returned as text with each goal marked met or not met.
 */
using System.Diagnostics;
using Agora.Rtc;
using NorvexVR.Engine;

namespace NorvexVR.Bench.Share;

/// <summary>
/// The share pump's sound push thread. Idle: sharing with nothing feeding the ring for 5 s, the process's CPU
/// time is measured (goal: at most 1 % of a core). Fed: a feeder puts 1024 stereo frames into the ring every
/// 21.33 ms, as the mixer's tap does, for 30 s; the pushes' periods and their lateness against the grid are
/// measured (goal: mean period within 1 % of 100 ms, 99th percentile lateness at most 10 ms). The feeder's
/// own period is reported beside them as the anchor.
/// </summary>
public static class GameSharePushSoak
{
    /// <summary>
    /// Takes the place of a real engine: calls succeed without doing any work, the two track ids
    /// are distinct and nonzero, and only PushAudioFrame keeps a record.
    /// </summary>
    sealed class TimingEngine : IRtcEngine
    {
        public readonly List<long> Pushes = [];
        public int Initialize(RtcEngineContext context) => 0;
        public bool InitEventHandler(IRtcEngineEventHandler engineEventHandler) => true;
        public int JoinChannel(string token, string channelId, string info, uint uid) => 0;
        public int LeaveChannel() => 0;
        public int RegisterAudioFrameObserver(IAudioFrameObserver audioFrameObserver) => 0;
        public int UnRegisterAudioFrameObserver() => 0;
        public int EnableAudioVolumeIndication(int interval, int smooth, bool reportVad) => 0;
        public int MuteLocalAudioStream(bool mute) => 0;
        public int MuteAllRemoteAudioStreams(bool mute) => 0;
        public int AdjustRecordingSignalVolume(int volume) => 0;
        public int AdjustPlaybackSignalVolume(int volume) => 0;
        public uint CreateCustomVideoTrack() => 1;
        public uint CreateCustomAudioTrack(AUDIO_TRACK_TYPE trackType, AudioTrackConfig config) => 2;
        public int DestroyCustomVideoTrack(uint videoTrackId) => 0;
        public int DestroyCustomAudioTrack(uint trackId) => 0;
        public int SetVideoEncoderConfiguration(VideoEncoderConfiguration config) => 0;
        public int PushVideoFrame(ExternalVideoFrame frame, uint videoTrackId) => 0;

        public int PushAudioFrame(AudioFrame frame, uint trackId)
        {
            // The timestamp is taken inside the lock, so the list stays in time order, which the
            // period and grid arithmetic relies on.
            lock (Pushes) Pushes.Add(Stopwatch.GetTimestamp());
            return 0;
        }

        public int SetRemoteVideoSink(uint uid, RemoteVideoSink? sink) => 0;
        public ScreenCaptureSourceInfo[] GetScreenCaptureSources(int a, int b, int c, int d, bool e) => [];
        public IntPtr GetNativeHandler() => 1;
        public void Dispose() { }
    }

    public static string Run(double fedSeconds = 30)
    {
        string data = Directory.CreateTempSubdirectory("nvx-bench-push-").FullName;
        using var host = new HeadlessHost(0.02f, EngineOptions.FromCommandLine(["--data-dir", data]));
        var engine = new TimingEngine();
        new SceneObject("Holder").AddComponent<AgoraScreenShareControllerForPC>().AgoraEngine = engine;
        var pump = new SceneObject("Pump").AddComponent<AgoraGameShareController>();
        var tap = new SceneObject("Listener").AddComponent<GameShareCaptchAudio>();
        pump.CreateVideoTrack();

        pump.StartShareAudio();
        var process = Process.GetCurrentProcess();
        // Half a second of settling keeps the cost of starting the share out of the idle sample.
        Thread.Sleep(500);
        process.Refresh();
        var cpu0 = process.TotalProcessorTime;
        var wall = Stopwatch.StartNew();
        Thread.Sleep(5000);
        process.Refresh();
        // CPU time of the whole process over wall time, so 1.0 is one full core; 50 ms used in
        // 5000 ms gives 0.01, exactly the goal.
        double idleShare = (process.TotalProcessorTime - cpu0).TotalMilliseconds / wall.Elapsed.TotalMilliseconds;
        pump.StopShareAudio();

        pump.StartShareAudio();
        // The tap gets the pump's buffer only after the second start, so the idle phase above ran
        // without this link.
        tap._audioBuffer = pump._audioBuffer;
        var block = new float[2048];
        var feeds = new List<long>();
        var clock = Stopwatch.StartNew();
        long blocks = 0;
        double blockMs = 1024 * 1000.0 / 48000;
        while (clock.Elapsed.TotalSeconds < fedSeconds)
        {
            tap.OnAudioFilterRead(block, 2);
            feeds.Add(Stopwatch.GetTimestamp());
            blocks++;
            // The wait is measured from the start of the feed, not from the last block, so
            // oversleeping does not add up. Block 4 is due at about 64 ms; if the clock already
            // reads 66, the wait is negative and it is fed at once.
            double wait = blocks * blockMs - clock.Elapsed.TotalMilliseconds;
            if (wait > 0) Thread.Sleep(TimeSpan.FromMilliseconds(wait));
        }
        pump.StopShareAudio();

        long[] pushes;
        lock (engine.Pushes) pushes = [.. engine.Pushes];
        double Ms(long a, long b) => (b - a) * 1000.0 / Stopwatch.Frequency;
        var periods = pushes.Zip(pushes.Skip(1), Ms).ToArray();
        // Average throws on an empty sequence, so the run needs at least two pushes to give a
        // result.
        double mean = periods.Average();
        // lateness against a grid anchored at the earliest push that keeps every lateness non-negative
        var offsets = pushes.Select((t, i) => Ms(pushes[0], t) - i * 100.0).ToArray();
        // Pushes at 0, 98 and 203 ms have offsets 0, -2 and 3; the smallest, -2, becomes the
        // origin, and the lateness values are 2, 0 and 5.
        double origin = offsets.Min();
        var late = offsets.Select(o => o - origin).OrderBy(v => v).ToArray();
        // Nearest-rank percentile: with 250 values, 247.5 rounds up to 248, and index 247 is read.
        // The Min keeps the index inside the array.
        double p99 = late[(int)Math.Min(late.Length - 1, Math.Ceiling(late.Length * 0.99) - 1)];
        double feedMean = feeds.Zip(feeds.Skip(1), Ms).Average();
        bool idleMet = idleShare <= 0.01, meanMet = Math.Abs(mean - 100) <= 1, lateMet = p99 <= 10;
        return string.Join(Environment.NewLine,
            $"idle push thread: {idleShare * 100:0.000} % of a core over 5 s (goal <= 1 %: {(idleMet ? "met" : "not met")})",
            $"push grid over {fedSeconds:0} s: {pushes.Length} pushes, mean period {mean:0.000} ms (goal within 1 % of 100 ms: {(meanMet ? "met" : "not met")}), p99 late {p99:0.00} ms (goal <= 10 ms: {(lateMet ? "met" : "not met")}); feeder's mean period (anchor) {feedMean:0.000} ms of {blockMs:0.000}");
    }
}
