/*
 * Runs a small local web server in place of a room server and checks the label and state of its
 * row in the home menu. The server must be listening before the client is built, because its
 * address goes into the client's command line. Each case then sets the shared reply text and pumps
 * frames until the row shows the expected result.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using NorvexVR.Engine;

namespace NorvexVR.Tests.SystemScripts;

/// <summary>A room server's row in the home menu shows the member count its "/avatars" list gives, or that it cannot be reached.</summary>
public sealed class RoomRowTests : SystemScriptsTest
{
    /// <summary>
    /// These are static because StartServer runs while the base constructor's arguments are
    /// evaluated, before instance members can be used.
    /// </summary>
    static WebApplication? server;
    static string reply = "";
    static readonly List<string> queries = [];

    public RoomRowTests() : base(NetworkState.Internet, "--room-server", StartServer(), "--room", "hall") { }

    static string StartServer()
    {
        queries.Clear();
        (server, string url) = LoopbackKestrel.StartAsync(app => app.MapGet("/avatars", (HttpContext c) =>
        {
            // Requests arrive on the server's own threads while the test reads the list, so both
            // sides take the lock.
            lock (queries) queries.Add(c.Request.QueryString.Value ?? "");
            // The reply text 500 doubles as the order to answer with that status.
            if (reply == "500") c.Response.StatusCode = 500;
            return c.Response.WriteAsync(reply);
        })).GetAwaiter().GetResult();
        return new Uri(url).Authority;
    }

    [Theory]
    [InlineData("""{"alist":[{"name":"a"},{"name":"b"},{"name":"c"}]}""", "(3 members)", true)]
    [InlineData("""{"alist":[]}""", "(0 members)", true)]
    [InlineData("500", "(unreachable)", false)]
    [InlineData("not json", "(unreachable)", false)]
    public void The_row_shows_the_count_or_greys_out(string answer, string shown, bool enabled)
    {
        // The menu is already open here, so an earlier request may have been answered with the
        // preceding text. The pump below waits for the label to catch up.
        reply = answer;
        // an internet build lists only the room server's room
        Assert.False(Shown("Room1"));
        Assert.True(Pump(() => Label("Room0").EndsWith(shown, StringComparison.Ordinal)), "row label: " + Label("Room0"));
        Assert.StartsWith("Room on 127.0.0.1:", Label("Room0"));
        Assert.Equal(enabled, Find<Button>("Room0").interactable);
        lock (queries) Assert.Contains("?room=hall&id=me", queries);
    }

    public override void Dispose()
    {
        // The client goes first, so it is no longer asking when the server stops.
        base.Dispose();
        server?.StopAsync().GetAwaiter().GetResult();
        server?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        server = null;
    }
}
