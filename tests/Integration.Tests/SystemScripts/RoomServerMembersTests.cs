/*
 * Hosts the room server inside the test and runs a bot client as a separate dotnet process, then
 * polls the member list over HTTP until the bot appears in the room it joined.
 */
using System.Diagnostics;
using System.Net;
using Newtonsoft.Json.Linq;
using NorvexVR.Tools.RoomServer;

namespace NorvexVR.Tests.SystemScripts;

/// <summary>The room server lists a room's members at "/avatars", as the home menu's room rows read them.</summary>
public sealed class RoomServerMembersTests
{
    [Fact]
    public async Task Avatars_lists_the_members_of_the_asked_room_only()
    {
        // the room link takes any address holding 127.0.0.1 for its offline room: the clients use 127.0.0.2
        await using var server = new RoomServerHost(new RoomServerOptions { Address = IPAddress.Parse("127.0.0.2") });
        await server.StartAsync();
        using var http = new HttpClient { BaseAddress = new Uri("http://127.0.0.2:" + server.Port) };
        async Task<string[]> Members(string room) =>
            ((JArray)JObject.Parse(await http.GetStringAsync("/avatars?room=" + room + "&id=me"))["alist"]!).Select(m => (string)m["name"]!).ToArray();

        // A room nobody has joined must still answer with an "alist" array, since Members throws
        // without one.
        Assert.Empty(await Members("hall"));
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string arg in new[] { Path.Combine(AppContext.BaseDirectory, "NorvexVR.RoomServer.dll"), "--client", "127.0.0.2:" + server.Port, "hall", "bot", "4" })
            start.ArgumentList.Add(arg);
        using Process bot = Process.Start(start)!;
        // Both redirected pipes are drained, because a full one would block the bot.
        _ = bot.StandardOutput.ReadToEndAsync();
        _ = bot.StandardError.ReadToEndAsync();
        try
        {
            var clock = Stopwatch.StartNew();
            string[] inHall = [];
            // Stops at the first non-empty answer; after 15 seconds inHall is still empty and the
            // assertion below fails.
            while (clock.Elapsed < TimeSpan.FromSeconds(15) && inHall.Length == 0)
            {
                await Task.Delay(100);
                inHall = await Members("hall");
            }
            Assert.Equal(["bot"], inHall);
            // Tells something only once the bot is listed in "hall".
            Assert.Empty(await Members("other"));
        }
        finally
        {
            // Reached on failed assertions too, so the bot does not outlive the test.
            if (!bot.WaitForExit(20_000)) bot.Kill();
        }
    }
}
