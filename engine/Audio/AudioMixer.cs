using System.Reflection;
using System.Runtime.CompilerServices;

namespace NorvexVR.Engine;

/// <summary>
/// The one mixer: every playing source and the listener's taps into one stereo stream at 48 kHz, in blocks of
/// <see cref="AudioSettings.BlockFrames"/> frames, into one sink. A real-time host mixes on the thread
/// "Audio mixer" into the sound device, a WAV file or nothing; the headless host mixes only when a test calls
/// <see cref="Step"/>. The main thread hands over settings and positions once a frame and never waits on
/// a block: both sides hold the shared locks only to copy.
/// </summary>
internal sealed class AudioMixer : IDisposable
{
    const int Frames = AudioSettings.BlockFrames;
    const string NoDeviceLine = "Audio: no output device, mixing into nothing";

    static readonly TypeCache<StrongBox<Action<Behaviour, float[], int>?>> tapMethods = new(static t => new(TapMethod(t)));

    readonly object listLock = new();
    readonly List<AudioVoice> voices = [];
    bool voicesChanged;
    ListenerState listener = ListenerState.Origin;
    AudioTap[] listenerTaps = [];

    // main thread only
    readonly List<AudioVoice> frameVoices = [];

    // mixing side, under mixLock
    readonly object mixLock = new();
    AudioVoice[] work = new AudioVoice[16];
    int workCount;
    readonly float[] block = new float[Frames * 2];
    readonly float[] voiceBlock = new float[Frames * 2];
    readonly float[] lastBlock = new float[Frames * 2];
    long blocksMixed;

    AudioSink sink;
    readonly Thread? thread;
    readonly CancellationTokenSource stop = new();
    bool disposed;

    AudioMixer(AudioSink sink, bool threaded)
    {
        this.sink = sink;
        Current = this;
        if (!threaded) return;
        thread = new Thread(Run) { IsBackground = true, Name = "Audio mixer", Priority = ThreadPriority.AboveNormal };
        thread.Start();
    }

    /// <summary>The mixer of the running host.</summary>
    internal static AudioMixer? Current { get; private set; }

    /// <summary>The sink a test steps, or null on a real-time host.</summary>
    internal SteppedAudioSink? Stepped => sink as SteppedAudioSink;

    internal double DspTime => Interlocked.Read(ref blocksMixed) * (double)Frames / AudioSettings.OutputRate;

    /// <summary>A mixer that runs only when stepped.</summary>
    internal static AudioMixer StartStepped() => new(new SteppedAudioSink(), threaded: false);

    /// <summary>A real-time mixer: into <paramref name="wavPath"/> when given, else the sound device when there is one, else nothing.</summary>
    internal static AudioMixer StartRealtime(string? wavPath)
    {
        AudioSink s = wavPath is not null ? new WavFileSink(wavPath) : RaylibAudioSink.DeviceLikely() ? new RaylibAudioSink() : new NullAudioSink();
        return new AudioMixer(s, threaded: true);
    }

    /// <summary>Mixes <paramref name="blocks"/> blocks now, on the calling thread, into the stepped sink (or nowhere, without <paramref name="keep"/>).</summary>
    internal void Step(int blocks = 1, bool keep = true)
    {
        if (sink is not SteppedAudioSink) throw new InvalidOperationException("Only a stepped mixer is stepped.");
        for (int i = 0; i < blocks; i++)
        {
            lock (mixLock)
            {
                MixBlock();
                if (keep) sink.Write(block);
            }
        }
    }

    void Run()
    {
        if (!sink.Open())
        {
            if (sink is not WavFileSink) Debug.Log(NoDeviceLine);
            sink.Dispose();
            sink = new NullAudioSink();
        }
        else if (sink is NullAudioSink) Debug.Log(NoDeviceLine);
        try
        {
            while (sink.WaitForRoom(stop.Token))
            {
                lock (mixLock) MixBlock();
                sink.Write(block);
            }
        }
        catch (Exception e)
        {
            Debug.LogError($"Audio: the mixer stopped: {e.Message}");
        }
        finally
        {
            sink.Dispose();
        }
    }

    void MixBlock()
    {
        ListenerState ls;
        AudioTap[] lt;
        lock (listLock)
        {
            if (voicesChanged)
            {
                if (work.Length < voices.Count) work = new AudioVoice[Math.Max(voices.Count, work.Length * 2)];
                voices.CopyTo(work);
                for (int i = voices.Count; i < workCount; i++) work[i] = null!;
                workCount = voices.Count;
                voicesChanged = false;
            }
            ls = listener;
            lt = listenerTaps;
        }
        Array.Clear(block);
        if (!AudioListener.pause)
        {
            for (int v = 0; v < workCount; v++)
            {
                if (!work[v].Render(voiceBlock, Frames, ls)) continue;
                for (int i = 0; i < block.Length; i++) block[i] += voiceBlock[i];
            }
        }
        for (int i = 0; i < lt.Length; i++) RunTap(lt[i], block);
        float master = AudioListener.volume;
        if (master != 1f)
            for (int i = 0; i < block.Length; i++) block[i] *= master;
        ServicePlayback.MixInto(block);
        Array.Copy(block, lastBlock, block.Length);
        Interlocked.Increment(ref blocksMixed);
    }

