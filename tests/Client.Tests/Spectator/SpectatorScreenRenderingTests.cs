/*
 * Draws real frames to check two things that headless tests cannot see. The first test puts
 * coloured shapes where only the spectator camera can see them and counts pixels inside and
 * outside the panel, through switching off, switching on and moving. The second compares the
 * number of GPU targets before and after the spectator camera and photos have lived, to show which
 * textures are freed and which are left to their owner. Both set static instances and clear them
 * in a finally block, so a failed check does not reach into the next test.
 */
using NorvexVR.Engine;
using NorvexVR.Tests.Support;
using Xunit.Abstractions;

namespace NorvexVR.Tests.Spectator;

/// <summary>The spectator panel under Xvfb, and the GPU targets the spectator camera and the photo make.</summary>
public class SpectatorScreenRenderingTests(ITestOutputHelper output) : RenderTest(output)
{
    const int PanelWidth = 128, PanelHeight = 72;

    /// <summary>An overlay canvas with the spectator panel in the window's top-right corner.</summary>
    static void AddPanel()
    {
        var canvas = UIBuilder.CreateCanvas("SpectatorPanel");
        var so = new SceneObject("Screen");
        so.transform.SetParent(canvas.transform, false);
        var rect = RectTransform.Of(so);
        // Anchors and pivot all at (1, 1) pin the panel's top-right corner to the window's, so it
        // reaches 128 pixels to the left and 72 down. The pixel counts below rely on this
        // rectangle.
        rect.anchorMin = rect.anchorMax = rect.pivot = new Vector2(1f, 1f);
        rect.sizeDelta = new Vector2(PanelWidth, PanelHeight);
        rect.anchoredPosition = Vector2.zero;
        var panel = canvas.sceneObject.AddComponent<PCScreenCameraPanel>();
        panel.screen = so.AddComponent<RawImage>();
        panel.frame = so;
    }

    [RenderFact]
    public void The_panel_shows_what_the_spectator_camera_sees_at_its_mark_the_right_way_up()
    {
        WithHost(host =>
        {
            var state = new SceneObject("mStaticThings").AddComponent<mStaticThings>();
            state.mAvatarID = "me";
            var hub = new SceneObject("GameManager").AddComponent<GameManager>();
            GameManager.instance = hub;
            // the user looks at a green wall; the spectator camera, from the side, at a red cube above a blue one
            AddCamera(new Vector3(0f, 0f, -10f), new Vector3(0f, 0f, 0f), Color.black);
            AddShape(PrimitiveType.Cube, new Vector3(0f, 0f, 2f), Color.green, lit: false).transform.localScale = new Vector3(30f, 30f, 1f);
            // From the user's camera the cubes lie 20 across and 5 ahead, about 76 degrees off its
            // axis, so red can reach the picture only through the panel. The mark further down
            // stands 4 units in front of them.
            AddShape(PrimitiveType.Cube, new Vector3(20f, 0.6f, -5f), Color.red, lit: false);
            AddShape(PrimitiveType.Cube, new Vector3(20f, -0.6f, -5f), Color.blue, lit: false);
            var cam = PCScreenCameraControler.Create();
            hub.pcScreenCameraControler = cam;
            cam.RendertextureCamera!.backgroundColor = Color.black;
            AddPanel();
            var mark = new SceneObject("Mark");
            mark.transform.position = new Vector3(20f, 0f, -9f);
            var m = mark.AddComponent<PCScreenCameraMark>();
            // Lets the new components start, so that the camera is listening when the mark's
            // message is posted.
            host.RunFrame();
            try
            {
                MessageDispatcher.Post(nameof(VrDispMessageType.CameraScreenSceneStart), null, m, 0f);
                var pic = Shot(host, 3, "panel");
                // Rows count from the top, so the panel covers x0 to Width and 0 to 72, and its
                // upper half ends at row 36.
                int x0 = Width - PanelWidth, y1 = PanelHeight;
                int redUp = pic.Count(Picture.Red, x0, 0, Width, PanelHeight / 2), redDown = pic.Count(Picture.Red, x0, PanelHeight / 2, Width, y1);
                int blueDown = pic.Count(Picture.Blue, x0, PanelHeight / 2, Width, y1);
                // The two rectangles, all rows below the panel and the strip to its left, make up
                // the whole picture apart from the panel.
                int redOutside = pic.Count(Picture.Red, 0, PanelHeight, Width, Height) + pic.Count(Picture.Red, 0, 0, x0, PanelHeight);
                int greenOutside = pic.Count(Picture.Green, 0, PanelHeight, Width, Height);
                Output.WriteLine($"panel: red up {redUp}, down {redDown}, blue down {blueDown}; outside: red {redOutside}, green {greenOutside}");
                Assert.True(redUp > 100, "the panel's upper half shows no red cube");
                Assert.True(blueDown > 100, "the panel's lower half shows no blue cube");
                // Upside down, red would gather in the lower half; a tenth is allowed for pixels
                // along the middle.
                Assert.True(redDown < redUp / 10, "the panel is upside down");
                Assert.Equal(0, redOutside);
                Assert.True(greenOutside > Width * (Height - PanelHeight) / 2, "the user's own view is not drawn around the panel");

                // switched off, the panel goes; on again, it is back
                cam.SetRenderTextureEnabled(false);
                var off = Shot(host, 3, "off");
                Assert.Equal(0, off.Count(Picture.Red));
                // With the camera off, the user's green wall must fill the corner: over 8294 of
                // its 9216 pixels.
                Assert.True(off.Count(Picture.Green, x0, 0, Width, PanelHeight) > PanelWidth * PanelHeight * 9 / 10, "the panel stays while the camera is off");
                cam.SetRenderTextureEnabled(true);

                // flown to the mark at the left and back: the panel follows
                cam.SetCamera(new CameraScreenInfo { isfree = true, view = 60f, near = 0.3f, far = 100f, position = new Vector3(0f, 0f, -9f), rotation = Quaternion.identity });
                // Now in front of the wall's middle, the camera has the cubes far off to its side,
                // so the panel turns from red and blue to green.
                var moved = Shot(host, 3, "moved");
                Assert.True(moved.Count(Picture.Red, x0, 0, Width, PanelHeight) < 10, "the panel did not follow the camera");
                Assert.True(moved.Count(Picture.Green, x0, 0, Width, PanelHeight) > PanelWidth * PanelHeight / 2);
            }
            finally
            {
                GameManager.instance = null;
                mStaticThings.instance = null;
            }
        });
    }

