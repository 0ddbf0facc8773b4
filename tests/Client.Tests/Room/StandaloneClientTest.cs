/*
 * Builds the scene that the room tests share and takes it down again. The constructor clears
 * static state, installs the recording avatar registry, creates the settings and the
 * StandaloneNetwork component, then steps the host once. Tests drive the client by posting message
 * ids through Gui, Connect or ConnectAndJoin, and read results from Posted, Data and Avatars. Much
 * of the state is static and outlives a test, so Dispose must reset it as well.
 */
using FrameWork;
using NorvexVR.Client.Room;
using NorvexVR.Engine;
using NorvexVR.Tests.Core;

namespace NorvexVR.Tests.Room;

/// <summary>A headless client with the standalone room socket, its own avatar "me" and a recorder of room messages.</summary>
public abstract class StandaloneClientTest : CoreStateTest
{
    protected readonly mStaticThings Things;
    protected readonly VRPublishSettingController Publish;
    protected readonly StandaloneNetwork Network;
    protected readonly RecordingAvatars Avatars = new();
    protected readonly List<(string Name, object? Sender, object? Data)> Posted = [];
    /// <summary>
    /// Keeps each name passed to Listen, so that Dispose can remove exactly those listeners.
    /// </summary>
    private readonly List<string> listened = [];

    protected StandaloneClientTest(NetworkState mode = NetworkState.Standalone)
    {
        StandaloneSender.Reset();
        MessageDataManager.Dispose();
        GameDataManager.Dispose();
        RoomServices.Avatars = Avatars;
        new SceneObject("GUI").AddComponent<GUIFrameWork>();
        Things = NewStaticThings();
        Things.mAvatarID = "me";
        Things.SendAvatar = true;
        Things.mScene = new WsSceneInfo { scene = "hall", id = "hall", name = "Hall" };
        Things.nowRoomServerUrl = "ws://rooms.test";
        Publish = new SceneObject("Publish").AddComponent<VRPublishSettingController>();
        // The mode is set before StandaloneNetwork is added, because the component subscribes
        // according to it.
        Publish.publishNetworkState = mode;
        Network = new SceneObject("Room").AddComponent<StandaloneNetwork>();
        Host.Step(1);
    }

    protected static SocketIOData Data => GameDataManager.socketIOData;

    /// <summary>Records every post of these message names from now on.</summary>
    protected void Listen(params string[] names)
    {
        foreach (string name in names)
        {
            MessageDispatcher.AddListener(name, Record, immediate: true);
            listened.Add(name);
        }
    }

    /// <summary>
    /// The query is lazy and reads Posted each time it is enumerated, so posts made after the call
    /// are included.
    /// </summary>
    protected IEnumerable<object?> DataOf(string name) => Posted.Where(p => p.Name == name).Select(p => p.Data);

    protected static void Gui(MsgEnum_SocketIO id, object? data = null) => OneParamMsg.AutoAllocate((int)id, data);

    protected void Connect() => Gui(MsgEnum_SocketIO.ConnectSocketIO, false);

    /// <summary>Connects and joins as the scripts do, through the hub's wait before the new-member request.</summary>
    protected void ConnectAndJoin()
    {
        Connect();
        TwoParamMsg.AutoAllocate((int)MsgEnum_SocketIO.SendNewAvatar, false, false);
        Host.Step(30);
    }

    private void Record(NorvexVR.Engine.IMessage message) => Posted.Add((message.Type, message.Sender, message.Data));

    public override void Dispose()
    {
        // Record is bound to this instance; a listener left behind would go on filling the list of
        // a finished test.
        foreach (string name in listened)
            MessageDispatcher.RemoveListener(name, Record, immediate: true);
        base.Dispose();
        RoomServices.Avatars = new RoomAvatars();
        StandaloneSender.Reset();
        MessageDataManager.Dispose();
        GameDataManager.Dispose();
        StandaloneNetwork.bConnected = false;
        VRPublishSettingController.instance = null;
        GUIFrameWork.Instance = null;
    }

    /// <summary>The avatar registry, recording the frames handed to avatars.</summary>
    protected sealed class RecordingAvatars : RoomAvatars
    {
        public readonly List<WsAvatarFrameJian> Received = [];
        public int Cleared;
        /// <summary>
        /// When false, frames are no longer stored, but OthersCount still rises.
        /// </summary>
        public bool Keep = true;
        /// <summary>Frames of members other than "me".</summary>
        public long OthersCount;

        /// <summary>
        /// The base method is not called, so frames end here and create no avatars.
        /// </summary>
        public override void RecieveWsAvatar(WsAvatarFrameJian frame)
        {
            if (frame.id != "me")
                OthersCount++;
            if (Keep)
                Received.Add(frame);
        }

        public override void ClearAvatars() => Cleared++;
    }
}
