/*
 * Runs one member's side of a voice and video channel, moving sound and pictures between the local
 * devices and a hub. Initialize must come first, as it creates the scene object whose tick reads
 * the microphone, raises queued events and shows pictures; JoinChannel then opens the link and
 * starts the audio thread. Microphone samples go from the main thread through a ring to that
 * thread, which sends them, while the hub's callbacks fill one ring per member stream, mixed every
 * 10 ms into the output ring that the playback callback drains. Rings and peaks are shared under
 * soundGate, pictures under videoGate, and track ids, encoder and join state under gate; these
 * locks are not nested. LeaveChannel undoes the join, and Dispose also removes the tick.
 */
using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using NorvexVR.Engine;
using NorvexVR.Platform.Rtc;
using Stopwatch = System.Diagnostics.Stopwatch;

namespace Agora.Rtc;

/// <summary>
/// The stand-in engine: members of a channel meet on a hub (<see cref="DefaultHub"/>: this process, or the room
/// server's relay). A joined engine sends the microphone, plays the others' sound straight into the output
/// (<see cref="ServicePlayback"/>, after the listener's taps), gives its observer new 10 ms frames on its own
/// audio thread ("Rtc audio") and raises its events on the main thread. A pushed picture is turned by its
/// rotation and mirrored by the encoder's mirror mode, so the others receive it upright.
/// </summary>
public sealed class RtcEngine : IRtcEngine, IRtcHubPeer
{
    /// <summary>
    /// The one sound format used throughout: nothing here resamples, so PushAudioFrame refuses
    /// other rates and channel counts.
    /// </summary>
    public const int SampleRate = 48000, Channels = 2;
    const int TickMs = 10;
    /// <summary>
    /// Counts shorts, not sample pairs: 48000 / 1000 * 10 * 2 = 960 per tick, which is 480 per
    /// channel and 1920 bytes on the wire.
    /// </summary>
    const int TickSamples = SampleRate / 1000 * TickMs * Channels;
    // what a member's stream, the microphone and the output keep before the oldest sound is dropped
    const int StreamKeep = SampleRate * Channels / 2, MicKeep = SampleRate * Channels / 5, OutKeep = SampleRate * Channels / 5;
    const int ERR_FAILED = -1, ERR_INVALID_ARGUMENT = -2, ERR_NOT_READY = -3, ERR_NOT_INITIALIZED = -7;

    static int handles;

    /// <summary>The hub new engines join: this process unless the shell points them at a relay.</summary>
    public static IRtcHub DefaultHub { get; set; } = RtcLocalHub.Shared;

    /// <summary>The vendor's factory: a new engine on <see cref="DefaultHub"/>, kept as <see cref="Instance"/>.</summary>
    public static IRtcEngine CreateAgoraRtcEngine() => Instance = new RtcEngine(DefaultHub);

    /// <summary>The engine the factory made last, until it is disposed.</summary>
    public static IRtcEngine? Instance { get; private set; }

    readonly IRtcHub hub;
    /// <summary>
    /// A number made from a process-wide counter, not an address to read from; it only tells
    /// engines apart. The first engine gets 0x5001.
    /// </summary>
    readonly IntPtr nativeHandle = 0x5000 + Interlocked.Increment(ref handles);
    /// <summary>
    /// Filled from the main thread, the audio thread and the hub's callbacks, and emptied by
    /// MainThreadTick, which is how handlers get to run on the main thread.
    /// </summary>
    readonly ConcurrentQueue<Action> events = new();
    readonly object gate = new();
    readonly HashSet<uint> videoTracks = [], audioTracks = [];
    /// <summary>
    /// One counter serves both kinds of track, so a video id is never also an audio id. It is
    /// incremented before use, so ids start at 1 and stream 0 stays free for the microphone.
    /// </summary>
    uint nextTrack;
    bool initialized, disposed;
    IRtcEngineEventHandler? handler;
    volatile IAudioFrameObserver? observer;
    VideoEncoderConfiguration encoder = new();
    SceneObject? driverObject;

    // channel
    IRtcHubLink? link;
    /// <summary>
    /// Replaced by a new object at each join rather than altered, so queued events that captured
    /// the old one keep the right channel.
    /// </summary>
    RtcConnection connection = new();
    volatile bool joined;
    /// <summary>
    /// True only while JoinChannel is running; MemberJoined then collects uids in joinedEarly
    /// instead of raising events.
    /// </summary>
    bool joining;
    readonly List<uint> joinedEarly = [];

