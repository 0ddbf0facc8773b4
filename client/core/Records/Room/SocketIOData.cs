/// <summary>State of the room link.</summary>
public class SocketIOData
{
    public bool isonline;
    public bool isinroom;
    public bool IsOnOffline;
    public float delaytime = 0.02f;
    public bool isReconect;
    public bool Isreconnecting;
}
