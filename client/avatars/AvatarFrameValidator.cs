using NorvexVR.Engine;

namespace NorvexVR.Client.Avatars;

/// <summary>
/// Checks frames that arrive from other members before anything is placed by them: every number must be
/// finite (a frame with NaN or infinity is refused whole), rotations are normalised (a zero one becomes the
/// identity) and scales are kept within [<see cref="MinScale"/>, <see cref="MaxScale"/>] per axis.
/// Fixes are made in place; a refused frame is left as it came.
/// </summary>
public static class AvatarFrameValidator
{
    public const float MinScale = 0.01f;
    public const float MaxScale = 100f;

    /// <summary>True when the compact frame may be used; its rotations and scale are then made safe.</summary>
    public static bool Sanitize(WsAvatarFrameJian? frame) =>
        frame is not null && Sanitize(frame.wp, ref frame.wr, ref frame.ws, frame.cp);

    /// <summary>True when the full frame may be used; its rotations and scale are then made safe.</summary>
    public static bool Sanitize(WsAvatarFrame? frame) =>
        frame is not null && Sanitize(frame.wp, ref frame.wr, ref frame.ws, frame.cp);

    /// <summary>True when every number of the compact frame is finite, so <see cref="Sanitize(WsAvatarFrameJian?)"/> takes it; nothing is changed.</summary>
    public static bool IsFinite(WsAvatarFrameJian? frame) =>
        frame is not null && Finite(frame.wp) && Finite(frame.wr) && Finite(frame.ws) && Finite(frame.cp);

    // the placement and pose both frame forms carry
    static bool Sanitize(Vector3 wp, ref Quaternion wr, ref Vector3 ws, PoseFrameJian? cp)
    {
        if (!Finite(wp) || !Finite(wr) || !Finite(ws) || !Finite(cp))
            return false;
        wr = SafeRotation(wr);
        ws = SafeScale(ws);
        SanitizePose(cp);
        return true;
    }

    /// <summary>Unit length; the identity for a zero (or denormal) rotation.</summary>
    public static Quaternion SafeRotation(Quaternion q)
    {
        float sqr = Quaternion.Dot(q, q);
        if (!(sqr > 1e-12f) || !float.IsFinite(sqr))
            return Quaternion.identity;
        float mag = MathF.Sqrt(sqr);
        return new Quaternion(q.x / mag, q.y / mag, q.z / mag, q.w / mag);
    }

    public static Vector3 SafeScale(Vector3 s) =>
        new(Math.Clamp(s.x, MinScale, MaxScale), Math.Clamp(s.y, MinScale, MaxScale), Math.Clamp(s.z, MinScale, MaxScale));

    static void SanitizePose(PoseFrameJian? pose)
    {
        if (pose is null)
            return;
        pose.hr = SafeRotation(pose.hr);
        pose.hlr = SafeRotation(pose.hlr);
        pose.hrr = SafeRotation(pose.hrr);
    }

    static bool Finite(Vector3 v) => float.IsFinite(v.x) && float.IsFinite(v.y) && float.IsFinite(v.z);

    static bool Finite(Quaternion q) => float.IsFinite(q.x) && float.IsFinite(q.y) && float.IsFinite(q.z) && float.IsFinite(q.w);

    static bool Finite(PoseFrameJian? p) =>
        p is null || (Finite(p.hp) && Finite(p.hr) && Finite(p.hlp) && Finite(p.hlr) && Finite(p.hrp) && Finite(p.hrr));
}
