/*
 * Grabs the window's picture in two ways within one frame and checks that both give the same
 * bytes. The Grabs component asks for the two from its Update, the test runs frames until that has
 * happened, and then reads a ScreenPixels buffer and a RenderTexture. The remaining tests need no
 * matching picture: they cover a wrong size, the in-place conversion on random bytes, and
 * arguments that are refused. A ScreenPixels with frame -1 holds no picture, and several checks
 * rest on that.
 */
using NorvexVR.Engine;
using Xunit.Abstractions;

namespace NorvexVR.Tests.Rendering;

/// <summary>The window's picture taken before it is shown: read as bytes, or copied into a target and read back.</summary>
public class ScreenGrabTests(ITestOutputHelper output) : RenderTest(output)
{
    // asks for both grabs of one frame, once
    sealed class Grabs : Behaviour
    {
        public bool Flip;
        public ScreenPixels? Pixels;
        public RenderTexture? Target;
        /// <summary>
        /// Holds the frame in which the grabs were requested, or -1 until then; the test uses it
        /// both to stop its loop and as the expected frame number.
        /// </summary>
        public int Asked = -1;
        public bool ReadAsked;

        protected override void Update()
        {
            // Lets the first frames pass and then asks only once, so a later frame cannot replace
            // the picture under test.
            if (Asked >= 0 || Time.frameCount < 3) return;
            Asked = Time.frameCount;
            // Both requests are made in the same Update, so they refer to the same frame and can
            // be compared byte by byte.
            ReadAsked = ScreenCapture.ReadThisFrameInto(Pixels!);
            ScreenCapture.CopyThisFrameInto(Target!, Flip);
        }
    }

    /// <summary>
    /// The scene differs from top to bottom, so a wrong row order shows. The greenish background
    /// matches neither colour test in MeanRow.
    /// </summary>
    static void RedAboveBlue()
    {
        AddCamera(new Vector3(0, 0, -6), Vector3.zero, new Color(0.2f, 0.6f, 0.2f));
        AddShape(PrimitiveType.Cube, new Vector3(0, 1.2f, 0), Color.red, lit: false).transform.localScale = new Vector3(4, 1, 1);
        AddShape(PrimitiveType.Cube, new Vector3(0, -1.2f, 0), Color.blue, lit: false).transform.localScale = new Vector3(4, 1, 1);
    }

