using NorvexVR.Engine;

/// <summary>Sets the own avatar id, nick name, pen colour ("#RRGGBB", each channel rounded to 0–255) and whether the avatar is sent.</summary>
public class SetVRSceneObject : MessageListenerAction
{
    public SharedString aid = new();
    public SharedString name = new();
    public SharedBool hideavatar = new();
    public SharedBool SetColor = new();
    public SharedColor pencolor = new();

    public override void OnEnter()
    {
        if (GlobalState is not { } g) return;
        if (!string.IsNullOrEmpty(aid.Value)) g.aid = aid.Value;
        if (!string.IsNullOrEmpty(name.Value)) g.mNickName = name.Value;
        if (SetColor.Value) g.nowpencolor = PenColour(pencolor.Value);
        g.SendAvatar = !hideavatar.Value;
        Finish();
    }

    /// <summary>"#" and two uppercase hex digits each for red, green and blue.</summary>
    public static string PenColour(Color c) => $"#{Channel(c.r):X2}{Channel(c.g):X2}{Channel(c.b):X2}";

    static int Channel(float v) => float.IsNaN(v) ? 0 : (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f, MidpointRounding.AwayFromZero);
}
