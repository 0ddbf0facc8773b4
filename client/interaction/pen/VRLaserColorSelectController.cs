using NorvexVR.Client.Room;
using NorvexVR.Engine;

/// <summary>The pen colour palette: a click on a colour makes it the own pen colour and re-sends the own avatar.</summary>
public class VRLaserColorSelectController : Behaviour
{
    public Transform? colorparent;

    protected override void Awake()
    {
        if (!IsAlive(colorparent))
            return;
        foreach (Image image in colorparent!.GetComponentsInChildren<Image>(true))
        {
            if (image.GetComponent<Button>() is not { } button || button.name is "open" or "close")
                continue;
            button.onClick.AddListener(() => Pick(image.color));
        }
    }

    /// <summary>Takes a colour as the own pen colour while the room link is online or in offline mode.</summary>
    public static void Pick(Color color)
    {
        if (!GameDataManager.socketIOData.isonline && !StandaloneSender.IsStandalone)
            return;
        if (mStaticThings.I is not { } things)
            return;
        things.nowpencolor = "#" + Hex(color.r) + Hex(color.g) + Hex(color.b);
        MessageDispatcher.Post(nameof(WsMessageType.SendChangeAvatar), null, null);
    }

    static string Hex(float channel) => ((int)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f)).ToString("X2");
}
