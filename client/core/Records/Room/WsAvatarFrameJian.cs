using NorvexVR.Engine;

/// <summary>Compact state of one member, sent at the avatar send rate.</summary>
public class WsAvatarFrameJian
{
    public string? id;
    public string? aid;
    public bool e;
    public int m;
    public int p;
    public int lp;
    public int rp;
    public int l;
    public int vol;
    public bool vr;
    public Vector3 wp;
    public Quaternion wr;
    public Vector3 ws;
    public PoseFrameJian? cp;
    public string? cl;
    public string? expandjson;
}