    // sound, under soundGate
    readonly object soundGate = new();
    /// <summary>
    /// Interleaved stereo written by the main thread and read by the audio thread; it keeps 19200
    /// shorts, or 200 ms.
    /// </summary>
    readonly SampleRing<short> mic = new(MicKeep);
    readonly SampleRing<short> output = new(OutKeep);
    /// <summary>
    /// A member has one ring per stream: 0 for the microphone, higher numbers for custom audio
    /// tracks. Each keeps up to 48000 shorts, or 500 ms.
    /// </summary>
    readonly Dictionary<(uint Uid, byte Stream), SampleRing<short>> streams = [];
    /// <summary>
    /// Loudest absolute sample per member since the last volume report, which clears it.
    /// </summary>
    readonly Dictionary<uint, int> peaks = [];
    int localPeak;
    volatile bool micMuted, remoteMuted;
    /// <summary>
    /// localAudio is what the caller asked for and outlives a channel; micOpen is whether this
    /// engine currently counts as a user of the recording.
    /// </summary>
    bool localAudio = true, micOpen;
    /// <summary>
    /// Percentages: 100 leaves the sound unchanged and 400 makes it four times as loud before
    /// clamping.
    /// </summary>
    volatile int recordVolume = 100, playbackVolume = 100;
    volatile int volumeInterval;
    Action<float[]>? playback;

    // microphone, main thread
    AudioClip? micClip;
    int micRead;
    float[] micBlock = [];
    short[] micStereo = [];

    // audio thread
    Thread? audioThread;
    /// <summary>
    /// Lets StopAudioThread cut the loop's wait short.
    /// </summary>
    readonly AutoResetEvent wake = new(false);
    volatile bool audioRunning;
    /// <summary>
    /// Working blocks of the audio thread, reused each tick and used without a lock because no
    /// other thread touches them.
    /// </summary>
    readonly short[] recBlock = new short[TickSamples], playBlock = new short[TickSamples], streamBlock = new short[TickSamples];
    /// <summary>
    /// Sums are kept in int so that several loud members do not wrap a short; Clamp brings them
    /// back into range after the volume is applied.
    /// </summary>
    readonly int[] mixBlock = new int[TickSamples];
    readonly byte[] sendBlock = new byte[TickSamples * 2];
    long lastVolumeReport;

    // pictures
    byte[] videoOut = [];
    readonly object videoGate = new();
    readonly Dictionary<uint, RemoteVideo> remoteVideo = [];
    /// <summary>
    /// Kept when the channel is left, so a sink set earlier works again after the next join.
    /// </summary>
    readonly Dictionary<uint, RemoteVideoSink> sinks = [];

    /// <summary>
    /// Two buffers per member: the hub's callback writes Pending, the main thread swaps and then
    /// reads Shown without holding the lock.
    /// </summary>
    sealed class RemoteVideo
    {
        public byte[] Pending = [], Shown = [];
        public int PendingW, PendingH, ShownW, ShownH;
        /// <summary>
        /// Set when a picture arrives and cleared by the swap, so one picture is not shown twice.
        /// </summary>
        public bool Fresh;
    }

    public RtcEngine(IRtcHub hub) => this.hub = hub ?? throw new ArgumentNullException(nameof(hub));

    /// <summary>The channel and own uid while joined.</summary>
    public RtcConnection Connection => connection;

    public bool IsJoined => joined;

    /// <summary>The encoder configuration last set.</summary>
    public VideoEncoderConfiguration EncoderConfiguration => encoder;

    public int Initialize(RtcEngineContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (disposed) return ERR_NOT_INITIALIZED;
        // A repeated call succeeds without creating a second driver, which would tick the engine
        // twice a frame.
        if (initialized) return 0;
        initialized = true;
        var o = new SceneObject("RtcEngine");
        // Without this a scene change would destroy the driver, and events, microphone reading and
        // pictures would stop.
        EngineObject.KeepAcrossSceneLoads(o);
        o.AddComponent<RtcEngineDriver>().Tick = MainThreadTick;
        driverObject = o;
        return 0;
    }

    public bool InitEventHandler(IRtcEngineEventHandler engineEventHandler)
    {
        handler = engineEventHandler;
        return true;
    }

