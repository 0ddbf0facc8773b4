using FrameWork;
using NorvexVR.Client.Shell;
using NorvexVR.Engine;

namespace NorvexVR.Tools.RoomServer;

/// <summary>
/// A full client without a window: the engine stepped in real time, the shared state, the room link joined to
/// one room, its own pose sent through the link at 20 Hz and every member pose it receives written to the
/// console as "pose &lt;id&gt;"; once the avatar manager holds a driver for a member that its poses have
/// placed, "avatar &lt;id&gt;". One per process, since the client's room state is process-wide.
/// </summary>
public static class HeadlessRoomClient
{
    /// <summary>Runs for <paramref name="seconds"/>; returns the ids of the members whose poses arrived.</summary>
    public static IReadOnlyCollection<string> Run(string serverAddress, string room, string avatarId, double seconds, TextWriter output)
    {
        string data = Directory.CreateTempSubdirectory("nvx-client-").FullName;
        var seen = new HashSet<string>();
        var placed = new HashSet<string>();
        try
        {
            using var host = new HeadlessHost(0.02f, EngineOptions.FromCommandLine(["--data-dir", data]));
            new SceneObject("GUI").AddComponent<GUIFrameWork>();
            GameManager hub = new SceneObject("GameManager").AddComponent<GameManager>();
            mStaticThings things = new SceneObject("mStaticThings").AddComponent<mStaticThings>();
            things.mAvatarID = avatarId;
            things.SendAvatar = true;
            things.nowRoomServerUrl = serverAddress;
            things.nowRoomChID = room;
            MessageDispatcher.AddListener("RecieveVRAvatarFrame", m =>
            {
                string? id = (m.Data as WsAvatarFrameJian)?.id;
                if (id != null && id != avatarId && seen.Add(id))
                    output.WriteLine("pose " + id);
            }, immediate: true);
            MessageDispatcher.AddListener(nameof(VrDispMessageType.RoomConnected), _ => output.WriteLine("connected"), immediate: true);
            AvatarManager avatars = new SceneObject("AvatarManager").AddComponent<AvatarManager>();
            ClientShell.WireAvatars(avatars, hub);
            new SceneObject("SocketIOConnect").AddComponent<SocketIOConnect>();
            host.Step();
            OneParamMsg.AutoAllocate((int)MsgEnum_SocketIO.ConnectSocketIO, false);

            var clock = System.Diagnostics.Stopwatch.StartNew();
            double nextPose = 0;
            bool confirmed = false;
            while (clock.Elapsed.TotalSeconds < seconds)
            {
                host.Step();
                if (!confirmed && mStaticThings.AllStaticAvatarList.Contains(avatarId))
                {
                    // What the scripts do once the room has answered.
                    SingleMsg.AutoAllocate((int)MsgEnum_SocketIO.SetConnectReady);
                    confirmed = true;
                }
                foreach (KeyValuePair<string, CustomAvatarDriver> entry in avatars.GetAllAvatarDrivers())
                {
                    // A member's poses move its x away from 0 (the sender's clock in seconds).
                    if (entry.Key != avatarId && entry.Value.GetAvatarFrameData() != null && entry.Value.transform.position.x > 0f
                        && placed.Add(entry.Key))
                        output.WriteLine("avatar " + entry.Key);
                }
                if (clock.Elapsed.TotalSeconds >= nextPose)
                {
                    nextPose += 0.05;
                    OneParamMsg.AutoAllocate((int)MsgEnum_SocketIO.SendWsAvatar,
                        new WsAvatarFrameJian { id = avatarId, wp = new Vector3((float)clock.Elapsed.TotalSeconds, 0, 0), wr = Quaternion.identity });
                }
                Thread.Sleep(5);
            }
            OneParamMsg.AutoAllocate((int)MsgEnum_SocketIO.DisConnectSocketIO, null);
            host.Step();
            SocketIOConnect.Instance?.DisConeectTemp();
            host.Step();
            output.Flush();
            return seen;
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
