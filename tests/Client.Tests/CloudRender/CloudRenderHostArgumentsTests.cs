using Cloud_Render;
using NorvexVR.Engine;
using NorvexVR.Tests.Support;

namespace NorvexVR.Tests.CloudRender;

public class CloudRenderHostArgumentsTests : CloudRenderTest
{
    public CloudRenderHostArgumentsTests() => CreateManager();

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
    public void The_command_line_on_the_info_line_passes_the_redaction()
    {
        using var log = new LogCapture();
        CloudRenderHostArguments.Apply(["/opt/client", "--token=SECRETVALUE", "--pre_download_id:5"], Provider);
        Assert.DoesNotContain(log.Lines, l => l.Text.Contains("SECRETVALUE", StringComparison.Ordinal));
    }
}
