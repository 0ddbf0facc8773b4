using NorvexVR.Client.Avatars;
using NorvexVR.Engine;
using NorvexVR.Platform.Mocap;

/// <summary>
/// Broadcasts the captured pose through the room every <see cref="sendTime"/> seconds. Without a capture
/// source on this machine the sender's object is removed at start.
/// </summary>
public class Sender : Behaviour
{
    public int id;
    public MotionCaptureTransforms? NI;
    public float sendTime = 0.05f;

    protected override void Start()
    {
        if (!MotionCapture.IsPresent)
        {
            Destroy(sceneObject);
            return;
        }
        // Too short an interval would flood the room.
        InvokeRepeating(nameof(Send), 0f, Math.Max(sendTime, 0.02f));
    }

    /// <summary>The source the settings name: "generator", a recording's path, or none.</summary>
    internal static IMotionCaptureSource? ConfiguredSource(string? setting)
    {
        if (string.IsNullOrWhiteSpace(setting))
            return null;
        if (setting == "generator")
            return new GeneratedMotionSource();
        try
        {
            return RecordedMotionSource.Load(setting);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Debug.LogWarning("Motion capture recording not played: " + e.Message);
            return null;
        }
    }

    public void Send()
    {
        TransInfoOfBones? record = NI is not null && IsAlive(NI) ? NI.temp : null;
        if (record?.HandleID is null || mStaticThings.I is not { WsAvatarIsReady: true })
            return;
        BuildAndSendDic(record);
    }

    public void BuildAndSendDic(TransInfoOfBones record) =>
        MessageDispatcher.Post(nameof(WsMessageType.SendCChangeObj), this, MotionRecords.Build(record, id));
}
