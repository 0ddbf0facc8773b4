using System.Text.Json.Nodes;

namespace NorvexVR.Tools.MainServer;

/// <summary>One answer of "/api3/getupdateinfo": a status code and a body, or a dropped connection.</summary>
public sealed record UpdateReply(int Status, string Body, bool Drop = false)
{
    /// <summary>The connection is closed without an answer.</summary>
    public static UpdateReply Unreachable { get; } = new(0, "", Drop: true);

    /// <summary>A server error status.</summary>
    public static UpdateReply Error(int status = 500) => new(status, "error");

    /// <summary>A body that is not JSON, as a captive portal sends.</summary>
    public static UpdateReply Page(string html = "<html><body>sign in first</body></html>") => new(200, html);

    /// <summary>A reply with <paramref name="info"/> and one data record.</summary>
    public static UpdateReply Info(string info, UpdateRecord record) => new(200, new JsonObject
    {
        ["info"] = info,
        ["data"] = new JsonArray(record.ToJson()),
    }.ToJsonString());
}
