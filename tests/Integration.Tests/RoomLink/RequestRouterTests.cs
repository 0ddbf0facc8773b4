/*
 * Posts room requests through MessageDispatcher with a payload of the wrong type and checks which
 * protobuf messages come out. The constructor creates the link and points RoomSendCalls.Target at
 * a list, so the tests read what would be sent from that list. They switch the online flag by hand
 * to compare both states. Dispose takes the hook off before the base class cleans up.
 */
using Com.Message;
using Google.Protobuf;
using NorvexVR.Client.Room;
using NorvexVR.Engine;
using NorvexVR.Tests.Room;
using IMessage = Google.Protobuf.IMessage;

namespace NorvexVR.Tests.RoomLink;

/// <summary>The room link's requests with data of the wrong kind: which still go out, and which are dropped.</summary>
public sealed class RequestRouterTests : RoomLinkTest
{
    private readonly List<IMessage> sent = [];

    public RequestRouterTests()
    {
        CreateLink();
        RoomSendCalls.Target = sent.Add;
    }

    /// <summary>
    /// A null second value means nothing may be sent; otherwise it is the type name of the one
    /// message expected.
    /// </summary>
    [Theory]
    [InlineData(nameof(WsMessageType.SendPlaceMark), null)]
    [InlineData(nameof(WsMessageType.SendChangeObj), null)]
    [InlineData(nameof(WsMessageType.SendCChangeObj), null)]
    [InlineData(nameof(WsMessageType.SendAllCChangeObj), null)]
    [InlineData(nameof(WsMessageType.SendMarkAdmin), null)]
    [InlineData(nameof(WsMessageType.SendTeleportTo), null)]
    [InlineData(nameof(WsMessageType.SendLoadScene), null)]
    [InlineData(nameof(WsMessageType.SendMovingObj), null)]
    [InlineData(nameof(WsMessageType.SendChangeRoom), null)]
    [InlineData(nameof(WsMessageType.SendMedia), nameof(A_MEDIA_INFO))]
    [InlineData(nameof(WsMessageType.SendBigScreen), nameof(A_BIGSCREEN_INFO))]
    [InlineData(nameof(WsMessageType.SendPCCamera), nameof(A_CAMERASCREEN_INFO))]
    [InlineData(nameof(WsMessageType.SendProgress), nameof(A_PROGRESS_INFO))]
    [InlineData(nameof(WsMessageType.SendChangeAvatar), nameof(C_CHANGE_AVATAR))]
    [InlineData(nameof(WsMessageType.SendUrlScene), nameof(C_URL_SCENE))]
    [InlineData(nameof(WsMessageType.SendSaveData), nameof(C_SAVE_DATA))]
    [InlineData(nameof(WsMessageType.SendGetData), nameof(C_GET_DATA))]
    [InlineData(nameof(WsMessageType.SendCanvasView), nameof(A_CANVAS_VIEW))]
    [InlineData(nameof(WsMessageType.SendVRVoice), nameof(A_VOICE_FRAME))]
    [InlineData(nameof(WsMessageType.SendVRPic), nameof(A_VR_PIC))]
    public void Online_a_record_of_another_kind_drops_the_first_rows_and_sends_the_others_without_it(string request, string? message)
    {
        GameDataManager.socketIOData.isonline = true;

        // The boxed int 42 is neither a record nor a text, so no request can use it as its data.
        MessageDispatcher.Post(request, null, 42);

        // Compares whole sequences, so a second message fails a row as surely as a missing one.
        Assert.Equal(message == null ? [] : [message], sent.Select(m => m.GetType().Name));
    }

    [Fact]
    public void Offline_no_request_sends_anything_and_a_text_asks_for_its_key()
    {
        // Taking the names from the enum brings a newly added Send request into this check by
        // itself.
        foreach (string request in Enum.GetNames<WsMessageType>().Where(n => n.StartsWith("Send", StringComparison.Ordinal)))
            MessageDispatcher.Post(request, null, 42);
        Assert.Empty(sent);

        GameDataManager.socketIOData.isonline = true;
        // The list is still empty here, so Assert.Single proves this post alone made the message.
        MessageDispatcher.Post(nameof(WsMessageType.SendGetData), null, "k");
        Assert.Equal("k", Assert.IsType<C_GET_DATA>(Assert.Single(sent)).SaveData!.Key);
    }

    public override void Dispose()
    {
        // The hook is static and would otherwise go on filling this test's list.
        RoomSendCalls.Reset();
        base.Dispose();
    }
}
