/// <summary>A request to fetch a scene by id.</summary>
public class URLIDSceneInfo
{
    public string? server;
    public string? id;
    public bool isnowserver;
    public bool update;
}
