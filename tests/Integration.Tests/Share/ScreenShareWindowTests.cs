/*
 * Shares the rendered window from one cloud to another over an in-process hub and checks that the
 * picture keeps its orientation. The scene has red in just one quarter, so a flip in either
 * direction would move it. Frames run until the receiver's callback stores a picture, which is
 * then sampled at fractional positions, one of them also checked in a shot of the window itself.
 */
using NorvexVR.Engine;
using NorvexVR.Platform.Rtc;
using NorvexVR.Platform.Trtc;
using NorvexVR.Tests.Support;
using Xunit.Abstractions;

namespace NorvexVR.Tests.Share;

/// <summary>A member shares the app's own window: the other member receives what the window shows, upright.</summary>
public sealed class ScreenShareWindowTests(ITestOutputHelper output) : RenderTest(output)
{
    sealed class Last : ITRTCVideoRenderCallback
    {
        public (int W, int H, byte[] Rgba)? Frame;

        public void onRenderVideoFrame(string userId, TRTCVideoStreamType streamType, TRTCVideoFrame frame) =>
            Frame = ((int)frame.width, (int)frame.height, frame.data[..(int)frame.length]);
    }

    [RenderFact]
    public void The_window_s_picture_arrives_upright()
    {
        WithHost(host =>
        {
            TrtcService.SetAppKey(1400, "window-key");
            var hub = new RtcLocalHub();
            using var a = new TRTCCloud(hub);
            using var b = new TRTCCloud(hub);
            foreach (var (cloud, user) in new[] { (a, "ann"), (b, "bob") })
                cloud.enterRoom(new TRTCParams { sdkAppId = 1400, userId = user, strRoomId = "w", userSig = TRTCTools.GenUserSig(1400, "window-key", user) }, TRTCAppScene.TRTCAppSceneLIVE);
            // a blue window with a red cube in its top left quarter
            AddCamera(Vector3.zero, Vector3.forward, new Color(0f, 0f, 0.8f, 1f));
            AddShape(PrimitiveType.Cube, new Vector3(-1.4f, 0.7f, 4f), Color.red, lit: false);
            var last = new Last();
            b.setRemoteVideoRenderCallback("ann", TRTCVideoPixelFormat.TRTCVideoPixelFormat_RGBA32, TRTCVideoBufferType.TRTCVideoBufferType_Buffer, last);
            // Single throws unless the source list holds exactly one window, so a missing or
            // doubled entry stops the test here.
            var window = a.getScreenCaptureSources(0, 0, 0, 0).Single(s => s.type == TRTCScreenCaptureSourceType.TRTCScreenCaptureSourceTypeWindow);
            a.selectScreenCaptureTarget(window, new TRTCScreenCaptureProperty());
            a.startScreenCapture(TRTCVideoStreamType.TRTCVideoStreamTypeSub, new TRTCVideoEncParam { videoResolution = TRTCVideoResolution.TRTCVideoResolution_640_480, videoFps = 60 });
            // Stops at the first picture received; after 200 frames without one the loop ends and
            // the null check below reports it.
            for (int i = 0; i < 200 && last.Frame is null; i++)
            {
                host.RunFrame();
                Thread.Sleep(2);
            }
            var pic = Shot(host, 2, "window");
            Assert.NotNull(last.Frame);
            var (w, h, px) = last.Frame!.Value;
            Assert.Equal((640, 480), (w, h));
            (byte R, byte G, byte B) At(float fx, float fy)
            {
                // Rows count from the top. At(0.25, 0.28) in 640 × 480 gives column 160 and row
                // 134, so the offset is (134 * 640 + 160) * 4 = 343,680.
                int o = ((int)(fy * h) * w + (int)(fx * w)) * 4;
                return (px[o], px[o + 1], px[o + 2]);
            }
            // the window itself, then the shared picture at the same places
            Assert.True(Picture.Red(pic[(int)(Width * 0.25f), (int)(Height * 0.28f)]), $"window: {pic[(int)(Width * 0.25f), (int)(Height * 0.28f)]}");
            Assert.True(Picture.Red(At(0.25f, 0.28f)), $"shared top left {At(0.25f, 0.28f)}");
            // Red here would mean a picture turned upside down; red at the top right, checked
            // next, would mean a mirrored one.
            Assert.True(Picture.Blue(At(0.25f, 0.75f)), $"shared bottom left {At(0.25f, 0.75f)}");
            Assert.True(Picture.Blue(At(0.75f, 0.28f)), $"shared top right {At(0.75f, 0.28f)}");
            TrtcService.SetAppKey(1400, "");
        });
    }
}
