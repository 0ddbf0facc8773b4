/*
 * Records real rendered frames and checks the saved GIF by its pixels. A red box moves to the
 * right before the photo camera, so the box's centre must grow from frame to frame; a green marker
 * shows which way is up and the blue background shows which camera was filmed. The first test
 * covers the mode that saves by itself at the budget, the second the rolling buffer, which must
 * take over finished pictures and not cause extra draws. RedCentre and GreenRow do the measuring.
 */
using System.Text;
using NorvexVR.Client.Media;
using NorvexVR.Engine;
using NorvexVR.Tests.Support;
using Xunit.Abstractions;

namespace NorvexVR.Tests.Gif;

/// <summary>A GIF recorded under Xvfb while a red box crosses the photo camera.</summary>
public class GifRecordingRenderTests(ITestOutputHelper output) : RenderTest(output)
{
    [RenderFact]
    public void Two_seconds_at_ten_frames_save_by_themselves_and_show_the_box_moving()
    {
        string? path = null;
        var progress = new List<float>();
        WithHost(host =>
        {
            var state = new SceneObject("mStaticThings").AddComponent<mStaticThings>();
            // The black background sets this camera apart from the blue photo camera, so the
            // corner check at the end can tell whose picture was saved.
            AddCamera(new Vector3(0f, 0f, -10f), Vector3.zero, Color.black);
            var photo = AddCamera(Vector3.zero, Vector3.forward, new Color(0.1f, 0.2f, 0.6f));
            // Without the tag the photo camera cannot be taken for the main one.
            photo.tag = "Untagged";
            photo.enabled = false;
            // The recorder is given no camera directly; it films the one held here.
            state.Photocamera = photo;
            var box = AddShape(PrimitiveType.Cube, new Vector3(-3f, 0f, 6f), Color.red, lit: false);
            // a green marker above the centre: the frames must be the right way up
            AddShape(PrimitiveType.Cube, new Vector3(0f, 1.6f, 6f), Color.green, lit: false);
            var so = new SceneObject("gif");
            var recorder = so.AddComponent<Recorder>();
            so.AddComponent<NorvexVR.Client.Media.Record>();
            MessageDispatcher.AddListener(nameof(VrDispMessageType.SetGifLocalPath), m => path = (string)m.Data!, true);
            MessageDispatcher.AddListener(nameof(VrDispMessageType.SetGifSaveProgress), m => progress.Add((float)m.Data!), true);
            host.RunFrame();
            float start = Time.time;
            MessageDispatcher.Post(nameof(VrDispMessageType.StartRecordGif), null,
                new GifRecordData { width = 160, height = 100, FramePerSecond = 10, TimeSecond = 2, bRepeat = true }, 0f);
            var end = DateTime.UtcNow.AddSeconds(60);
            while (path is null && DateTime.UtcNow < end)
            {
                // The position follows the clock, not the frame count, so the box crosses at 2.5
                // units a second however fast frames are drawn: after 2 seconds it is at x = 2.
                box.transform.position = new Vector3(-3f + 2.5f * (Time.time - start), 0f, 6f);
                host.RunFrame();
                Thread.Sleep(5);
            }
            Assert.Equal(RecorderState.Paused, recorder.State);
        });
        Assert.NotNull(path);
        // 10 frames a second for 2 seconds, with one progress report for each.
        Assert.Equal(20, progress.Count);
        // Without gifsicle the text stays empty and its checks are skipped; the pixel checks below
        // still run.
        string info = Encoding.UTF8.GetString(ToolPrograms.Has("gifsicle") ? ToolPrograms.Run("gifsicle", "--info", path!) : []);
        if (info.Length > 0)
        {
            Assert.Contains("20 images", info);
            Assert.Contains("loop forever", info);
            Assert.Contains("160x100", info);
        }
        var frames = StbImageSharp.ImageResult.AnimatedGifFramesFromStream(File.OpenRead(path!), StbImageSharp.ColorComponents.RedGreenBlueAlpha)
            .Select(f => (f.DelayInMs, Data: (byte[])f.Data.Clone())).ToList();
        Assert.Equal(20, frames.Count);
        Assert.All(frames, f => Assert.Equal(100, f.DelayInMs));
        var centres = frames.Select(f => RedCentre(f.Data, 160, 100)).ToList();
        Output.WriteLine("box centres: " + string.Join(" ", centres.Select(c => c?.ToString("0.0") ?? "-")));
        // Frames without enough of the box give null and are left out, so the order is compared
        // only among frames that show it.
        var seen = centres.Where(c => c is not null).Select(c => c!.Value).ToList();
        Assert.True(seen.Count >= 8, "the box is in too few frames");
        // Strictly greater also rules out the same picture saved twice in a row and frames saved
        // out of order.
        for (int i = 1; i < seen.Count; i++) Assert.True(seen[i] > seen[i - 1], $"the box does not move right between seen frames {i - 1} and {i}");
        // The marker stands above the centre, so in a picture of 100 rows it must lie well above
        // row 50; upside down it would be below. The -1 for no green at all fails the lower bound.
        var green = GreenRow(frames[0].Data, 160, 100);
        Assert.True(green is > 5 and < 40, $"the green marker is at row {green} from the top, not in the upper part");
        // the background is the photo camera's, not blank
        var corner = (frames[0].Data[0], frames[0].Data[1], frames[0].Data[2]);
        Assert.True(corner.Item3 > 100 && corner.Item1 < 60, $"the corner is {corner}");
    }

