using NorvexVR.Engine;

/// <summary>Full state of one room member.</summary>
public class WsAvatarFrame
{
    public string? name;
    public int sex;
    public string? wsid;
    public WsSceneInfo? scene;
    public bool vr;
    public bool isremote;
    public bool ae;
    public string? id;
    public string? aid;
    public bool e;
    public int m;
    public bool a;
    public Vector3 wp;
    public int vol;
    public Quaternion wr;
    public Vector3 ws;
    public PoseFrameJian? cp;
    public string? cl;
    public int identity;
    public string? expandjson;

    /// <summary>
    /// A new compact frame from this one: id, laser flag, microphone level, world pose, pen colour and extra
    /// JSON are copied, the pose record <c>cp</c> is shared; the model id and the pose numbers stay unset.
    /// </summary>
    public WsAvatarFrameJian ToJian() => new()
    {
        e = e,
        id = id,
        vol = vol,
        wp = wp,
        wr = wr,
        ws = ws,
        cp = cp,
        cl = cl,
        expandjson = expandjson,
    };
}
