using Com.Message;
using NorvexVR.Engine;

// The same conversions as the converters for the records that come and go at the frame rate, written into
// records the caller keeps and reuses; every field is written, so a reused record holds exactly what a new one would.
public static partial class MessageHelper
{
    /// <summary>
    /// Writes the client record of <paramref name="frame"/> into <paramref name="into"/>; its pose goes into
    /// <paramref name="pose"/>, which must be given when the frame has one.
    /// </summary>
    internal static void CopyTo(pbAvatarFrameJian frame, WsAvatarFrameJian into, PoseFrameJian? pose)
    {
        into.id = frame.Id;
        into.aid = frame.Aid;
        into.e = frame.E;
        into.m = frame.M;
        into.p = frame.P;
        into.lp = frame.Lp;
        into.rp = frame.Rp;
        into.l = frame.L;
        into.vol = frame.Vol;
        into.vr = frame.Vr;
        into.wp = ToVector3(frame.Wp);
        into.wr = ToQuaternion(frame.Wr);
        into.ws = ToVector3(frame.Ws);
        into.cp = frame.Cp is null ? null : CopyTo(frame.Cp, pose ?? throw new ArgumentNullException(nameof(pose)));
        into.cl = frame.Cl;
        into.expandjson = frame.Expandjson;
    }

    /// <summary>A new record equal to <paramref name="frame"/>, with a pose of its own: for whoever keeps a frame that is reused.</summary>
    internal static WsAvatarFrameJian Copy(WsAvatarFrameJian frame) => new()
    {
        id = frame.id,
        aid = frame.aid,
        e = frame.e,
        m = frame.m,
        p = frame.p,
        lp = frame.lp,
        rp = frame.rp,
        l = frame.l,
        vol = frame.vol,
        vr = frame.vr,
        wp = frame.wp,
        wr = frame.wr,
        ws = frame.ws,
        cp = frame.cp is not { } pose ? null : new PoseFrameJian
        {
            hp = pose.hp, hr = pose.hr, hlp = pose.hlp, hlr = pose.hlr, hrp = pose.hrp, hrr = pose.hrr,
        },
        cl = frame.cl,
        expandjson = frame.expandjson,
    };

    /// <summary>Writes the wire record of <paramref name="frame"/> into <paramref name="into"/>, its nested records included.</summary>
    internal static void CopyTo(WsAvatarFrameJian frame, pbAvatarFrameJian into)
    {
        into.Id = frame.id;
        into.Aid = frame.aid;
        into.E = frame.e;
        into.M = frame.m;
        into.P = frame.p;
        into.Lp = frame.lp;
        into.Rp = frame.rp;
        into.L = frame.l;
        into.Vol = frame.vol;
        into.Vr = frame.vr;
        into.Wp = CopyTo(frame.wp, into.Wp ?? new pbVector3());
        into.Wr = CopyTo(frame.wr, into.Wr ?? new pbQuaternion());
        into.Ws = CopyTo(frame.ws, into.Ws ?? new pbVector3());
        into.Cp = frame.cp is null ? null : CopyTo(frame.cp, into.Cp ?? new pbPoseFrameJian());
        into.Cl = frame.cl;
        into.Expandjson = frame.expandjson;
    }

    /// <summary>
    /// Makes <paramref name="into"/> a copy of <paramref name="frame"/>: equal fields, nested records present where
    /// they are there, reusing the nested records <paramref name="into"/> already has.
    /// </summary>
    internal static void CopyTo(pbAvatarFrameJian frame, pbAvatarFrameJian into)
    {
        into.Id = frame.Id;
        into.Aid = frame.Aid;
        into.E = frame.E;
        into.M = frame.M;
        into.P = frame.P;
        into.Lp = frame.Lp;
        into.Rp = frame.Rp;
        into.L = frame.L;
        into.Vol = frame.Vol;
        into.Vr = frame.Vr;
        into.Wp = frame.Wp is null ? null : CopyTo(ToVector3(frame.Wp), into.Wp ?? new pbVector3());
        into.Wr = frame.Wr is null ? null : CopyTo(frame.Wr, into.Wr ?? new pbQuaternion());
        into.Ws = frame.Ws is null ? null : CopyTo(ToVector3(frame.Ws), into.Ws ?? new pbVector3());
        into.Cp = frame.Cp is null ? null : CopyTo(frame.Cp, into.Cp ?? new pbPoseFrameJian());
        into.Cl = frame.Cl;
        into.Expandjson = frame.Expandjson;
    }

    private static PoseFrameJian CopyTo(pbPoseFrameJian pose, PoseFrameJian into)
    {
        into.hp = ToVector3(pose.Hp);
        into.hr = ToQuaternion(pose.Hr);
        into.hlp = ToVector3(pose.Hlp);
        into.hlr = ToQuaternion(pose.Hlr);
        into.hrp = ToVector3(pose.Hrp);
        into.hrr = ToQuaternion(pose.Hrr);
        return into;
    }

    private static pbPoseFrameJian CopyTo(PoseFrameJian pose, pbPoseFrameJian into)
    {
        into.Hp = CopyTo(pose.hp, into.Hp ?? new pbVector3());
        into.Hr = CopyTo(pose.hr, into.Hr ?? new pbQuaternion());
        into.Hlp = CopyTo(pose.hlp, into.Hlp ?? new pbVector3());
        into.Hlr = CopyTo(pose.hlr, into.Hlr ?? new pbQuaternion());
        into.Hrp = CopyTo(pose.hrp, into.Hrp ?? new pbVector3());
        into.Hrr = CopyTo(pose.hrr, into.Hrr ?? new pbQuaternion());
        return into;
    }

    // Wire to wire keeps each nested record's presence.
    private static pbPoseFrameJian CopyTo(pbPoseFrameJian pose, pbPoseFrameJian into)
    {
        into.Hp = pose.Hp is null ? null : CopyTo(ToVector3(pose.Hp), into.Hp ?? new pbVector3());
        into.Hr = pose.Hr is null ? null : CopyTo(pose.Hr, into.Hr ?? new pbQuaternion());
        into.Hlp = pose.Hlp is null ? null : CopyTo(ToVector3(pose.Hlp), into.Hlp ?? new pbVector3());
        into.Hlr = pose.Hlr is null ? null : CopyTo(pose.Hlr, into.Hlr ?? new pbQuaternion());
        into.Hrp = pose.Hrp is null ? null : CopyTo(ToVector3(pose.Hrp), into.Hrp ?? new pbVector3());
        into.Hrr = pose.Hrr is null ? null : CopyTo(pose.Hrr, into.Hrr ?? new pbQuaternion());
        return into;
    }

    private static pbVector3 CopyTo(Vector3 v, pbVector3 into)
    {
        into.X = v.x;
        into.Y = v.y;
        into.Z = v.z;
        return into;
    }

    private static pbQuaternion CopyTo(Quaternion q, pbQuaternion into)
    {
        into.X = q.x;
        into.Y = q.y;
        into.Z = q.z;
        into.W = q.w;
        return into;
    }

    private static pbQuaternion CopyTo(pbQuaternion q, pbQuaternion into)
    {
        into.X = q.X;
        into.Y = q.Y;
        into.Z = q.Z;
        into.W = q.W;
        return into;
    }
}