    [RenderFact]
    public void The_spectator_cameras_texture_and_a_photos_made_target_are_freed_and_a_set_target_is_kept()
    {
        WithHost(host =>
        {
            var state = new SceneObject("mStaticThings").AddComponent<mStaticThings>();
            state.Photocamera = AddCamera(Vector3.zero, Vector3.forward, Color.black);
            var pipe = new SceneObject("pipe").AddComponent<HotfixMessagePipe>();
            // Answers the settings asked for by key: uploading is on and the file kind is "2";
            // other keys give null.
            pipe.GetDataFun = key => key switch { "KodEnable" => true, "nowfilekind" => "2", _ => null };
            int photos = 0;
            // The upload message is the sign that a photo is finished, and TakePhoto waits for
            // this count.
            MessageDispatcher.AddListener(nameof(KodCloudVRLoginEvents.KodUploadFileBytes), _ => photos++, immediate: true);
            var photo = new SceneObject("photo").AddComponent<VRTakePhoeoController>();
            photo.renderWidth = 320;
            photo.renderHeight = 180;
            // Two frames bring the first uploads to rest, so that the count taken next is a steady
            // base.
            host.RunFrame();
            host.RunFrame();
            try
            {
                var before = GpuCounts.Uploaded;
                var cam = PCScreenCameraControler.Create();
                host.RunFrame();
                host.RunFrame();
                Assert.Equal(1, GpuCounts.Uploaded.Targets - before.Targets);
                EngineObject.Destroy(cam.sceneObject);
                // The destroy and the freeing of the texture are given two frames before the count
                // has to be back at its base.
                host.RunFrame();
                host.RunFrame();
                Assert.Equal(before.Targets, GpuCounts.Uploaded.Targets);

                TakePhoto(host, photo, ref photos, 1);
                // Without a set target the controller makes one for the photo and lets it go
                // afterwards, which leaves neither a reference nor a GPU target.
                Assert.Null(photo.rttex);
                Assert.Equal(before.Targets, GpuCounts.Uploaded.Targets);

                var kept = new RenderTexture(160, 90, 24);
                photo.rttex = kept;
                TakePhoto(host, photo, ref photos, 2);
                Assert.Same(kept, photo.rttex);
                Assert.True(EngineObject.IsAlive(kept));
                // The one extra target is the texture set by the test. The photo drew into it but
                // does not own it, so it lives until the test destroys it.
                Assert.Equal(before.Targets + 1, GpuCounts.Uploaded.Targets);
                EngineObject.Destroy(kept);
                host.RunFrame();
                host.RunFrame();
                Assert.Equal(before.Targets, GpuCounts.Uploaded.Targets);
            }
            finally
            {
                HotfixMessagePipe.Instance = null;
                mStaticThings.instance = null;
            }
        });
    }

    static void TakePhoto(RenderHost host, VRTakePhoeoController photo, ref int photos, int expected)
    {
        photo.Captrue();
        // photos is passed by reference because the listener raises it while this loop runs
        // frames. The limit of 600 ends the wait if no photo comes, and the exact comparison below
        // then fails, as it would for a photo reported twice.
        for (int i = 0; i < 600 && photos < expected; i++) { host.RunFrame(); Thread.Sleep(1); }
        Assert.Equal(expected, photos);
        host.RunFrame();
        host.RunFrame();
    }
}
