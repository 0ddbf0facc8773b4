/*
 * Mutes or unmutes through GME.MultMic and checks what reaches the viewer and the listeners. The
 * viewer gets message 3 for an unmute and 4 for a mute in each row; without the right, an unmute
 * goes no further, while a mute still posts both events and switches the microphone off.
 */
using NorvexVR.Engine;

namespace NorvexVR.Tests.CloudRender;

public sealed class CloudRenderMicTests : CloudRenderTest
{
    [Theory]
    [InlineData(false, false, 3, new string[0], false)]
    [InlineData(false, true, 3, new[] { "VRVoiceSetMicMultEvent=False", "VRVoiceSetMicMulttempEvent=False" }, true)]
    [InlineData(true, false, 4, new[] { "VRVoiceSetMicMultEvent=True", "VRVoiceSetMicMulttempEvent=True" }, false)]
    public void TheMicrophoneSwitchIsReportedToTheViewerBeforeTheRightIsTested(bool mul, bool right, int id, string[] posted, bool micon)
    {
        CreateManager();
        var gme = new SceneObject("GME").AddComponent<GME>();
        // Starts from the opposite of the expected state, so the isMicon check below passes only
        // if the call changed it.
        gme.isMicon = !micon;
        Host.Step();
        Listen(nameof(VRVoiceModelEventType.VRVoiceSetMicMultEvent), nameof(VRVoiceModelEventType.VRVoiceSetMicMulttempEvent));
        Things.nowRoomVoiceUpEnabled = right;

        gme.MultMic(mul);

        Assert.Equal("{\"messageId\":" + id + ",\"content\":\"\"}", Sent[0].Replace(" ", ""));
        Assert.Equal(posted, Posted.Select(p => p.Name + "=" + p.Data));
        if (posted.Length > 0)
        {
            Assert.Equal(micon, gme.isMicon);
            Assert.Equal(micon, gme.MicEnabled);
            Assert.Equal(micon, Things.MicEnabled);
        }
    }
}
