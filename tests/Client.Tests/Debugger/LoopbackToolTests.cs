/*
 * Drives LoopbackRtcMsgTool over real loopback sockets, on port 0 so that the system picks a free
 * one. One test plays the remote peer with a raw TcpClient, writing a four-byte little-endian
 * length and then the payload; the other blocks a read on a worker task and wakes it from the test
 * thread.
 */
using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using NorvexVR.Client.Debugger;

namespace NorvexVR.Tests.Debugger;

/// <summary>The TCP stand-in of the channel plug-in on loopback.</summary>
public sealed class LoopbackToolTests
{
    [Fact]
    public void Frames_arrive_whole_and_an_oversized_length_drops_the_peer_before_anything_is_allocated()
    {
        using var tool = new LoopbackRtcMsgTool(IPAddress.Loopback, 0);
        var got = new List<byte[]>();
        tool.RegisterBinaryCallback(got.Add);
        using var peer = new TcpClient();
        peer.Connect(tool.LocalEndpoint);
        var s = peer.GetStream();
        var header = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(header, 3);
        s.Write(header);
        s.Write("abc"u8);
        Assert.Equal(1, tool.WaitForRead(5000));
        Assert.Equal("abc"u8.ToArray(), Assert.Single(got));
        Assert.True(tool.C_SendRawBinary("xy"u8.ToArray()));

        // The header goes out alone, with no payload behind it: a length one byte over the limit
        // must end the connection by itself. After that the read returns 0 and sending returns
        // false.
        BinaryPrimitives.WriteInt32LittleEndian(header, LoopbackRtcMsgTool.MaxFrameBytes + 1);
        s.Write(header);
        Assert.Equal(0, tool.WaitForRead(5000));
        Assert.False(tool.C_SendRawBinary("xy"u8.ToArray()));
        Assert.Single(got);
    }

    [Fact]
    public async Task A_waiting_read_is_woken()
    {
        using var tool = new LoopbackRtcMsgTool(IPAddress.Loopback, 0);
        var wait = Task.Run(() => tool.WaitForRead(-1));
        // The pause lets the task enter its endless wait first, so that the notice meets a blocked
        // read.
        await Task.Delay(100);
        tool.NoticeForRead(true);
        Assert.Same(wait, await Task.WhenAny(wait, Task.Delay(5000)));
        Assert.Equal(0, await wait);
    }
}
