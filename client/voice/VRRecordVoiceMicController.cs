using System.Globalization;
using NorvexVR.Engine;

/// <summary>
/// Records the microphone into a looping clip, cuts the new samples into a voice frame every
/// <see cref="rectime"/> seconds for the room, plays received frames, and records, plays and saves takes.
/// </summary>
public class VRRecordVoiceMicController : Behaviour
{
    public bool micConnected;
    public bool IsMaxNumAudioOn = true;
    public float voiceArea = 20f;
    public int SetDeviceIndex;
    public bool zipVoice = true;
    public static int deviceIndex = 1;
    public float maxTime = 60f;
    public bool initStart = true;
    public bool PlaySound;
    public float rectime = 0.5f;
    public bool micisready;
    public int maxFreq = 11025, minFreq;
    public AudioSource? PublicAudioSorce;
    public AudioClip? RecordedClip;
    public string? fileName;
    public byte[]? data;
    public static List<string>? devices;
    public float time;
    public int position;

    /// <summary>The peak (0 to 1) of the last frame sent.</summary>
    public float level;

    /// <summary>Where a received frame plays; without it, on <see cref="PublicAudioSorce"/>.</summary>
    public Func<WsVoiceFrame, AudioSource?>? SourceFor;

    static VRRecordVoiceMicController? _instatnce;
    bool listening;
    bool haveTake;

    /// <summary>The live recorder, or none.</summary>
    public static VRRecordVoiceMicController? Instatnce => IsAlive(_instatnce) ? _instatnce : null;

    string? Device => devices is { } d && deviceIndex >= 0 && deviceIndex < d.Count ? d[deviceIndex] : null;

    protected override void Awake() => _instatnce = this;

    protected override void Start()
    {
        if (initStart) Init();
    }

    protected override void OnDestroy()
    {
        Uninit();
        if (micConnected && Microphone.IsRecording(Device)) Microphone.End(Device);
        if (ReferenceEquals(_instatnce, this)) _instatnce = null;
    }

    /// <summary>Chooses the microphone, reads its rate range and listens to received frames.</summary>
    public void Init()
    {
        deviceIndex = SetDeviceIndex;
        devices = [.. Microphone.devices];
        if (devices.Count < deviceIndex + 1)
        {
            Debug.Log("缺少麦克风设备！");
            micisready = false;
        }
        else
        {
            Debug.Log("设备名称为：" + devices[deviceIndex] + "请点击Start开始录音！");
            micisready = true;
            Microphone.GetDeviceCaps(devices[deviceIndex], out minFreq, out maxFreq);
            if (minFreq == 0 && maxFreq == 0) maxFreq = 11025;
        }
        if (!listening)
        {
            MessageDispatcher.AddListener(nameof(WsMessageType.RecieveVRVoice), OnRecieveVRVoice, true);
            listening = true;
        }
    }

    public void Uninit()
    {
        micisready = false;
        if (!listening) return;
        MessageDispatcher.RemoveListener(nameof(WsMessageType.RecieveVRVoice), OnRecieveVRVoice, true);
        listening = false;
    }

    /// <summary>Starts recording into a looping clip of <see cref="maxTime"/> whole seconds.</summary>
    public void Begin()
    {
        if (!micisready)
        {
            Debug.Log("请确认麦克风设备是否已连接！");
            micConnected = false;
            return;
        }
        if (Microphone.IsRecording(Device))
        {
            Debug.Log("正在录音中，请勿重复点击Start！");
            return;
        }
        RecordedClip = Microphone.Start(Device, true, Math.Max(1, (int)maxTime), maxFreq);
        if (RecordedClip is null) return;
        position = 0;
        time = 0f;
        haveTake = false;
        Debug.Log("开始录音！");
        micConnected = true;
    }

    /// <summary>Ends recording and keeps the take.</summary>
    public void Stop()
    {
        if (RecordedClip is null || !micConnected)
        {
            micConnected = false;
            return;
        }
        int samples = GetRealAudio();
        Debug.Log("Buffer Length : " + samples);
        Microphone.End(Device);
        Debug.Log("录音结束！");
        micConnected = false;
    }

    /// <summary>Keeps the recorded part of the clip as the take and its sample bytes in <see cref="data"/>; gives its length.</summary>
    public int GetRealAudio()
    {
        var clip = RecordedClip!;
        int p = Microphone.GetPosition(Device);
        if (p < 1 || p > clip.samples) p = clip.samples;
        var all = new float[clip.samples * clip.channels];
        clip.GetData(all, 0);
        var take = all.AsSpan(0, p * clip.channels).ToArray();
        var kept = AudioClip.Create(clip.name, p, clip.channels, clip.frequency, false);
        kept.SetData(take, 0);
        RecordedClip = kept;
        data = VoiceFrameCodec.ToBytes(take);
        haveTake = true;
        Debug.Log("position=" + p + "  outData.leng=" + data.Length);
        return p;
    }

