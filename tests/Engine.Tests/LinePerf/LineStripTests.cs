/*
 * Checks the line renderer both as pixels and as a container of points and widths. The drawing
 * test renders a very long line and a looped square into a picture and counts coloured pixels in
 * chosen rectangles. The other test needs no picture and works on the component's properties
 * alone, using a helper to read all the points back.
 */
using NorvexVR.Engine;
using Xunit.Abstractions;

namespace NorvexVR.Tests.LinePerf;

public class LineStripTests(ITestOutputHelper output) : RenderTest(output)
{
    [RenderFact]
    public void Long_lines_and_local_loops_draw_whole()
    {
        WithHost(host =>
        {
            AddCamera(new Vector3(0f, 0f, -6f), Vector3.zero, new Color(0.05f, 0.05f, 0.08f));
            // More points than one 16-bit indexed draw reaches: the line continues across the join.
            var line = new SceneObject("Long").AddComponent<LineRenderer>();
            // A 16-bit index can address 65,536 vertices, so at two vertices per point this count
            // needs 80,000 and cannot fit in one such draw.
            const int n = 40_000;
            line.positionCount = n;
            // Dividing by n - 1 puts the last point exactly at x = 2. The multiplication by 4f
            // keeps the arithmetic in floats, so no integer division rounds the positions.
            for (int i = 0; i < n; i++) line.SetPosition(i, new Vector3(-2f + 4f * i / (n - 1), 1f, 0f));
            line.startWidth = line.endWidth = 0.1f;
            line.startColor = line.endColor = Color.yellow;

            // A square in local space, closed by the loop: its left side is the closing segment.
            var squareObject = new SceneObject("Square");
            squareObject.transform.position = new Vector3(-1f, -2f, 0f);
            var square = squareObject.AddComponent<LineRenderer>();
            square.useWorldSpace = false;
            square.loopLine = true;
            square.SetPositions([new Vector3(0f, 0f, 0f), new Vector3(1f, 0f, 0f), new Vector3(1f, 1f, 0f), new Vector3(0f, 1f, 0f)]);
            square.startWidth = square.endWidth = 0.1f;
            square.startColor = square.endColor = Color.green;

            var pic = Shot(host);
            // 34.6 pixels per unit at the line's distance; the window centre is (160, 120).
            foreach (var (x0, x1) in new[] { (92, 100), (150, 170), (200, 210), (220, 228) })
                Assert.True(pic.Count(Picture.Yellow, x0, 78, x1, 92) > 0, $"long line missing between x {x0} and {x1}");
            // The ends at x = -2 and 2 lie about 69 pixels from the centre, near columns 91 and
            // 229. Yellow beyond these margins would mean a point drawn in the wrong place.
            Assert.Equal(0, pic.Count(Picture.Yellow, 0, 0, 85, Height));
            Assert.Equal(0, pic.Count(Picture.Yellow, 236, 0, Width, Height));

            // The object's position moves the square to x from -1 to 0 and y from -2 to -1, so its
            // left side falls near column 125, its right side near 160 and its top near row 155.
            Assert.True(pic.Count(Picture.Green, 120, 162, 130, 184) > 10, "closing side of the loop missing");
            Assert.True(pic.Count(Picture.Green, 155, 162, 165, 184) > 10, "right side of the square missing");
            Assert.True(pic.Count(Picture.Green, 130, 150, 155, 160) > 10, "top side missing where the object's transform puts it");
            // The inside of the square must stay empty, so a filled shape or a diagonal segment
            // fails here.
            Assert.Equal(0, pic.Count(Picture.Green, 133, 162, 152, 182));
        });
    }

    [Fact]
    public void Point_count_and_widths_behave_like_plain_arrays()
    {
        WithHost(_ =>
        {
            var line = new SceneObject("Line").AddComponent<LineRenderer>();
            line.positionCount = 3;
            for (int i = 0; i < 3; i++) line.SetPosition(i, new Vector3(i + 1, 0f, 0f));
            // Shrinking and growing again must clear the dropped points, not bring back their old
            // values.
            line.positionCount = 1;
            line.positionCount = 3;
            // Points that come back after a shrink start at the origin again.
            Assert.Equal([new Vector3(1f, 0f, 0f), Vector3.zero, Vector3.zero], Positions(line));
            Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(3, Vector3.one));
            Assert.Throws<IndexOutOfRangeException>(() => line.GetPosition(3));

            for (int i = 0; i < 5000; i++)
            {
                // Growing by one point at a time covers repeated resizing, with each new index
                // valid as soon as the count is raised.
                line.positionCount = i + 1;
                line.SetPosition(i, new Vector3(i, 0f, 0f));
            }
            Assert.Equal(5000, line.positionCount);
            Assert.Equal(new Vector3(4999f, 0f, 0f), line.GetPosition(4999));
            // Setting the positions also sets the count, from 5000 down to 2.
            line.SetPositions([Vector3.one, Vector3.up]);
            Assert.Equal([Vector3.one, Vector3.up], Positions(line));
            var copy = new Vector3[10];
            // A larger buffer is accepted, and the result is the number of points copied, not the
            // buffer's length.
            Assert.Equal(2, line.GetPositions(copy));

            line.startWidth = line.endWidth = 0.2f;
            line.startWidth = line.endWidth = 0.2f;
            Assert.Equal((0.2f, 0.2f), (line.startWidth, line.endWidth));
            // A curve changed from outside is not taken for the one the widths made.
            line.widthCurve.keys = [new Keyframe(0f, 0.5f), new Keyframe(1f, 0.5f)];
            // The start changes to 0.2 while the end keeps the 0.5 of the edited curve. If the
            // renderer trusted its remembered widths, the end would come out as 0.2.
            line.startWidth = 0.2f;
            Assert.Equal((0.2f, 0.5f), (line.startWidth, line.endWidth));
            line.startWidth = line.endWidth = 0.3f;
            Assert.Equal((0.3f, 0.3f), (line.startWidth, line.endWidth));
        });
    }

    static Vector3[] Positions(LineRenderer line)
    {
        var all = new Vector3[line.positionCount];
        line.GetPositions(all);
        return all;
    }
}