    /// <summary>
    /// Returns only after the hub has answered. On failure nothing has been started, so the caller
    /// may simply try again.
    /// </summary>
    public int JoinChannel(string token, string channelId, string info, uint uid)
    {
        if (!initialized) return ERR_NOT_INITIALIZED;
        if (string.IsNullOrEmpty(channelId) || uid == 0) return ERR_INVALID_ARGUMENT;
        if (joined) return ERR_FAILED;
        // Set before the hub is asked, because the hub may call back during Join and those
        // callbacks capture this connection.
        connection = new RtcConnection { channelId = channelId, localUid = uid };
        lock (gate) joining = true;
        try
        {
            // Sound and pictures that arrive before joined is set are dropped by the callbacks.
            link = hub.Join(channelId, uid, this);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or System.Net.WebSockets.WebSocketException or TimeoutException)
        {
            Debug.LogError($"Rtc: cannot join {channelId}: {e.Message}");
            lock (gate)
            {
                joining = false;
                joinedEarly.Clear();
            }
            events.Enqueue(() => handler?.OnError(ERR_FAILED, e.Message));
            return ERR_FAILED;
        }
        joined = true;
        if (localAudio) StartMicrophone();
        playback ??= Play;
        ServicePlayback.Add(playback);
        StartAudioThread();
        // A local copy for the closures: the field may belong to another channel by the time they
        // run.
        var joinedAs = connection;
        events.Enqueue(() => handler?.OnJoinChannelSuccess(joinedAs, 0));
        // members the hub named while joining are announced after the own join
        lock (gate)
        {
            // Clearing the flag and queueing the early members happen under one lock, so a member
            // arriving at this moment is either in the list or announced after it.
            joining = false;
            foreach (uint other in joinedEarly) events.Enqueue(() => handler?.OnUserJoined(joinedAs, other, 0));
            joinedEarly.Clear();
        }
        return 0;
    }

    public int LeaveChannel()
    {
        if (!joined) return 0;
        // Cleared first so the hub's callbacks start dropping sound and pictures before the
        // buffers are emptied.
        joined = false;
        var was = connection;
        // The thread uses the link and the rings, so it is stopped before either goes away. No
        // lock is held here, since the thread needs soundGate to finish its tick.
        StopAudioThread();
        if (playback is not null) ServicePlayback.Remove(playback);
        if (micOpen) StopMicrophone();
        link?.Dispose();
        link = null;
        // Empties what is left, so the next channel does not begin with the tail of this one.
        lock (soundGate)
        {
            streams.Clear();
            peaks.Clear();
            output.Clear();
            mic.Clear();
        }
        lock (videoGate) remoteVideo.Clear();
        events.Enqueue(() => handler?.OnLeaveChannel(was, new RtcStats()));
        return 0;
    }

    public int RegisterAudioFrameObserver(IAudioFrameObserver audioFrameObserver)
    {
        observer = audioFrameObserver;
        return 0;
    }

    public int UnRegisterAudioFrameObserver()
    {
        observer = null;
        return 0;
    }

    public int EnableAudioVolumeIndication(int interval, int smooth, bool reportVad)
    {
        // Zero or less turns reports off and short intervals are raised: -5 gives 0, 20 gives 100,
        // 250 stays 250.
        volumeInterval = interval <= 0 ? 0 : Math.Max(interval, 100);
        return 0;
    }

    public int MuteLocalAudioStream(bool mute)
    {
        micMuted = mute;
        // Drops sound not yet sent, so it is not heard late after unmuting. The recording itself
        // stays open.
        if (mute) lock (soundGate) mic.Clear();
        return 0;
    }

    public int EnableLocalAudio(bool enabled)
    {
        localAudio = enabled;
        // Outside a channel only the wish is stored, and JoinChannel acts on it. The micOpen
        // checks keep repeated calls from counting this engine twice in micUsers.
        if (joined && enabled && !micOpen) StartMicrophone();
        else if (joined && !enabled && micOpen) StopMicrophone();
        return 0;
    }

    public int MuteAllRemoteAudioStreams(bool mute)
    {
        // Takes effect at the next audio tick, which goes on emptying the members' rings so that
        // unmuting does not play old sound.
        remoteMuted = mute;
        return 0;
    }

    public int AdjustRecordingSignalVolume(int volume)
    {
        if (volume is < 0 or > 400) return ERR_INVALID_ARGUMENT;
        recordVolume = volume;
        return 0;
    }

    public int AdjustPlaybackSignalVolume(int volume)
    {
        if (volume is < 0 or > 400) return ERR_INVALID_ARGUMENT;
        playbackVolume = volume;
        return 0;
    }

    public uint CreateCustomVideoTrack()
    {
        lock (gate)
        {
            uint id = ++nextTrack;
            videoTracks.Add(id);
            return id;
        }
    }

