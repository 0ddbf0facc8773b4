/*
 * Checks that a cover picture named in a login reaches the rendered screen. The test serves a
 * solid red PNG from a loopback web server, builds the scene objects by hand and takes one
 * picture. It then hands the manager a login with the cover's address, posts the end of a scene
 * load and runs frames until the cover texture exists. A second picture is taken, and the red
 * pixels of both are compared.
 */
using Cloud_Render;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Newtonsoft.Json.Linq;
using NorvexVR.Engine;
using NorvexVR.Tests.Support;
using StbImageWriteSharp;
using Xunit.Abstractions;

namespace NorvexVR.Tests.CloudRender;

/// <summary>The click mask over the streamed picture shows the cloud app's cover that the login names.</summary>
public sealed class ClickMaskCoverTests(ITestOutputHelper output) : RenderTest(output)
{
    static byte[] SolidPng(byte r, byte g, byte b)
    {
        // 16 x 16 pixels of four bytes make 1024 bytes; the loop steps by four, so each pass
        // writes one opaque pixel.
        const int size = 16;
        var pixels = new byte[size * size * 4];
        for (int i = 0; i < pixels.Length; i += 4) (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = (r, g, b, 255);
        using var ms = new MemoryStream();
        new ImageWriter().WritePng(pixels, size, size, ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }

    [RenderFact]
    public async Task The_mask_shows_the_cover_picture_after_the_first_scene_load()
    {
        byte[] cover = SolidPng(220, 30, 30);
        var (app, baseUrl) = await LoopbackKestrel.StartAsync(a => a.MapGet("/cover.png", (HttpContext c) =>
        {
            c.Response.ContentType = "image/png";
            return c.Response.Body.WriteAsync(cover).AsTask();
        }));
        await using var _ = app;
        // Filled inside the host callback and asserted after it returns, hence nullable and
        // declared out here.
        Picture? before = null, after = null;
        WithHost(host =>
        {
            var things = new SceneObject("mStaticThings").AddComponent<mStaticThings>();
            things.isCloudRender = true;
            var publish = new SceneObject("Publish").AddComponent<VRPublishSettingController>();
            publish.publishNetworkState = NetworkState.Cloud_Render;
            publish.cloudRender_Platform = CloudRenderPlatform.None;
            AddCamera(new Vector3(0f, 1f, -5f), Vector3.zero, new Color(0.1f, 0.3f, 0.8f, 1f));
            var manager = new SceneObject("CloudRenderManager").AddComponent<CloudRenderManager>();
            host.RunFrame();
            before = Shot(host, 2, "before");
            string login = CloudRenderLoginTestsLogin(baseUrl + "/cover.png");
            manager.HandleCloudRenderMsg(login);
            MessageDispatcher.Post(CloudRenderManager.SceneAssetLoadEnd, null, new WsSceneInfo());
            // The download needs real time as well as frames, so each turn sleeps 5 ms. The loop
            // ends as soon as the texture is set, or after 600 turns, at least 3 seconds, when the
            // assertion below fails.
            for (int i = 0; i < 600 && manager.coverTex is null; i++)
            {
                host.RunFrame();
                Thread.Sleep(5);
            }
            Assert.NotNull(manager.coverTex);
            after = Shot(host, 3, "after");
            // These statics outlive the host, so they are cleared to keep later tests in this
            // process from finding this scene's objects.
            mStaticThings.instance = null;
            VRPublishSettingController.instance = null;
        });
        // the sky was blue; the cover fills the screen in red, under the mask's light shade
        Assert.Equal(0, before!.Count(Picture.Red));
        int red = after!.Count(Picture.Red);
        Output.WriteLine($"red pixels {red} of {after.Width * after.Height}");
        // Multiplying before dividing keeps the integer threshold exact to a pixel: a 100 x 50
        // picture needs more than 4500 red ones.
        Assert.True(red > after.Width * after.Height * 9 / 10, $"the cover does not fill the screen ({red} red pixels)");
    }

    static string CloudRenderLoginTestsLogin(string coverUrl) => new JObject
    {
        ["messageId"] = 1,
        ["isPC"] = true,
        ["cloudAppCover"] = coverUrl,
        ["roomInfo"] = new JObject { ["vr_rooms_socketioserver"] = "127.0.0.2:1", ["vr_scenes_id"] = "0" },
        ["avatar"] = new JObject(),
        ["userInfo"] = new JObject { ["vr_user_id"] = "1" },
    }.ToString(Newtonsoft.Json.Formatting.None);
}
