/// <summary>A cloud-drive file as shared with the room.</summary>
public class WsMediaFile
{
    public string? roomurl;
    public string? preurl;
    public string? url;
    public string? name;
    public string? size;
    public string? mtime;
    public string? ext;
    public string? fileMd5;
    public bool isupdate;
}