    public uint CreateCustomAudioTrack(AUDIO_TRACK_TYPE trackType, AudioTrackConfig config)
    {
        // The return type is unsigned, so the error -2 comes out as 4294967294; callers must
        // compare against that, not against a negative number.
        if (trackType == AUDIO_TRACK_TYPE.AUDIO_TRACK_INVALID) return unchecked((uint)ERR_INVALID_ARGUMENT);
        lock (gate)
        {
            // the stream byte of the wire carries the track: ids stay below 256
            uint id = ++nextTrack;
            audioTracks.Add(id);
            return id;
        }
    }

    public int DestroyCustomVideoTrack(uint videoTrackId)
    {
        lock (gate) return videoTracks.Remove(videoTrackId) ? 0 : ERR_INVALID_ARGUMENT;
    }

    public int DestroyCustomAudioTrack(uint trackId)
    {
        lock (gate) return audioTracks.Remove(trackId) ? 0 : ERR_INVALID_ARGUMENT;
    }

    public int SetVideoEncoderConfiguration(VideoEncoderConfiguration config)
    {
        ArgumentNullException.ThrowIfNull(config);
        // A width or height of 0 is accepted and means that PushVideoFrame uses the turned
        // picture's own size on that axis.
        if (config.dimensions is { width: < 0 or > 4096 } or { height: < 0 or > 4096 }) return ERR_INVALID_ARGUMENT;
        lock (gate) encoder = config;
        return 0;
    }

    public int PushVideoFrame(ExternalVideoFrame frame, uint videoTrackId)
    {
        if (frame is null) return ERR_INVALID_ARGUMENT;
        lock (gate)
            if (!videoTracks.Contains(videoTrackId)) return ERR_INVALID_ARGUMENT;
        if (frame.type != VIDEO_BUFFER_TYPE.VIDEO_BUFFER_RAW_DATA || frame.format != VIDEO_PIXEL_FORMAT.VIDEO_PIXEL_RGBA) return ERR_INVALID_ARGUMENT;
        // The stride is taken as the width in pixels, so the buffer must hold stride * height * 4
        // bytes. With both sides capped at 4096 that product is at most 67108864 and fits an int.
        int w = frame.stride, h = frame.height;
        if (w <= 0 || h <= 0 || w > 4096 || h > 4096 || frame.buffer is null || frame.buffer.Length < w * h * 4) return ERR_INVALID_ARGUMENT;
        if (frame.rotation is not (0 or 90 or 180 or 270)) return ERR_INVALID_ARGUMENT;
        // Read once, as LeaveChannel can set the field to null between the check and the send.
        var link = this.link;
        // A valid frame pushed outside a channel is dropped and still reports success, unlike
        // PushAudioFrame.
        if (!joined || link is null) return 0;
        VideoEncoderConfiguration enc;
        lock (gate) enc = encoder;
        bool turned = frame.rotation is 90 or 270;
        // A quarter turn swaps the sides: 1280x720 at 90 degrees becomes 720x1280. The encoder's
        // size then replaces each side separately, so a differing aspect ratio stretches the
        // picture.
        int rw = turned ? h : w, rh = turned ? w : h;
        int ow = enc.dimensions.width > 0 ? enc.dimensions.width : rw, oh = enc.dimensions.height > 0 ? enc.dimensions.height : rh;
        // Reused between frames of one size, so the bytes given to SendVideo are overwritten by
        // the next push.
        if (videoOut.Length != ow * oh * 4) videoOut = new byte[ow * oh * 4];
        Turn(frame.buffer, w, h, frame.rotation, enc.mirrorMode == VIDEO_MIRROR_MODE_TYPE.VIDEO_MIRROR_MODE_ENABLED, videoOut, ow, oh);
        link.SendVideo(ow, oh, videoOut);
        return 0;
    }

