/*
 * Takes a photo with a real renderer and checks the pixels of the JPEG that is posted. One unlit
 * red cube stands off centre against black, so a flipped or turned image puts the red in the wrong
 * place. The test triggers the capture, runs frames until the file message arrives, decodes it and
 * samples two points.
 */
using NorvexVR.Engine;
using Xunit.Abstractions;

namespace NorvexVR.Tests.Photo;

/// <summary>A photo under Xvfb: the JPEG shows what the photo camera sees, the right way up and round.</summary>
public class PhotoRenderingTests(ITestOutputHelper output) : RenderTest(output)
{
    [RenderFact]
    public void The_photo_shows_a_red_cube_where_the_camera_sees_it()
    {
        WithHost(host =>
        {
            var state = new SceneObject("mStaticThings").AddComponent<mStaticThings>();
            var cam = AddCamera(Vector3.zero, Vector3.forward, Color.black);
            state.Photocamera = cam;
            // up and to the left of the view's centre
            AddShape(PrimitiveType.Cube, new Vector3(-2f, 1.2f, 4f), Color.red, lit: false);
            var pipe = new SceneObject("pipe").AddComponent<HotfixMessagePipe>();
            // Grants the drive right and names a drive kind for which the photo is posted as a
            // message, so no server is needed.
            pipe.GetDataFun = key => key switch { "KodEnable" => true, "nowfilekind" => "2", _ => null };
            KodCloudVRFileParames? file = null;
            MessageDispatcher.AddListener(nameof(KodCloudVRLoginEvents.KodUploadFileBytes), m => file = (KodCloudVRFileParames)m.Data!, immediate: true);
            var photo = new SceneObject("photo").AddComponent<VRTakePhoeoController>();
            // Lets the components start before the photo is triggered.
            host.RunFrame();
            photo.Captrue();
            // The photo takes several frames to arrive. The loop ends as soon as it does, and
            // gives up after 600 frames so that a lost photo fails the test instead of hanging it.
            for (int i = 0; i < 600 && file is null; i++) { host.RunFrame(); Thread.Sleep(1); }
            try
            {
                Assert.NotNull(file);
                var jpg = StbImageSharp.ImageResult.FromMemory(file!.bytes!, StbImageSharp.ColorComponents.RedGreenBlue);
                Assert.Equal((1920, 1080), (jpg.Width, jpg.Height));
                (int R, int G, int B) At(int x, int yFromTop)
                {
                    // Rows run from the top with three bytes per pixel, so the offset is (row ×
                    // width + column) × 3.
                    int s = (yFromTop * jpg.Width + x) * 3;
                    return (jpg.Data[s], jpg.Data[s + 1], jpg.Data[s + 2]);
                }
                // 16:9 at 60° vertical: x = 0.5 - 2 / (2 · 4 · tan 30° · 16/9), y from the top = 0.5 - 1.2 / (2 · 4 · tan 30°)
                var cube = At(492, 259);
                // The same point turned half round, at (1428, 821). An image flipped along one
                // axis already fails at the cube's own point.
                var mirrored = At(1920 - 492, 1080 - 259);
                Output.WriteLine($"cube {cube}, mirrored {mirrored}");
                Assert.True(cube.R > 200 && cube.G < 60 && cube.B < 60, $"no red where the cube is: {cube}");
                Assert.True(mirrored.R < 60, $"red where the cube is not: {mirrored}");
                Assert.Null(photo.rttex);
            }
            finally
            {
                // The pipe is static, so it is cleared even when an assertion throws.
                HotfixMessagePipe.Instance = null;
            }
        });
    }
}
