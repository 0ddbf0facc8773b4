using System.Globalization;
using NorvexVR.Client.Avatars;
using NorvexVR.Engine;

namespace NorvexVR.Client.Interaction;

/// <summary>
/// Draws other members' pen strokes from their frames while members are placeholder figures, which have no
/// laser part of their own: a pen width of 1 or more starts a stroke (no point on that frame), every further
/// frame adds the right hand's world point, a width below 1 ends it. With the laser on, the point is the
/// laser's hit, which only a body's laser part knows, so nothing is drawn. Real bodies draw their own strokes.
/// </summary>
public class PlaceholderPenStrokes : Behaviour
{
    public const string FrameMessage = "RecieveVRAvatarFrame";

    /// <summary>Stroke name per member while its pen is on.</summary>
    public readonly Dictionary<string, string> PenNames = new();

    protected override void Start() => MessageDispatcher.AddListener(FrameMessage, OnFrame, immediate: true);

    protected override void OnDestroy() => MessageDispatcher.RemoveListener(FrameMessage, OnFrame, immediate: true);

    void OnFrame(IMessage message)
    {
        if (message.Data is not WsAvatarFrameJian frame || AvatarServices.Bodies is not PlaceholderAvatarModels) return;
        if (string.IsNullOrEmpty(frame.id) || frame.id == mStaticThings.I?.mAvatarID) return;
        Apply(frame, VRLaserPainterController.I);
    }

    /// <summary>One member frame: start, continue or end that member's stroke on <paramref name="painter"/>.</summary>
    public void Apply(WsAvatarFrameJian frame, VRLaserPainterController? painter)
    {
        string id = frame.id ?? "";
        if (frame.l < 1)
        {
            PenNames.Remove(id);
            return;
        }
        if (!PenNames.TryGetValue(id, out string? pen))
        {
            PenNames[id] = id + "_" + VRUtils.GenerateRandomString(6);
            return;
        }
        if (frame.e || frame.cp is null || painter is null) return;
        Vector3 point = HandPoint(frame);
        Color color = PenColor(frame.cl);
        painter.Draw(pen, point.x, point.y, point.z, frame.l, color.r, color.g, color.b, color.a);
    }

    /// <summary>The right hand in world space: its tracking position scaled, turned by the avatar's yaw, moved to the avatar.</summary>
    public static Vector3 HandPoint(WsAvatarFrameJian frame)
    {
        Vector3 hand = frame.cp!.hrp * frame.ws.x;
        return frame.wp + Quaternion.Euler(0f, frame.wr.eulerAngles.y, 0f) * hand;
    }

    /// <summary>"#RRGGBB" or "#RRGGBBAA" (the "#" optional); white for anything else.</summary>
    public static Color PenColor(string? text)
    {
        string hex = (text ?? "").TrimStart('#');
        if ((hex.Length != 6 && hex.Length != 8) || !uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v))
            return Color.white;
        if (hex.Length == 6) v = (v << 8) | 0xff;
        return new Color(((v >> 24) & 0xff) / 255f, ((v >> 16) & 0xff) / 255f, ((v >> 8) & 0xff) / 255f, (v & 0xff) / 255f);
    }
}