    /// <summary>
    /// Rotates the source clockwise by <paramref name="rotation"/>, mirrors it left to right when asked, and
    /// scales it (nearest pixel) to the output size, in one pass.
    /// </summary>
    public static void Turn(byte[] source, int w, int h, int rotation, bool mirror, byte[] into, int ow, int oh)
    {
        // Viewing the bytes as uint moves a whole pixel at a time; channel order is untouched.
        var src = MemoryMarshal.Cast<byte, uint>(source.AsSpan(0, w * h * 4));
        var dst = MemoryMarshal.Cast<byte, uint>(into.AsSpan(0, ow * oh * 4));
        bool turned = rotation is 90 or 270;
        int rw = turned ? h : w, rh = turned ? w : h;
        for (int oy = 0; oy < oh; oy++)
        {
            // Walks the output and looks back into the turned picture, so no output pixel is left
            // unset. The result stays below rh: for rh 720 and oh 360, the last row 359 reads row
            // 718. The long product prevents overflow.
            int y = (int)((long)oy * rh / oh);
            var row = dst.Slice(oy * ow, ow);
            for (int ox = 0; ox < ow; ox++)
            {
                int x = (int)((long)ox * rw / ow);
                // Mirrors in the turned picture, before the coordinates go back to the source, so
                // left and right are those the viewer sees.
                if (mirror) x = rw - 1 - x;
                int sx, sy;
                switch (rotation)
                {
                    // For a source 4 wide and 2 high, output (0, 0) reads source (0, 1): the
                    // bottom left corner moves to the top left, a clockwise turn.
                    case 90: sx = y; sy = h - 1 - x; break;
                    case 180: sx = w - 1 - x; sy = h - 1 - y; break;
                    case 270: sx = w - 1 - y; sy = x; break;
                    default: sx = x; sy = y; break;
                }
                row[ox] = src[sy * w + sx];
            }
        }
    }

    public int PushAudioFrame(AudioFrame frame, uint trackId)
    {
        if (frame is null) return ERR_INVALID_ARGUMENT;
        lock (gate)
            if (!audioTracks.Contains(trackId) || trackId > byte.MaxValue) return ERR_INVALID_ARGUMENT;
        if (frame.type != AUDIO_FRAME_TYPE.FRAME_TYPE_PCM16 || frame.bytesPerSample != BYTES_PER_SAMPLE.TWO_BYTES_PER_SAMPLE
            || frame.samplesPerSec != SampleRate || frame.channels != Channels || frame.samplesPerChannel <= 0
            || frame.RawBuffer is null || frame.RawBuffer.Length < frame.samplesPerChannel * Channels * 2)
            return ERR_INVALID_ARGUMENT;
        if (!joined) return ERR_NOT_READY;
        // Sent at once, not through the audio tick, so microphone muting, recording volume and the
        // observer do not affect it. The id becomes the stream number, which keeps each track in
        // its own ring at the receiver.
        link?.SendAudio((byte)trackId, frame.RawBuffer.AsSpan(0, frame.samplesPerChannel * Channels * 2));
        return 0;
    }

    public int SetRemoteVideoSink(uint uid, RemoteVideoSink? sink)
    {
        lock (videoGate)
        {
            if (sink is null) sinks.Remove(uid);
            else sinks[uid] = sink;
        }
        return 0;
    }

    /// <summary>No screens or windows can be captured here.</summary>
    public ScreenCaptureSourceInfo[] GetScreenCaptureSources(int thumbWidth, int thumbHeight, int iconWidth, int iconHeight, bool includeScreen) => [];

    public IntPtr GetNativeHandler() => nativeHandle;

    public void Dispose()
    {
        if (disposed) return;
        LeaveChannel();
        // Delivers the queued events, including the OnLeaveChannel just added, because no driver
        // tick will come after this.
        MainThreadTick();
        disposed = true;
        initialized = false;
        // Another engine may have been made since; its entry must stay.
        if (ReferenceEquals(Instance, this)) Instance = null;
        if (driverObject is not null && EngineObject.IsAlive(driverObject)) EngineObject.Destroy(driverObject);
        driverObject = null;
        wake.Dispose();
    }

    // ---------------------------------------------------------------- the hub's side

    void IRtcHubPeer.MemberJoined(uint uid)
    {
        lock (gate)
            if (joining)
            {
                joinedEarly.Add(uid);
                return;
            }
        var c = connection;
        events.Enqueue(() => handler?.OnUserJoined(c, uid, 0));
    }

    void IRtcHubPeer.MemberLeft(uint uid)
    {
        lock (soundGate)
        {
            // Removes the member's microphone and custom tracks alike; the keys are copied first
            // so the dictionary is not changed while it is being searched.
            foreach (var key in streams.Keys.Where(k => k.Uid == uid).ToArray()) streams.Remove(key);
            peaks.Remove(uid);
        }
        lock (videoGate) remoteVideo.Remove(uid);
        var c = connection;
        events.Enqueue(() => handler?.OnUserOffline(c, uid, USER_OFFLINE_REASON_TYPE.USER_OFFLINE_QUIT));
    }