    // mean row (0 = first in memory) of the pixels matching, over RGBA bytes
    static double MeanRow(byte[] rgba, Func<byte, byte, byte, bool> match)
    {
        double sum = 0;
        int n = 0;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                // Four bytes per pixel, rows one after another: with a width of 10, pixel (2, 1)
                // would start at byte 48.
                int o = (y * Width + x) * 4;
                if (match(rgba[o], rgba[o + 1], rgba[o + 2])) { sum += y; n++; }
            }
        // Also keeps the division below from running with no pixels found.
        Assert.True(n > 100, "the colour is missing from the picture");
        return sum / n;
    }

    [RenderTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_window_read_as_bytes_equals_its_copy_through_a_target_in_either_row_order(bool flip)
    {
        WithHost(host =>
        {
            RedAboveBlue();
            var grabs = new SceneObject("grabs").AddComponent<Grabs>();
            grabs.Flip = flip;
            grabs.Pixels = new ScreenPixels(Width, Height);
            grabs.Target = new RenderTexture(Width, Height, 0);
            // Stops after the frame that made the requests; the limit of six ends the loop if none
            // are made.
            for (int i = 0; i < 6 && grabs.Asked < 0; i++) host.RunFrame();
            Assert.True(grabs.ReadAsked);
            Assert.Equal(grabs.Asked, grabs.Pixels.frame);
            Assert.Equal(grabs.Asked, ScreenCapture.LastCopiedFrame(grabs.Target));

            var read = new byte[Width * Height * 4];
            // The row order is chosen here for the bytes, but for the target it was already chosen
            // when the copy was requested.
            Assert.True(grabs.Pixels.CopyTo(read, flip));
            var copied = new byte[Width * Height * 4];
            Assert.True(grabs.Target.ReadRawPixels(copied));
            Assert.Equal(copied, read);
            // Every fourth byte is alpha, and the window's picture must come back opaque.
            for (int i = 3; i < read.Length; i += 4) Assert.Equal(255, read[i]);

            // the bytes taken as read and turned where they are give the same picture; a fresh buffer takes their place
            var fresh = new byte[Width * Height * 4];
            // Exchange hands over the raw buffer without converting it, so ToRgbaInPlace has to do
            // what CopyTo did above. Afterwards the object counts as empty, and a second exchange
            // returns null.
            var taken = grabs.Pixels.Exchange(fresh);
            Assert.NotNull(taken);
            ScreenPixels.ToRgbaInPlace(taken, Width, Height, flip);
            Assert.Equal(read, taken);
            Assert.Equal(-1, grabs.Pixels.frame);
            Assert.Null(grabs.Pixels.Exchange(new byte[Width * Height * 4]));

            // GL's rows start at the bottom; flipped, the red bar above comes first
            double red = MeanRow(read, (r, g, b) => r > 150 && g < 90 && b < 90), blue = MeanRow(read, (r, g, b) => b > 150 && r < 90 && g < 90);
            Assert.Equal(flip, red < blue);
        });
    }

    [RenderFact]
    public void A_picture_of_another_size_than_the_window_is_not_asked_for_and_stays_empty()
    {
        WithHost(host =>
        {
            RedAboveBlue();
            var pixels = new ScreenPixels(Width + 2, Height);
            host.RunFrame();
            Assert.False(ScreenCapture.ReadThisFrameInto(pixels));
            // One more frame gives a wrongly accepted request the chance to deliver; frame must
            // still be -1.
            host.RunFrame();
            Assert.Equal(-1, pixels.frame);
            Assert.False(pixels.CopyTo(new byte[(Width + 2) * Height * 4], true));
        });
    }

    // sizes around the 16-byte steps: a row of 5 pixels ends off a step; odd heights leave a middle row
    [Theory]
    [InlineData(4, 1, false)]
    [InlineData(5, 1, true)]
    [InlineData(5, 2, true)]
    [InlineData(5, 3, true)]
    [InlineData(7, 4, false)]
    [InlineData(3, 5, true)]
    public void Bytes_turned_where_they_are_equal_the_copy_into_another_buffer(int w, int h, bool flip)
    {
        // Seeding from the size gives the same bytes on each run, so a failing case can be
        // repeated.
        var rng = new Random(w * 31 + h);
        var bytes = new byte[w * h * 4];
        rng.NextBytes(bytes);
        // Filled by hand to stand for a finished grab: CopyTo refuses a picture whose frame is -1.
        // The bytes are cloned because the in-place call below overwrites its input.
        var pixels = new ScreenPixels(w, h) { bgra = (byte[])bytes.Clone(), frame = 1 };
        var copied = new byte[bytes.Length];
        Assert.True(pixels.CopyTo(copied, flip));
        ScreenPixels.ToRgbaInPlace(bytes, w, h, flip);
        Assert.Equal(copied, bytes);
    }

    [Fact]
    public void A_too_short_buffer_or_a_wrong_size_is_refused()
    {
        Assert.Throws<ArgumentException>(() => new ScreenPixels(0, 4));
        Assert.Throws<ArgumentException>(() => new ScreenPixels(4, 20000));
        Assert.Throws<ArgumentNullException>(() => new ScreenPixels(4, 4).CopyTo(null!, false));
        // A 4 × 4 picture takes 64 bytes; this buffer is one short.
        Assert.Throws<ArgumentException>(() => ScreenPixels.ToRgbaInPlace(new byte[4 * 4 * 4 - 1], 4, 4, true));
        var pixels = new ScreenPixels(4, 4) { bgra = new byte[64], frame = 2 };
        // A short buffer is answered with null here, not an exception, and the picture stays in
        // place with its frame number.
        Assert.Null(pixels.Exchange(new byte[60]));
        Assert.Equal(2, pixels.frame);
    }
}
