using Agora.Rtc;
using NorvexVR.Engine;
using NorvexVR.Platform.Rtc;
using NorvexVR.Tests.Support;
using Xunit.Abstractions;

namespace NorvexVR.Tests.Share;

/// <summary>
/// A's share camera faces an asymmetric pattern; the pump takes its pictures (in the camera's rendering or by
/// a routine capture) and pushes them through the stand-in engine; B's engine shows them on a share panel.
/// </summary>
public sealed class GameShareRenderTests(ITestOutputHelper output) : RenderTest(output)
{
    // In the share camera's view: a red cube top left, a green one bottom right, on blue.
    static Camera ShareCamera()
    {
        var so = new SceneObject("ShareCamera");
        so.transform.position = new Vector3(100f, 0f, 0f);
        var cam = so.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(0f, 0f, 0.8f, 1f);
        cam.cullingMask = 1 << 8;
        cam.aspect = 16f / 9f;
        foreach (var (pos, color) in new[] { (new Vector3(98.6f, 0.7f, 3f), Color.red), (new Vector3(101.4f, -0.7f, 3f), Color.green) })
        {
            var shape = AddShape(PrimitiveType.Cube, pos, color, lit: false);
            shape.transform.localScale = new Vector3(0.8f, 0.8f, 0.8f);
            shape.layer = 8;
        }
        return cam;
    }

    // in the pipeline the camera's own target is read when it has the share size, else the pass's copy of it
    [RenderTheory]
    [InlineData(true, 1280)]
    [InlineData(true, 640)]
    [InlineData(false, 0)]
    public void The_share_arrives_upright_on_the_other_members_panel(bool inPipeline, int targetWidth)
    {
        WithHost(host =>
        {
            var hub = new RtcLocalHub();
            using var a = new RtcEngine(hub);
            using var b = new RtcEngine(hub);
            a.Initialize(new RtcEngineContext("app"));
            b.Initialize(new RtcEngineContext("app"));
            a.JoinChannel("", "room", "", 1);
            b.JoinChannel("", "room", "", 2);

            var main = AddCamera(Vector3.zero, Vector3.forward, Color.black);
            main.cullingMask = 1;
            var canvas = UIBuilder.CreateCanvas("Panels");
            var image = UIBuilder.CreateStretched("Share", canvas.transform).sceneObject.AddComponent<RawImage>();
            var panel = image.sceneObject.AddComponent<ScreenSharePanel>();
            panel.rawImage = image;
            (int W, int H)? got = null;
            b.SetRemoteVideoSink(1, (uid, rgba, w, h) =>
            {
                got = (w, h);
                panel.Show(rgba, w, h);
            });

            var cam = ShareCamera();
            var shareTarget = new RenderTexture(Math.Max(targetWidth, 1), Math.Max(targetWidth * 9 / 16, 1), 24);
            if (inPipeline) cam.targetTexture = shareTarget;
            else cam.enabled = false;
            var holder = new SceneObject("Holder").AddComponent<AgoraScreenShareControllerForPC>();
            holder.AgoraEngine = a;
            var pump = new SceneObject("Pump").AddComponent<AgoraGameShareController>();
            pump.m_Camera = cam;
            pump.maxWidthSize = 1280;
            pump.maxHeightSize = 720;
            pump.bEnableRecordingAudio = false;
            pump.bUsePostProcessCaptureTexture = inPipeline;
            pump.CreateVideoTrack();
            pump.SetVideoConfig(1280, 720, 1, 0);
            // a capture every frame: the window's frames may come faster than the default interval
            pump.FrameCount = 1000;
            pump.StartShareVideo();
            for (int i = 0; i < 300 && got is null; i++)
            {
                host.RunFrame();
                Thread.Sleep(2);
            }
            Assert.Equal((1280, 720), got);

            var pic = Shot(host, 3, inPipeline ? "pipeline" + targetWidth : "routine");
            // the red cube's middle at about (87, 71) of 320 x 240, the green one's at about (233, 169)
            Assert.True(Picture.Red(pic[87, 71]), $"red cube {pic[87, 71]}");
            Assert.True(Picture.Green(pic[233, 169]), $"green cube {pic[233, 169]}");
            Assert.True(Picture.Blue(pic[233, 71]), $"right of the red cube {pic[233, 71]}");
            Assert.True(Picture.Blue(pic[Width - 20, 15]), $"top right {pic[Width - 20, 15]}");
            Assert.True(Picture.Blue(pic[20, Height - 15]), $"bottom left {pic[20, Height - 15]}");
            pump.StopShareVideo();
            CaptureCameraImagePassFeature.Uninstall();
        });
    }
}