    /// <summary>Runs one tap on the audio thread; a tap that throws is logged once and skipped from then on.</summary>
    internal static void RunTap(in AudioTap tap, float[] data)
    {
        var b = tap.Behaviour;
        if (!b.isActiveAndEnabled || b.audioTapFailed) return;
        try
        {
            tap.Call(b, data, AudioSettings.OutputChannels);
        }
        catch (Exception e)
        {
            b.audioTapFailed = true;
            Debug.LogError($"OnAudioFilterRead of {b.GetType().Name} failed and is no longer called: {e.Message}");
        }
    }

    internal void CopyLastBlock(float[] samples, int channel)
    {
        channel = Math.Clamp(channel, 0, 1);
        int n = Math.Min(samples.Length, Frames);
        for (int i = 0; i < n; i++) samples[i] = lastBlock[i * 2 + channel];
    }

    internal void Add(AudioVoice voice)
    {
        if (frameVoices.Contains(voice)) return;
        frameVoices.Add(voice);
        lock (listLock)
        {
            voices.Add(voice);
            voicesChanged = true;
        }
    }

    internal void Remove(AudioVoice voice)
    {
        if (!frameVoices.Remove(voice)) return;
        lock (listLock)
        {
            voices.Remove(voice);
            voicesChanged = true;
        }
    }

    /// <summary>Main thread, once a frame: the listener's place, sources' positions and the taps on their objects.</summary>
    internal void FrameUpdate()
    {
        var l = AudioListener.Active;
        var ls = ListenerState.Origin;
        AudioTap[] lt;
        lock (listLock) lt = listenerTaps;
        if (l is not null && l.isActiveAndEnabled)
        {
            ls = new ListenerState(l.transform.position, l.transform.right);
            lt = TapsOf(l.sceneObject, lt);
        }
        else lt = [];
        lock (listLock)
        {
            listener = ls;
            listenerTaps = lt;
        }
        for (int i = 0; i < frameVoices.Count; i++)
        {
            var v = frameVoices[i];
            var source = v.owner;
            if (source is null || source.destroyed) continue;
            var p = source.transform.position;
            lock (v.gate) v.position = p;
            var taps = TapsOf(source.sceneObject, v.taps);
            if (!ReferenceEquals(taps, v.taps)) v.taps = taps;
        }
    }

    // The object's behaviours that tap the sound, as the same array when nothing changed.
    static AudioTap[] TapsOf(SceneObject so, AudioTap[] current)
    {
        var cs = so.components;
        int n = 0;
        bool same = true;
        for (int i = 0; i < cs.Count; i++)
        {
            if (cs[i] is not Behaviour b || b.destroyed || TapOf(b) is null) continue;
            if (n >= current.Length || !ReferenceEquals(current[n].Behaviour, b)) same = false;
            n++;
        }
        if (same && n == current.Length) return current;
        var taps = new AudioTap[n];
        n = 0;
        for (int i = 0; i < cs.Count; i++)
            if (cs[i] is Behaviour b && !b.destroyed && TapOf(b) is { } call) taps[n++] = new AudioTap(b, call);
        return taps;
    }

    static Action<Behaviour, float[], int>? TapOf(Behaviour b) => tapMethods.Get(b.GetType()).Value;

    // A behaviour taps the sound by having a method OnAudioFilterRead(float[] data, int channels), of any access.
    static Action<Behaviour, float[], int>? TapMethod(Type t)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;
        for (var type = t; type is not null && type != typeof(Behaviour); type = type.BaseType)
        {
            var m = type.GetMethod("OnAudioFilterRead", flags | BindingFlags.DeclaredOnly, [typeof(float[]), typeof(int)]);
            if (m is null || m.ReturnType != typeof(void)) continue;
            return (Action<Behaviour, float[], int>)typeof(AudioMixer).GetMethod(nameof(Bind), BindingFlags.Static | BindingFlags.NonPublic)!
                .MakeGenericMethod(type).Invoke(null, [m])!;
        }
        return null;
    }

    static Action<Behaviour, float[], int> Bind<T>(MethodInfo m) where T : Behaviour
    {
        var call = m.CreateDelegate<Action<T, float[], int>>();
        return (b, data, channels) => call((T)b, data, channels);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        stop.Cancel();
        if (thread is not null && !thread.Join(TimeSpan.FromSeconds(3)))
            Debug.LogWarning("Audio: the mixer thread did not stop in time");
        if (thread is null) sink.Dispose();
        stop.Dispose();
        lock (listLock)
        {
            voices.Clear();
            voicesChanged = true;
        }
        frameVoices.Clear();
        if (ReferenceEquals(Current, this)) Current = null;
    }
}
