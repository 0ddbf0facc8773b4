using NorvexVR.Client.Room;

namespace Cloud_Render;

/// <summary>The room's neighbours on a cloud-render host: the room reports its connect answer to the manager.</summary>
public class CloudRenderNeighbours : RoomNeighbours
{
    public override bool HasCloudRender => CloudRenderManager.Instance is not null;

    public override void ServerConenectSendInfo() => CloudRenderManager.Instance?.ServerConenectSendInfo();
}
