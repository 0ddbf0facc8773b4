/*
 * Pins the pure rules behind the room connection: how its URL is built, what of it may be logged,
 * which channel ids are accepted and how long to wait between connect attempts. The rules are
 * static methods, so the tests need no socket or engine state.
 */
namespace NorvexVR.Tests.Room;

public sealed class RoomLinkRulesTests
{
    /// <summary>
    /// Without a scheme, a loopback host gets ws and another host wss; a scheme already given is
    /// kept. The extra parameters go in unchanged before the room, while the channel is escaped, so
    /// its ampersand cannot start a new parameter.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.2:5000", "&token=t", "r1", "ws://127.0.0.2:5000/socket.io/?EIO=4&transport=websocket&token=t&room=r1")]
    [InlineData("localhost:80", "", "r1", "ws://localhost:80/socket.io/?EIO=4&transport=websocket&room=r1")]
    [InlineData("[::1]:80", null, "r1", "ws://[::1]:80/socket.io/?EIO=4&transport=websocket&room=r1")]
    [InlineData("rooms.example.org", "", "r1", "wss://rooms.example.org/socket.io/?EIO=4&transport=websocket&room=r1")]
    [InlineData("ws://rooms.example.org", "", "r1", "ws://rooms.example.org/socket.io/?EIO=4&transport=websocket&room=r1")]
    [InlineData("wss://rooms.example.org", "", "a b&c", "wss://rooms.example.org/socket.io/?EIO=4&transport=websocket&room=a%20b%26c")]
    public void The_room_url_adds_a_scheme_only_when_missing_and_plain_ws_only_for_loopback(string address, string? parameters, string channel, string url)
    {
        Assert.Equal(url, SocketIOConnect.BuildRoomUrl(address, parameters, channel));
    }

    /// <summary>
    /// Names are compared after percent-decoding, so %74oken counts as token, yet the output keeps
    /// the spelling it came with. A name without a value has nothing to hide and stays.
    /// </summary>
    [Theory]
    [InlineData("wss://h/socket.io/?EIO=4&transport=websocket&room=r1", "wss://h/socket.io/?EIO=4&transport=websocket&room=r1")]
    [InlineData("wss://h/socket.io/?EIO=4&token=secret&room=r1", "wss://h/socket.io/?EIO=4&token=***&room=r1")]
    [InlineData("ws://h/?id=guest12&name=Ann&apikey=k1&sign=s2&password=p3", "ws://h/?id=guest12&name=Ann&apikey=***&sign=***&password=***")]
    [InlineData("ws://h/?client_secret=a&Authorization=b&sessionid=c&AccessToken=d", "ws://h/?client_secret=***&Authorization=***&sessionid=***&AccessToken=***")]
    [InlineData("ws://h/?%74oken=a&pwd=b&room=c", "ws://h/?%74oken=***&pwd=***&room=c")]
    [InlineData("ws://h/?token&room=", "ws://h/?token&room=")]
    [InlineData("ws://h/socket.io/", "ws://h/socket.io/")]
    public void The_logged_url_hides_only_the_values_of_secret_named_parameters(string url, string logged)
    {
        Assert.Equal(logged, SocketIOConnect.RedactUrl(url));
    }

    /// <summary>
    /// Letters means ASCII letters: the Chinese id is refused. Null gives false, not an exception.
    /// </summary>
    [Theory]
    [InlineData("room_1-A", true)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("r1&token=x", false)]
    [InlineData("r 1", false)]
    [InlineData("房间", false)]
    public void Channel_ids_are_letters_digits_underscore_and_dash(string? id, bool safe)
    {
        Assert.Equal(safe, SocketIOConnect.IsSafeChannelId(id));
    }

    /// <summary>
    /// Zero stands for no earlier wait and gives 500 ms. From 4000 the doubled 8000 is cut to 5000.
    /// </summary>
    [Theory]
    [InlineData(0, 500)]
    [InlineData(500, 1000)]
    [InlineData(2000, 4000)]
    [InlineData(4000, 5000)]
    [InlineData(5000, 5000)]
    public void Failed_connect_attempts_back_off_from_half_a_second_doubling_to_five(int previousMs, int nextMs)
    {
        Assert.Equal(TimeSpan.FromMilliseconds(nextMs), SocketIOComponent.NextBackoff(TimeSpan.FromMilliseconds(previousMs)));
    }
}