    [RenderFact]
    public void The_rolling_buffer_keeps_the_photo_cameras_finished_pictures_without_drawing_it_again()
    {
        string? path = null;
        int frames = 0, photoDraws = 0;
        WithHost(host =>
        {
            var state = new SceneObject("mStaticThings").AddComponent<mStaticThings>();
            AddCamera(new Vector3(0f, 0f, -10f), Vector3.zero, Color.black);
            var photo = AddCamera(Vector3.zero, Vector3.forward, new Color(0.1f, 0.2f, 0.6f));
            photo.tag = "Untagged";
            photo.depth = 1f;
            photo.enabled = false;
            state.Photocamera = photo;
            var box = AddShape(PrimitiveType.Cube, new Vector3(-3f, 0f, 6f), Color.red, lit: false);
            AddShape(PrimitiveType.Cube, new Vector3(0f, 1.6f, 6f), Color.green, lit: false);
            var so = new SceneObject("gif");
            var recorder = so.AddComponent<Recorder>();
            // Chooses the rolling buffer, which keeps the newest frames up to the budget and waits
            // for a stop message.
            recorder.bUseUrp = false;
            so.AddComponent<NorvexVR.Client.Media.Record>();
            MessageDispatcher.AddListener(nameof(VrDispMessageType.SetGifLocalPath), m => path = (string)m.Data!, true);
            bool counting = false;
            // Counts the photo camera's draws alone, and only while the loop below counts frames,
            // so the two numbers can be compared. Drawing again for each captured picture would
            // push the draws above the frames.
            Camera.onPostRender += c => { if (counting && ReferenceEquals(c, photo)) photoDraws++; };
            host.RunFrame();
            MessageDispatcher.Post(nameof(VrDispMessageType.StartRecordGif), null,
                new GifRecordData { width = 160, height = 100, FramePerSecond = 10, TimeSecond = 1, bRepeat = true }, 0f);
            // a second and a half: the buffer holds the last ten pictures, and saves only when told
            var stop = DateTime.UtcNow.AddSeconds(1.5);
            float start = -1f;
            counting = true;
            // Both conditions must be met: the time lets the buffer overflow at least once on a
            // quick machine, and the count keeps a slow one going until it is full.
            while (DateTime.UtcNow < stop || recorder.m_Frames.Count < 10)
            {
                // Set on the first pass, so the box starts at x = -2 whatever time the set-up
                // took.
                if (start < 0f) start = Time.unscaledTime;
                box.transform.position = new Vector3(-2f + 2f * (Time.unscaledTime - start), 0f, 6f);
                host.RunFrame();
                frames++;
                Thread.Sleep(5);
            }
            // Closed before the stop message, so frames drawn while the file is being saved do not
            // enter the comparison.
            counting = false;
            // The budget is 10 × 1 frames. After a second and a half it is full, yet the recording
            // goes on and no path has arrived.
            Assert.Equal((10, RecorderState.Recording), (recorder.m_Frames.Count, recorder.State));
            Assert.Null(path);
            MessageDispatcher.Post(nameof(VrDispMessageType.StopAndSaveGif), null, null, 0f);
            var end = DateTime.UtcNow.AddSeconds(60);
            while (path is null && DateTime.UtcNow < end)
            {
                host.RunFrame();
                Thread.Sleep(5);
            }
        });
        Assert.NotNull(path);
        // the photo camera drew once a frame (from the frame the request arrived): never again for the recording
        Assert.InRange(photoDraws, frames - 2, frames);
        var gif = StbImageSharp.ImageResult.AnimatedGifFramesFromStream(File.OpenRead(path!), StbImageSharp.ColorComponents.RedGreenBlueAlpha)
            .Select(f => (byte[])f.Data.Clone()).ToList();
        // The file holds the ten frames that were in the buffer, not all that were captured.
        Assert.Equal(10, gif.Count);
        var centres = gif.Select(f => RedCentre(f, 160, 100)).ToList();
        Output.WriteLine("box centres: " + string.Join(" ", centres.Select(c => c?.ToString("0.0") ?? "-")));
        var seen = centres.Where(c => c is not null).Select(c => c!.Value).ToList();
        Assert.True(seen.Count >= 8, "the box is in too few frames");
        for (int i = 1; i < seen.Count; i++) Assert.True(seen[i] > seen[i - 1], $"the box does not move right between seen frames {i - 1} and {i}");
        var green = GreenRow(gif[0], 160, 100);
        Assert.True(green is > 5 and < 40, $"the green marker is at row {green} from the top, not in the upper part");
        var corner = (gif[0][0], gif[0][1], gif[0][2]);
        Assert.True(corner.Item3 > 100 && corner.Item1 < 60, $"the corner is {corner}");
    }

    /// <summary>The mean row (from the top) of green pixels.</summary>
    static double GreenRow(byte[] rgba, int w, int h)
    {
        long sum = 0, n = 0;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int o = (y * w + x) * 4;
                // A pixel counts when its own channel is above 180 and the other two below 80,
                // which leaves out the blue background and pixels blended at the edges.
                if (rgba[o + 1] > 180 && rgba[o] < 80 && rgba[o + 2] < 80) { sum += y; n++; }
            }
        // -1 stands for no green pixel and avoids a division by zero.
        return n == 0 ? -1 : (double)sum / n;
    }

    /// <summary>The mean column of red pixels, or null when there are none.</summary>
    static double? RedCentre(byte[] rgba, int w, int h)
    {
        long sum = 0, n = 0;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int o = (y * w + x) * 4;
                if (rgba[o] > 180 && rgba[o + 1] < 80 && rgba[o + 2] < 80) { sum += x; n++; }
            }
        // Fewer than ten red pixels also give null, so a sliver of the box at the picture's edge
        // or a few stray pixels do not count as a position.
        return n < 10 ? null : (double)sum / n;
    }
}
