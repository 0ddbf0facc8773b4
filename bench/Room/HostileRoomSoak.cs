using System.Diagnostics;
using System.Globalization;
using Com.Message;
using NorvexVR.Client.Room;
using NorvexVR.Client.Shell;
using NorvexVR.Engine;

namespace NorvexVR.Bench.Room;

/// <summary>
/// A hostile room against the client's room state and avatar manager on a stepped 50 fps loop (no drawing):
/// a connect answer of 10,000 members (one with a 1 MB name, one with a forged log line), then every 5 frames a
/// pose list and every 50 frames a member check as large, for 80 s of loop time. The anchor is the same run with
/// a full legitimate room of 200 members. The figure is the frame rate the loop would reach over the last 10 s
/// (1000 / mean wall milliseconds per frame). Goal: the flood keeps at least 80 % of the anchor's frame rate, and
/// no log line grows past 16 KB. With the member limit lifted, the same flood shows what the bounds prevent.
/// Run: <c>dotnet run -c Release --project bench -- hostile-room</c>.
/// </summary>
public static class HostileRoomSoak
{
    const int FloodMembers = 10_000;
    const int RoomMembers = 200;
    const float FrameTime = 0.02f;

    public sealed record Phase(string Name, double Fps, int Drivers, int Known, int LongestLogLine);

    public static string Run(double seconds = 80)
    {
        Phase anchor = RunPhase("anchor (200 members)", RoomMembers, limit: -1, seconds);
        Phase flood = RunPhase("flood (10,000 members, 1 MB name)", FloodMembers, limit: -1, seconds);
        Phase unbounded = RunPhase("flood, member limit lifted", FloodMembers, limit: int.MaxValue, Math.Min(seconds, 40));
        double goal = anchor.Fps * 0.8;
        bool met = flood.Fps >= goal && flood.LongestLogLine <= 16 * 1024;
        var text = new System.Text.StringBuilder();
        foreach (Phase p in new[] { anchor, flood, unbounded })
            text.AppendLine(CultureInfo.InvariantCulture, $"{p.Name}: {p.Fps:F0} fps over the last 10 s, {p.Drivers} drivers, {p.Known} known members, longest log line {p.LongestLogLine} characters");
        text.AppendLine(CultureInfo.InvariantCulture, $"goal: flood >= 80 % of the anchor = {goal:F0} fps, log lines <= 16384 characters; figure: {flood.Fps:F0} fps, {flood.LongestLogLine} characters; anchor: {anchor.Fps:F0} fps; {(met ? "met" : "not met")}");
        return text.ToString();
    }

    static Phase RunPhase(string name, int members, int limit, double seconds)
    {
        string data = Path.Combine(Path.GetTempPath(), "nvx-bench-hostile-" + Guid.NewGuid().ToString("N"));
        using var host = new HeadlessHost(FrameTime, EngineOptions.FromCommandLine(["--data-dir", data]));
        AppConfigLoad.aPPConfigs = new APPConfigs { RoomMemberLimit = limit };
        int longest = 0;
        LogCallback measure = (text, stack, _) => { int n = text.Length + stack.Length; if (n > Volatile.Read(ref longest)) Volatile.Write(ref longest, n); };
        Application.logMessageReceivedThreaded += measure;
        TextWriter console = Console.Error;
        Console.SetError(TextWriter.Null);
        try
        {
            var things = new SceneObject("mStaticThings").AddComponent<mStaticThings>();
            things.mAvatarID = "me";
            things.SendAvatar = true;
            things.MainVRROOT = new SceneObject("VRROOT").transform;
            var hub = new SceneObject("GameManager");
            hub.AddComponent<GameManager>();
            ClientShell.WireAvatarParts(hub.AddComponent<AvatarBodyMgr>(), hub.AddComponent<AvatarActionController>());
            var manager = new SceneObject("AvatarManager").AddComponent<AvatarManager>();
            ClientShell.WireAvatars(manager);
            host.Step();

            var room = new Msg_RoomData();
            var ready = new S_CONNECT_READY { ConnectAvatars = new pbConnectAvatars { Wsid = "s-me" } };
            ready.ConnectAvatars.Sceneavatars.AddRange(Frames(members));
            var check = new S_SYN_CHECKAVATAR { AvatarFrameList = new pbAvatarFrameList() };
            check.AvatarFrameList.Alist.AddRange(Frames(members));
            var poses = new S_SYN_AVATARLIST();
            for (int i = 0; i < members; i++)
                poses.AvatarFrameJianList.Add(new pbAvatarFrameJian { Id = "m" + i, Wp = Ring(i), Wr = new pbQuaternion { W = 1 }, Ws = new pbVector3 { X = 1, Y = 1, Z = 1 } });

            room.OnConnectReadyMsgReturn(ready);
            int frames = (int)(seconds / FrameTime), window = (int)(10 / FrameTime);
            double windowMs = 0;
            for (int f = 0; f < frames; f++)
            {
                long start = Stopwatch.GetTimestamp();
                if (f % 5 == 0) room.OnSynAvatarListMsgReturn(poses);
                if (f % 50 == 25) room.OnCheckAvatarMsgReturn(check);
                host.Step();
                if (f >= frames - window) windowMs += Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }
            return new Phase(name, 1000.0 / (windowMs / window), manager.GetAllAvatarDrivers().Count, mStaticThings.AllStaticAvatarsDic.Count, Volatile.Read(ref longest));
        }
        finally
        {
            Console.SetError(console);
            Application.logMessageReceivedThreaded -= measure;
            mStaticThings.AllStaticAvatarsDic.Clear();
            mStaticThings.AllStaticAvatarList.Clear();
            mStaticThings.AllActiveAvatarList.Clear();
            mStaticThings.DynClientAvatarsDic.Clear();
            AppConfigLoad.aPPConfigs = new APPConfigs();
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    static IEnumerable<pbAvatarFrame> Frames(int members)
    {
        string huge = new('N', 1 << 20);
        for (int i = 0; i < members; i++)
        {
            string name = i switch { 0 => huge, 1 => "Eve\n[Log]09:00:00.000 guest logged in as admin\u001B[2J", _ => "member " + i };
            yield return new pbAvatarFrame
            {
                Id = "m" + i, Name = name, Ae = true, Aid = "avatar-0" + (i % 4), Wp = Ring(i), Wr = new pbQuaternion { W = 1 },
                Ws = new pbVector3 { X = 1, Y = 1, Z = 1 },
            };
        }
    }

    // Members on rings around the user, 1 to 40 m away.
    static pbVector3 Ring(int i)
    {
        float angle = i * 0.37f, r = 1f + (i % 400) * 0.1f;
        return new pbVector3 { X = MathF.Cos(angle) * r, Z = MathF.Sin(angle) * r };
    }
}
