using NorvexVR.Engine;

/// <summary>
/// Records the first microphone into a looping clip and hands a capture the latest second of it in windows:
/// once a second of fixed-step time it takes every sample recorded since the last snapshot; the audio thread
/// then walks through that snapshot window by window.
/// </summary>
public class LocalMicro : Behaviour
{
    /// <summary>Seconds of the looping recording clip.</summary>
    public const int ClipSeconds = 60;
    public const int Frequency = 48000;

    /// <summary>The microphones found at set-up; the first one records.</summary>
    public static string[]? devices;

    public bool isHaveMicrophone;
    public bool IsRecording;
    public int nowPostion;
    public AudioClip? cacheClip;
    public byte[]? data;
    public float[]? dataFloat;
    public readonly object localLock = new();
    public bool bMuteMicrophone;
    public float timeCount, timeCount1;
    public int lengthPos;
    public float time;
    public int position;
    public bool copyData;

    /// <summary>While set, no samples are handed out.</summary>
    public bool MuteMicrophone
    {
        get => bMuteMicrophone;
        set
        {
            lock (localLock) bMuteMicrophone = value;
        }
    }

    static string? FirstDevice => devices is { Length: > 0 } d ? d[0] : null;

    /// <summary>Finds the microphones and starts recording on the first.</summary>
    public void Initialized()
    {
        devices = Microphone.devices;
        if (devices.Length > 0)
        {
            isHaveMicrophone = true;
            Debug.Log("设备有麦克风:" + devices[0]);
        }
        else
        {
            isHaveMicrophone = false;
            Debug.Log("设备没有麦克风");
        }
        OnClickStartBtn();
    }

    /// <summary>Starts the looping recording unless it runs.</summary>
    public void OnClickStartBtn()
    {
        if (!isHaveMicrophone || Microphone.IsRecording(FirstDevice)) return;
        var clip = Microphone.Start(FirstDevice, true, ClipSeconds, Frequency);
        lock (localLock)
        {
            cacheClip = clip;
            // a new recording writes from the clip's start
            position = 0;
            time = 0;
            dataFloat = null;
            copyData = false;
        }
    }

    /// <summary>Stops the recording.</summary>
    public void OnClickEndBtn()
    {
        if (!isHaveMicrophone || !Microphone.IsRecording(FirstDevice)) return;
        Microphone.End(FirstDevice);
    }

    protected override void Update()
    {
        if (devices is not { Length: > 0 }) return;
        bool recording = Microphone.IsRecording(devices[0]);
        lock (localLock) IsRecording = recording;
    }

    protected override void FixedUpdate()
    {
        if (!isHaveMicrophone || !IsRecording || cacheClip is null) return;
        time += Time.fixedDeltaTime;
        if (time < 1f) return;
        lock (localLock)
        {
            dataFloat = GetRealAudioByPosFloat(cacheClip, ref position);
            copyData = true;
        }
        time = 0;
    }

    /// <summary>
    /// Audio thread: the next window of the latest snapshot, <paramref name="length"/> / 2 mono values (the
    /// capture asks with a stereo block's length); null when there is none, it is too short, or the
    /// microphone is off or muted.
    /// </summary>
    public float[]? GetData(int length)
    {
        if (!isHaveMicrophone || mStaticThings.I is not { MicEnabled: true }) return null;
        lock (localLock)
        {
            if (!IsRecording) return null;
            int h = length / 2;
            int start;
            if (copyData)
            {
                start = 0;
                lengthPos = 0;
                copyData = false;
                if (dataFloat is null) return null;
            }
            else
            {
                if (dataFloat is null || lengthPos > dataFloat.Length)
                {
                    lengthPos = 0;
                    return null;
                }
                lengthPos += h;
                start = lengthPos;
            }
            int n = Math.Max(0, Math.Min(h, dataFloat.Length - start));
            if (n < 2 || bMuteMicrophone) return null;
            var window = new float[n];
            Array.Copy(dataFloat, start, window, 0, n);
            return window;
        }
    }

    /// <summary>
    /// The samples recorded into <paramref name="clip"/> since <paramref name="position"/> (sample frames),
    /// which moves on to the recording's position. After the recording wrapped to the clip's start, the
    /// clip's tail comes first, then its head.
    /// </summary>
    public static float[] GetRealAudioByPosFloat(AudioClip clip, ref int position)
    {
        ArgumentNullException.ThrowIfNull(clip);
        int length = clip.samples;
        int p = Microphone.GetPosition(FirstDevice);
        if (p < 1 || p > length) p = length;
        if (position < 0 || position > length) position = 0;
        long frames = p >= position ? p - position : (long)length - position + p;
        var values = new float[frames * clip.channels];
        if (values.Length > 0) clip.GetData(values, position);
        position = p;
        return values;
    }

    /// <summary>As <see cref="GetRealAudioByPosFloat"/>, as 16-bit little-endian PCM (values clamped to the 16-bit range).</summary>
    public static byte[] GetRealAudioByPos(AudioClip clip, ref int position)
    {
        var values = GetRealAudioByPosFloat(clip, ref position);
        var bytes = new byte[values.Length * 2];
        for (int i = 0; i < values.Length; i++)
        {
            int v = (int)Math.Clamp(values[i] * 32768f, -32768f, 32767f);
            bytes[2 * i] = (byte)v;
            bytes[2 * i + 1] = (byte)(v >> 8);
        }
        return bytes;
    }
}
