using NorvexVR.Engine;
using NorvexVR.Tests.Engine;

namespace NorvexVR.Tests.UI;

/// <summary>Without a window, characters measure 0.55 of the font size (spaces 0.3, CJK 1.0).</summary>
public class TextTests : EngineTest
{
    static Text Make(string s, int size, float w = 200f, float h = 20f)
    {
        var canvas = UIBuilder.CreateCanvas("C");
        var t = UIBuilder.CreateText("T", canvas.transform, Vector2.zero, new Vector2(w, h), s, size, TextAnchor.UpperLeft);
        return t;
    }

    [Theory]
    [InlineData("abc", 20, 33f)]
    [InlineData("中文", 20, 40f)]
    [InlineData("a b", 10, 14f)]
    [InlineData("<b>ab</b><size=20>c</size>", 10, 22f)]
    [InlineData("long\nx", 10, 22f)]
    public void Preferred_width(string s, int size, float expected) => Assert.Equal(expected, Make(s, size).preferredWidth, 3);

    [Fact]
    public void Rich_text_off_keeps_tags_as_text()
    {
        var t = Make("<b>ab</b>", 10);
        t.supportRichText = false;
        Assert.Equal("<b>ab</b>", t.parsedText);
        t.supportRichText = true;
        Assert.Equal("ab", t.parsedText);
    }

    [Fact]
    public void Wrapping_at_the_rectangle_width_gives_preferred_height()
    {
        // Each word is 16.5 wide at size 10; two fit in 40, three do not.
        var t = Make("aaa bbb ccc", 10, w: 40f);
        Assert.Equal(24f, t.preferredHeight, 3);
    }

    [Theory]
    [InlineData(25f, 5f, 0)]
    [InlineData(70f, 5f, 1)]
    [InlineData(50f, 5f, -1)]
    [InlineData(25f, 15f, -1)]
    public void Link_index_at_a_point(float px, float py, int expected)
    {
        // "see " is 19.5 wide, "here" 19.5–41.5, " and " to 64, "there" 64–91.5; the line is 12 high.
        var t = Make("see <link=a>here</link> and <link=\"b\">there</link>", 10);
        Assert.Equal(new[] { new TextLink("a", "here"), new TextLink("b", "there") }, t.links);
        // The rectangle is 200 × 20 around the screen centre; its top-left is (540, 370) in screen pixels.
        Assert.Equal(expected, t.FindLinkAt(new Vector2(540f + px, 370f - py), null));
    }

    [Theory]
    [InlineData("#FF000080", 1f, 0f, 0f, 0.50196f)]
    [InlineData("#00FF00", 0f, 1f, 0f, 1f)]
    [InlineData("blue", 0f, 0f, 1f, 1f)]
    public void Colour_tags_parse(string tag, float r, float g, float b, float a)
    {
        Assert.True(TextLayout.TryParseColor(tag, out var c));
        Assert.Equal((r, g, b, a), (MathF.Round(c.r, 4), MathF.Round(c.g, 4), MathF.Round(c.b, 4), MathF.Round(c.a, 5)));
    }
}
