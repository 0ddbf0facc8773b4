using Cloud_Render;

namespace QuenbySDK;

public partial class QBCloudRender
{
    /// <summary>
    /// Hands <paramref name="msg"/> unchanged to the remote viewer at once, on a cloud-render host only;
    /// elsewhere nothing happens. <paramref name="delay"/> has no effect.
    /// </summary>
    public static void SendMessageToCloudRender(string? msg, float delay)
    {
        _ = delay;
        if (msg is null) return;
        CloudRenderManager.Instance?.SendMsg(msg);
    }
}
