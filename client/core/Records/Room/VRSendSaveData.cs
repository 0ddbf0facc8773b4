/// <summary>A key and value sent to the room.</summary>
public class VRSendSaveData
{
    public string? id;
    public bool sall;
    public string? key;
    public string? value;
}
