/*
 * Drives a SocketIOComponent against a loopback server, stepping the frame host by hand, to check
 * repeated connecting, listener isolation and the closing sequence.
 */
using NorvexVR.Engine;

namespace NorvexVR.Tests.Room;

public sealed class SocketIOComponentTests : RoomLinkTest
{
    [Fact]
    public void Connecting_twice_runs_one_loop_a_failing_callback_spares_the_others_and_close_sends_41_then_1()
    {
        StartServer();
        var texts = new List<string>();
        // The server may raise this off the test's thread, so the list is locked both here and in
        // the polling below.
        Server!.MessageReceived += (_, data, binary) =>
        {
            if (!binary)
                lock (texts)
                    texts.Add(System.Text.Encoding.UTF8.GetString(data));
        };
        var component = new SceneObject("SocketIO").AddComponent<SocketIOComponent>();
        component.url = RoomUrl();
        component.IOReady();
        using var opened = new ManualResetEventSlim();
        // Registered ahead of the listener that sets the event, so the wait succeeds only if this
        // exception does not stop the later one.
        component.On("open", _ => throw new InvalidOperationException("listener fault"));
        component.On("open", _ => opened.Set());
        using var log = new LogCapture();

        component.Connect();
        component.Connect();
        Host.Step();

        Assert.True(opened.Wait(NetworkWait));
        Assert.Single(log.Lines, l => l.Text == "SocketIOComponent Connect");
        component.Close();
        Assert.True(Pump(() =>
        {
            lock (texts)
                return texts.Count == 2;
        }));
        // In Socket.IO framing "41" is the disconnect packet and "1" closes the transport beneath
        // it, so their order matters.
        Assert.Equal(["41", "1"], texts);
        Assert.False(component.IsConnected);
        Assert.True(Pump(() => Server.OpenConnections == 0));
    }
}