    /// <summary>
    /// The samples recorded since the last call as sample bytes; after the loop wrapped, the clip's tail from
    /// the last position, then its head up to the new one.
    /// </summary>
    public byte[] GetRealAudioByPos()
    {
        var clip = RecordedClip!;
        int p = Microphone.GetPosition(Device);
        return GetRealAudioByPos(clip, p);
    }

    internal byte[] GetRealAudioByPos(AudioClip clip, int p)
    {
        if (p < 1 || p > clip.samples) p = clip.samples;
        int from = position;
        int frames = p >= from ? p - from : clip.samples - from + p;
        var samples = new float[frames * clip.channels];
        // GetData wraps round the clip's end
        if (frames > 0) clip.GetData(samples, from);
        position = p;
        return VoiceFrameCodec.ToBytes(samples);
    }

    protected override void FixedUpdate()
    {
        if (!IsMaxNumAudioOn || !micConnected || RecordedClip is null || !Microphone.IsRecording(Device)) return;
        time += Time.fixedDeltaTime;
        if (time < rectime) return;
        SendFrame(GetRealAudioByPos());
    }

    internal void SendFrame(byte[] bytes)
    {
        var frame = new WsVoiceFrame
        {
            id = mStaticThings.I?.mAvatarID,
            v = VoiceFrameCodec.Encode(bytes, zipVoice),
            z = zipVoice,
            ch = RecordedClip?.channels ?? 1,
            fr = RecordedClip?.frequency ?? maxFreq,
            v3 = mStaticThings.I?.Maincamera?.position ?? Vector3.zero,
            l = voiceArea,
        };
        data = bytes;
        int peak = 0;
        for (int i = 0; i + 1 < bytes.Length; i += 2) peak = Math.Max(peak, Math.Abs((int)(short)(bytes[i] | (bytes[i + 1] << 8))));
        level = peak / 32768f;
        MessageDispatcher.Post(nameof(WsMessageType.SendVRVoice), this, frame, 0f);
        time = 0f;
    }

    void OnRecieveVRVoice(IMessage m)
    {
        if (!PlaySound || m.Data is not WsVoiceFrame frame) return;
        // the standalone room hands the own frames back
        if (frame.id is not null && frame.id == mStaticThings.I?.mAvatarID) return;
        PlayWsVoiceFrame(frame, SourceFor?.Invoke(frame) ?? PublicAudioSorce);
    }

    /// <summary>Decodes a frame within its bounds and plays it; a frame out of bounds is dropped and logged.</summary>
    public void PlayWsVoiceFrame(WsVoiceFrame frame, AudioSource? source)
    {
        byte[]? bytes = VoiceFrameCodec.Decode(frame, out string? error);
        if (bytes is null)
        {
            Debug.LogWarning("Voice frame from " + frame.id + " dropped: " + error);
            return;
        }
        VRPlaySoundController.Instatnce?.TestSound3(bytes, frame.ch, frame.fr, source);
    }

    /// <summary>Plays the take.</summary>
    public void Player(AudioSource? source)
    {
        if (micConnected && Microphone.IsRecording(Device))
        {
            Debug.Log("正在录音中，请先停止录音！");
            return;
        }
        if (source is null || RecordedClip is null) return;
        source.clip = RecordedClip;
        source.Play();
        Debug.Log("正在播放录音！");
    }

    /// <summary>Writes the take as a WAV file in the persistent data folder; without a take nothing is written.</summary>
    public void Save()
    {
        if (micConnected && Microphone.IsRecording(Device))
        {
            Debug.Log("正在录音中，请先停止录音！");
            return;
        }
        if (!haveTake || data is null || RecordedClip is null)
        {
            Debug.LogWarning("VRRecordVoiceMicController: no finished take to save");
            return;
        }
        fileName = DateTime.Now.ToString("yyyyMMddHHmmssffff", CultureInfo.InvariantCulture) + ".wav";
        string path = Path.Combine(Application.persistentDataPath, fileName);
        Debug.Log(path);
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write);
        stream.Write(new byte[VoiceWav.HeaderBytes]);
        stream.Write(data);
        stream.Seek(0, SeekOrigin.Begin);
        WriteHeader(stream, RecordedClip);
    }

    /// <summary>Writes the 44-byte header for the clip at the stream's position.</summary>
    public static void WriteHeader(Stream stream, AudioClip clip) =>
        stream.Write(VoiceWav.Header(clip.frequency, clip.channels, clip.samples));
}
