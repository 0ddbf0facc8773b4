using NorvexVR.App;
using NorvexVR.Client.Room;
using NorvexVR.Engine;
using NorvexVR.Tests.Core;

namespace NorvexVR.Tests.Startup;

/// <summary>The start scene gives the room socket's GUI ids to the in-app room only in a Standalone build.</summary>
public class RoomSocketChoiceTests : CoreStateTest
{
    [Theory]
    [InlineData(0, true)]  // Standalone
    [InlineData(1, false)] // Internet
    [InlineData(2, false)] // cloud render
    public void Start_scene_carries_the_room_socket_of_the_network_mode(int mode, bool standalone)
    {
        AppConfigLoad.aPPConfigs = new APPConfigs { PublishNetworkState = mode };
        BuiltInScenes.Register();
        Scenes.LoadScene(BuiltInScenes.Start);
        Host.Step(2);
        Assert.Equal(standalone, EngineObject.FindObjectOfType<StandaloneNetwork>() is not null);
        Assert.Equal(!standalone, EngineObject.FindObjectOfType<SocketIOConnect>() is not null);
    }
}
