/*
 * Checks how colour texts become colours, at two levels. HtmlColor.TryParse is the strict reader
 * and reports failure, while GetLaserPenColor also accepts hex digits without a hash and falls
 * back to white. The log is captured around the pen calls because the fallback for an unreadable
 * text must leave a message.
 */
using NorvexVR.Engine;

namespace NorvexVR.Tests.AvatarParts;

public sealed class PenColorTests : CoreStateTest
{
    /// <summary>
    /// Short forms double each digit: "#F308" gives FF, 33, 00 and 88. Without alpha digits the
    /// alpha is FF. Names are matched without regard to case.
    /// </summary>
    [Theory]
    [InlineData("#041A5A", 0x04, 0x1A, 0x5A, 0xFF)]
    [InlineData("#041a5acc", 0x04, 0x1A, 0x5A, 0xCC)]
    [InlineData("#F30", 0xFF, 0x33, 0x00, 0xFF)]
    [InlineData("#F308", 0xFF, 0x33, 0x00, 0x88)]
    [InlineData("red", 0xFF, 0x00, 0x00, 0xFF)]
    [InlineData("Grey", 0x80, 0x80, 0x80, 0xFF)]
    public void Colour_texts_are_read(string text, int r, int g, int b, int a)
    {
        Assert.True(HtmlColor.TryParse(text, out Color color));
        Assert.Equal(new Color(r / 255f, g / 255f, b / 255f, a / 255f), color);
    }

    [Theory]
    [InlineData("041A5ACC")]
    [InlineData("#12345")]
    [InlineData("#GGHHII")]
    [InlineData("#")]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("reddish")]
    public void Other_texts_are_not_colours(string? text)
    {
        // A failed read still sets the out colour, to white.
        Assert.False(HtmlColor.TryParse(text, out Color color));
        Assert.Equal(Color.white, color);
    }

    /// <summary>
    /// "041A5ACC" is refused by the strict reader above, so it is read here as "#041A5ACC". "blue"
    /// is read as it stands.
    /// </summary>
    [Theory]
    [InlineData("041A5ACC", 0x04, 0x1A, 0x5A, 0xCC)]
    [InlineData("#041A5A", 0x04, 0x1A, 0x5A, 0xFF)]
    [InlineData("blue", 0x00, 0x00, 0xFF, 0xFF)]
    [InlineData("", 0xFF, 0xFF, 0xFF, 0xFF)]
    public void A_pen_colour_is_read_as_given_or_with_a_hash_in_front(string text, int r, int g, int b, int a)
    {
        using var log = new LogCapture();
        Assert.Equal(new Color(r / 255f, g / 255f, b / 255f, a / 255f), AvatarGeneralTools.GetLaserPenColor(text));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_pen_colour_that_is_not_a_colour_is_white_and_logged()
    {
        using var log = new LogCapture();
        Assert.Equal(Color.white, AvatarGeneralTools.GetLaserPenColor("nope"));
        Assert.Equal(["颜色字符串格式不正确"], log.Texts(LogType.Log));
    }
}
