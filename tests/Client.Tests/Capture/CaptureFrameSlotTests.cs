using NorvexVR.Platform;

namespace NorvexVR.Tests.Capture;

/// <summary>The newest-frame hand-off between the main thread and a video writer.</summary>
public class CaptureFrameSlotTests
{
    // 2 × 2 pixels as the window gives them: blue, green, red, alpha, bottom row first
    static byte[] AsRead() => [1, 2, 3, 0, 4, 5, 6, 0, 7, 8, 9, 0, 10, 11, 12, 0];

    [Theory]
    [InlineData(false, new byte[] { 3, 2, 1, 255, 6, 5, 4, 255, 9, 8, 7, 255, 12, 11, 10, 255 })]
    [InlineData(true, new byte[] { 9, 8, 7, 255, 12, 11, 10, 255, 3, 2, 1, 255, 6, 5, 4, 255 })]
    public void A_frame_put_as_read_is_written_as_rgba_and_turned_only_once(bool flip, byte[] expected)
    {
        var slot = new CaptureFrameSlot(2, 2);
        var frame = slot.Rent();
        AsRead().CopyTo(frame, 0);
        slot.PutAsRead(frame, flip);
        for (int write = 0; write < 3; write++)
        {
            // the writer repeats the newest frame while no other comes
            Assert.Equal(expected, slot.BeginWrite());
            slot.EndWrite();
        }
    }

    [Fact]
    public void A_plain_frame_after_one_put_as_read_is_written_as_given()
    {
        var slot = new CaptureFrameSlot(2, 2);
        var first = slot.Rent();
        AsRead().CopyTo(first, 0);
        slot.PutAsRead(first, true);
        var second = slot.Rent();
        AsRead().CopyTo(second, 0);
        slot.Put(second);
        Assert.Equal(AsRead(), slot.BeginWrite());
        slot.EndWrite();
        Assert.Equal(2, slot.Frames);
    }
}
