/*
 * Checks how command-line arguments steer a cloud-render client: a scene argument links a scene
 * and switches the provider to cache-scene mode, while pre-download arguments request scene data
 * from the main server. ValueOf is tested alone, and the other tests pass a whole argument list to
 * Apply and read the shared Things, Gui and Provider state or the captured log. Things.mScene must
 * be set before Apply, because the scene already open decides whether a request is made. The
 * download test also needs a local web server and repeated host steps.
 */
using Cloud_Render;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Newtonsoft.Json.Linq;
using NorvexVR.Engine;
using NorvexVR.Tests.Support;

namespace NorvexVR.Tests.CloudRender;

public class CloudRenderHostArgumentsTests : CloudRenderTest
{
    public CloudRenderHostArgumentsTests() => CreateManager();

    /// <summary>
    /// "--vr_scenes_id:123:rest" gives "123", since the second colon ends the value. Bars are kept,
    /// so "5|6|7" comes back whole, and nothing after the colon gives an empty text.
    /// </summary>
    [Theory]
    [InlineData("--vr_scenes_id:123", "123")]
    [InlineData("--vr_scenes_id:123:rest", "123")]
    [InlineData("--pre_download_id:5|6|7", "5|6|7")]
    [InlineData("--vr_scenes_id:", "")]
    public void The_value_is_the_text_after_the_first_colon_up_to_the_next(string arg, string value) =>
        Assert.Equal(value, CloudRenderHostArguments.ValueOf(arg));

    [Fact]
    public void A_scene_argument_links_the_scene_and_asks_for_it_at_once_before_any_login()
    {
        // The open scene differs from the requested "123", which is what makes Apply ask for it;
        // the next test uses the same id for both.
        Things.mScene = new WsSceneInfo { scene = "hall" };
        using var log = new LogCapture();
        CloudRenderHostArguments.Apply(["/opt/client", "--flag", "--vr_scenes_id:123"], Provider);
        Assert.Equal(("123", "123", true), (Things.nowRoomLinkScene!.id, Things.nowRoomLinkScene.scene, Things.nowRoomLinkScene.isremote));
        Assert.True(Provider.IsCacheScene());
        var request = (URLIDSceneInfo)Assert.Single(Gui.Pairs, p => p.Id == 702).Values.Item1!;
        Assert.Equal(("", "123", true, false), (request.server, request.id, request.isnowserver, request.update));
        // the info line shows the arguments before it, each after a blank
        Assert.Contains("InfoLog info  /opt/client --flag", log.Texts(LogType.Log));
    }

    [Fact]
    public void A_scene_argument_for_the_scene_already_open_sets_cache_mode_and_asks_for_nothing()
    {
        Things.mScene = new WsSceneInfo { scene = "123" };
        CloudRenderHostArguments.Apply(["/opt/client", "--vr_scenes_id:123"], Provider);
        Assert.True(Provider.IsCacheScene());
        Assert.DoesNotContain(Gui.Pairs, p => p.Id == 702);
    }

    [Fact]
    public async Task Pre_download_arguments_ask_the_main_server_for_every_scene_named()
    {
        var asked = new List<string>();
        // The handler only notes the requested scene id and answers 404, so no scene data has to
        // be served. It can run on other threads than the test, hence the lock around the list.
        var (app, url) = await LoopbackKestrel.StartAsync(a => a.MapPost("/api3/getscenebyidtoken", async (HttpContext c) =>
        {
            string body = await new StreamReader(c.Request.Body).ReadToEndAsync();
            lock (asked) asked.Add((string)JObject.Parse(body)["sceneid"]!);
            c.Response.StatusCode = 404;
        }));
        await using var _ = app;
        Hub.sceneAssetManager = Hub.sceneObject.AddComponent<SceneAssetManager>();
        Things.now_ServerURL = url;
        CloudRenderHostArguments.Apply(["/opt/client", "--pre_download_id:5|6|7", "--pre_download_id:8"], Provider);
        // Waits about 5 seconds at most (500 rounds of 10 ms), stepping the host in each so that
        // the client's work can go on, and stops early at four requests.
        for (int i = 0; i < 500; i++)
        {
            lock (asked) if (asked.Count >= 4) break;
            Host.Step();
            Thread.Sleep(10);
        }
        // Sorted because the requests may arrive in any order. Comparing the full list also
        // catches a scene asked for twice.
        lock (asked) Assert.Equal(["5", "6", "7", "8"], asked.Order());
        Assert.False(Provider.IsCacheScene());
    }

    [Fact]
    public void The_command_line_on_the_info_line_passes_the_redaction()
    {
        using var log = new LogCapture();
        // The secret stands before the pre-download argument, as the info line shows the arguments
        // that precede the one being handled.
        CloudRenderHostArguments.Apply(["/opt/client", "--token=SECRETVALUE", "--pre_download_id:5"], Provider);
        Assert.DoesNotContain(log.Lines, l => l.Text.Contains("SECRETVALUE", StringComparison.Ordinal));
    }
}