    void IRtcHubPeer.Audio(uint uid, byte stream, ReadOnlySpan<byte> pcm)
    {
        // Four bytes are one left and right pair; a block of another length would shift the
        // channels of what follows in the ring.
        if (!joined || pcm.Length % 4 != 0) return;
        var samples = MemoryMarshal.Cast<byte, short>(pcm);
        lock (soundGate)
        {
            if (!streams.TryGetValue((uid, stream), out var ring)) streams[(uid, stream)] = ring = new SampleRing<short>(StreamKeep);
            // Samples travel as little-endian, so they are swapped only on a big-endian machine.
            if (BitConverter.IsLittleEndian) ring.Write(samples);
            else
            {
                var swapped = new short[samples.Length];
                BinaryPrimitives.ReverseEndianness(samples, swapped);
                ring.Write(swapped);
            }
        }
    }

    void IRtcHubPeer.Video(uint uid, int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (!joined || width <= 0 || height <= 0 || rgba.Length != width * height * 4) return;
        lock (videoGate)
        {
            if (!remoteVideo.TryGetValue(uid, out var v)) remoteVideo[uid] = v = new RemoteVideo();
            if (v.Pending.Length != rgba.Length) v.Pending = new byte[rgba.Length];
            // A picture not yet shown is overwritten: only the newest matters, and a slow main
            // thread builds up no queue.
            rgba.CopyTo(v.Pending);
            (v.PendingW, v.PendingH, v.Fresh) = (width, height, true);
        }
    }

    void IRtcHubPeer.LinkLost(string reason)
    {
        var c = connection;
        Debug.LogWarning($"Rtc: the link to channel {c.channelId} was lost: {reason}");
        events.Enqueue(() =>
        {
            // Left from the queue, not from the hub's thread, because leaving closes the
            // microphone, which belongs to the main thread. The check covers a caller who has left
            // in the meantime.
            if (joined) LeaveChannel();
            handler?.OnConnectionLost(c);
        });
    }

    // ---------------------------------------------------------------- main thread

    void MainThreadTick()
    {
        if (joined) ReadMicrophone();
        while (events.TryDequeue(out var raise))
        {
            // Each event has its own catch, so one failing handler does not hold back the others.
            // Events queued by a handler run in the same pass.
            try { raise(); }
            catch (Exception e) { Debug.LogException(e); }
        }
        ShowRemoteVideo();
    }

