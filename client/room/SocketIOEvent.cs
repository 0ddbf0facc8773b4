/// <summary>An event of the room websocket component: a name and optional JSON data.</summary>
public class SocketIOEvent
{
    public SocketIOEvent(string name, string? data = null)
    {
        this.name = name;
        this.data = data;
    }

    public string name { get; set; }

    public string? data { get; set; }

    public override string ToString() => data == null ? name : name + " " + data;
}
