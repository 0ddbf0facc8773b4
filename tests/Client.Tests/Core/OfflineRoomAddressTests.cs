namespace NorvexVR.Tests.Core;

public class OfflineRoomAddressTests
{
    /// <summary>
    /// Text before an @ is user information, so that row's host is rooms.example.org and the result
    /// is false.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1", true)]
    [InlineData("127.0.0.1:8091", true)]
    [InlineData("ws://127.0.0.1:8091/x", true)]
    [InlineData("http://127.0.0.1:9", true)]
    [InlineData(" wss://127.0.0.1 ", true)]
    [InlineData("127.0.0.10", false)]
    [InlineData("127.0.0.1.example.org", false)]
    [InlineData("ws://127.0.0.1.example.org:8091/", false)]
    [InlineData("127.0.0.2:8091", false)]
    [InlineData("ws://127.0.0.1@rooms.example.org/", false)]
    [InlineData("rooms.example.org/127.0.0.1", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("standalone.local", false)]
    public void Only_a_parsed_host_of_127_0_0_1_is_the_offline_room(string? address, bool offline) =>
        Assert.Equal(offline, OfflineRoomAddress.IsOffline(address));
}