    /// <summary>
    /// Swaps buffers under the lock but calls the sinks after it, so a slow sink does not block the
    /// hub and a sink may itself call SetRemoteVideoSink. A picture without a sink stays Fresh
    /// until one is set.
    /// </summary>
    void ShowRemoteVideo()
    {
        List<(uint, RemoteVideoSink, RemoteVideo)>? due = null;
        lock (videoGate)
            foreach (var (uid, sink) in sinks)
                if (remoteVideo.TryGetValue(uid, out var v) && v.Fresh)
                {
                    (v.Pending, v.Shown) = (v.Shown, v.Pending);
                    (v.ShownW, v.ShownH, v.Fresh) = (v.PendingW, v.PendingH, false);
                    (due ??= []).Add((uid, sink, v));
                }
        if (due is null) return;
        // the receiving side writes only Pending, so Shown is ours until the next swap on this thread
        foreach (var (uid, sink, v) in due)
        {
            try { sink(uid, v.Shown, v.ShownW, v.ShownH); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    // Engines of one process share the recording: a second start would end the first one's.
    static AudioClip? sharedMic;
    /// <summary>
    /// Number of engines using sharedMic; the last one to stop ends the recording.
    /// </summary>
    static int micUsers;

    void StartMicrophone()
    {
        if (micUsers == 0 || sharedMic is null || !EngineObject.IsAlive(sharedMic) || !Microphone.IsRecording(null))
            sharedMic = Microphone.Start(null, true, 1, SampleRate);
        micUsers++;
        micOpen = true;
        micClip = sharedMic;
        // Starts at the current position, so sound another engine recorded earlier is not sent.
        micRead = Microphone.GetPosition(null);
        if (micClip is null) Debug.LogWarning("Rtc: no microphone; the channel hears nothing from this member");
    }

    void StopMicrophone()
    {
        micUsers = Math.Max(0, micUsers - 1);
        micOpen = false;
        micClip = null;
        if (micUsers > 0 || sharedMic is null) return;
        Microphone.End(null);
        sharedMic = null;
    }

    void ReadMicrophone()
    {
        if (micClip is null || !EngineObject.IsAlive(micClip)) return;
        int len = micClip.samples;
        int pos = Microphone.GetPosition(null);
        // Samples since the last read in a looping one-second clip. With len 48000, micRead 47900
        // and pos 100, the remainder is -47800, and adding len gives 200.
        int n = ((pos - micRead) % len + len) % len;
        if (n == 0) return;
        if (micBlock.Length != n) micBlock = new float[n];
        micClip.GetData(micBlock, micRead);
        // Advanced even while muted, so unmuting starts from the present.
        micRead = pos;
        if (micMuted) return;
        if (micStereo.Length != n * 2) micStereo = new short[n * 2];
        for (int i = 0; i < n; i++)
        {
            short s = (short)(Math.Clamp(micBlock[i], -1f, 1f) * 32767f);
            // The mono sample goes to both channels, since everything downstream is stereo.
            micStereo[2 * i] = micStereo[2 * i + 1] = s;
        }
        lock (soundGate) mic.Write(micStereo);
    }

    // ---------------------------------------------------------------- audio thread

    void StartAudioThread()
    {
        // Must be set before the thread starts, or the loop could end at once.
        audioRunning = true;
        lastVolumeReport = Stopwatch.GetTimestamp();
        audioThread = new Thread(AudioLoop) { IsBackground = true, Name = "Rtc audio", Priority = ThreadPriority.AboveNormal };
        audioThread.Start();
    }

    void StopAudioThread()
    {
        audioRunning = false;
        wake.Set();
        // An observer runs on the audio thread and may leave the channel from there; joining its
        // own thread would wait for ever.
        if (audioThread is { } t && t != Thread.CurrentThread) t.Join();
        audioThread = null;
    }

    // Ticks on a 10 ms grid from its start; a thread that fell far behind starts a new grid instead of racing.
    void AudioLoop()
    {
        var clock = Stopwatch.StartNew();
        long ticks = 0;
        while (audioRunning)
        {
            // Observer failures are caught in Observe and do not end up here; anything else ends
            // the loop.
            try { AudioTick(); }
            catch (Exception e)
            {
                Debug.LogError($"Rtc: the audio thread stopped: {e.Message}");
                return;
            }
            ticks++;
            // After 5 ticks and 43 ms the next is due in 7 ms. Up to 200 ms late, ticks run back
            // to back to catch up; beyond that the count jumps to the present.
            long wait = ticks * TickMs - clock.ElapsedMilliseconds;
            if (wait > 0) wake.WaitOne((int)wait);
            else if (wait < -20 * TickMs) ticks = clock.ElapsedMilliseconds / TickMs;
        }
    }

    void AudioTick()
    {
        int got;
        bool remote = !remoteMuted;
        Array.Clear(mixBlock);
        lock (soundGate)
        {
            // May be less than a full block, or 0 when muted or nothing was recorded.
            got = micMuted ? 0 : mic.Read(recBlock);
            foreach (var ((uid, _), ring) in streams)
            {
                // Read before the mute check so that a muted member's ring keeps draining.
                int n = ring.Read(streamBlock);
                if (!remote) continue;
                int peak = peaks.GetValueOrDefault(uid);
                for (int i = 0; i < n; i++)
                {
                    mixBlock[i] += streamBlock[i];
                    // Widened first, as Math.Abs throws for the short value -32768.
                    int a = Math.Abs((int)streamBlock[i]);
                    if (a > peak) peak = a;
                }
                peaks[uid] = peak;
            }
        }
        // Fills a short read with silence, so leftovers of the previous tick are not sent.
        Array.Clear(recBlock, got, recBlock.Length - got);
        int rv = recordVolume, pv = playbackVolume;
        int localPeakNow = 0;
        for (int i = 0; i < recBlock.Length; i++)
        {
            // At volume 200 a sample of 20000 becomes 40000 and is held at 32767.
            recBlock[i] = Clamp(recBlock[i] * rv / 100);
            int a = Math.Abs((int)recBlock[i]);
            if (a > localPeakNow) localPeakNow = a;
        }
        for (int i = 0; i < playBlock.Length; i++) playBlock[i] = Clamp((int)((long)mixBlock[i] * pv / 100));
        lock (soundGate)
        {
            output.Write(playBlock);
            if (got > 0 && localPeakNow > localPeak) localPeak = localPeakNow;
        }
        // With no microphone samples nothing is sent, which saves traffic; a partial read still
        // goes out as a whole block. Stream 0 marks the microphone.
        if (got > 0 && link is { } l)
        {
            MemoryMarshal.AsBytes(recBlock.AsSpan()).CopyTo(sendBlock);
            if (!BitConverter.IsLittleEndian) SwapInPlace(sendBlock);
            l.SendAudio(0, sendBlock);
        }
        if (observer is { } o) Observe(o);
        ReportVolumes();
    }

    static short Clamp(int v) => (short)Math.Clamp(v, short.MinValue, short.MaxValue);

    static void SwapInPlace(byte[] pcm)
    {
        var s = MemoryMarshal.Cast<byte, short>(pcm.AsSpan());
        BinaryPrimitives.ReverseEndianness(s, s);
    }

    // Observers keep the frames they are given: each call gets new arrays.
    void Observe(IAudioFrameObserver o)
    {
        string channel = connection.channelId;
        var mixed = new short[TickSamples];
        // Uses both blocks after their volumes were applied. Sending and playback are already done
        // and the frames are copies, so nothing an observer changes in them is heard; the returned
        // values are not read.
        for (int i = 0; i < mixed.Length; i++) mixed[i] = Clamp(recBlock[i] + playBlock[i]);
        try
        {
            o.OnRecordAudioFrame(channel, Frame(recBlock));
            o.OnPlaybackAudioFrame(channel, Frame(playBlock));
            o.OnMixedAudioFrame(channel, Frame(mixed));
        }
        catch (Exception e)
        {
            // Removed at the first failure, so a broken observer does not throw on each 10 ms
            // tick.
            observer = null;
            Debug.LogError($"Rtc: the audio-frame observer failed and was removed: {e.Message}");
        }
    }

    static AudioFrame Frame(short[] samples)
    {
        var bytes = new byte[samples.Length * 2];
        MemoryMarshal.AsBytes(samples.AsSpan()).CopyTo(bytes);
        if (!BitConverter.IsLittleEndian) SwapInPlace(bytes);
        return new AudioFrame
        {
            type = AUDIO_FRAME_TYPE.FRAME_TYPE_PCM16,
            samplesPerChannel = samples.Length / Channels,
            bytesPerSample = BYTES_PER_SAMPLE.TWO_BYTES_PER_SAMPLE,
            channels = Channels,
            samplesPerSec = SampleRate,
            RawBuffer = bytes,
        };
    }

    // Volumes 0 to 255 from each member's loudest sample since the last report; the own voice as uid 0, apart.
    void ReportVolumes()
    {
        int interval = volumeInterval;
        if (interval <= 0) return;
        long now = Stopwatch.GetTimestamp();
        // Checked once a tick, so a report can come up to about one tick later than the interval.
        if (Stopwatch.GetElapsedTime(lastVolumeReport, now).TotalMilliseconds < interval) return;
        lastVolumeReport = now;
        AudioVolumeInfo[] speakers;
        uint local;
        lock (soundGate)
        {
            // A peak of 16384 gives 16384 * 255 / 32767 = 127; members without sound are left out.
            speakers = peaks.Where(p => p.Value > 0)
                .Select(p => new AudioVolumeInfo { uid = p.Key, volume = (uint)(p.Value * 255L / 32767), vad = 1 })
                .OrderByDescending(s => s.volume).ToArray();
            peaks.Clear();
            local = (uint)(localPeak * 255L / 32767);
            localPeak = 0;
        }
        var c = connection;
        // The loudest member's volume, since the list is sorted downwards.
        int total = speakers.Length == 0 ? 0 : (int)speakers[0].volume;
        events.Enqueue(() => handler?.OnAudioVolumeIndication(c, speakers, (uint)speakers.Length, total));
        if (local > 0)
            events.Enqueue(() => handler?.OnAudioVolumeIndication(c, [new AudioVolumeInfo { uid = 0, volume = local, vad = 1 }], 1, (int)local));
    }

    // The output's side, on the mixer's thread: the channel's sound added to the block.
    void Play(float[] block)
    {
        // Taken in small pieces from the stack, so the mixer's thread allocates nothing whatever
        // the block's length.
        Span<short> take = stackalloc short[256];
        int at = 0;
        lock (soundGate)
            while (at < block.Length)
            {
                int n = output.Read(take[..Math.Min(take.Length, block.Length - at)]);
                // When the ring runs dry the rest of the block is left as it was, so a gap in the
                // channel does not silence other sound.
                if (n == 0) break;
                // Adds to what the mixer already has; dividing by 32768 maps shorts to the range
                // -1 to just below 1.
                for (int i = 0; i < n; i++) block[at + i] += take[i] / 32768f;
                at += n;
            }
    }
}
