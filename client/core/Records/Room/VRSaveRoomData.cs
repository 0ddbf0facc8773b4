/// <summary>A key and value stored in the room, or the key asked for.</summary>
public class VRSaveRoomData
{
    public bool isclear;
    public bool sall;
    public bool forever;
    public string? key;
    public string? value;
}
