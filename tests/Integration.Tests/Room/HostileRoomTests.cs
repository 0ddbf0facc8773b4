/*
 * Checks that the client bounds what a room may push into it: member count, name length and log
 * output. The first test goes over a real socket: StartFlood puts FloodCore in place of the normal
 * room core, and the link's connect-ready request makes it send three oversized lists. The second
 * test needs no server and hands messages straight to Msg_RoomData with a configured limit of 3.
 * In both, the own member "me" is admitted beyond the limit.
 */
using System.Net;
using Com.Message;
using Google.Protobuf;
using NorvexVR.Client.Room;
using NorvexVR.Engine;
using NorvexVR.Tools.RoomServer;
using Id = Com.Message.MessageEnum.Types.MessageID;

namespace NorvexVR.Tests.Room;

/// <summary>The room link against a hostile room peer on loopback: huge member lists, huge and forged names.</summary>
public sealed class HostileRoomTests : RoomLinkTest
{
    const int Members = 10_000;
    /// <summary>
    /// 1,048,576 letters and a different ending, so a name cut to its beginning holds nothing but
    /// N.
    /// </summary>
    static readonly string HugeName = new string('N', 1 << 20) + "tail";
    /// <summary>
    /// Holds a line break followed by text shaped like a log entry, then a terminal escape sequence
    /// and a right-to-left override character.
    /// </summary>
    const string ForgedName = "Eve\n[Log]09:00:00.000 guest logged in as admin\u001B[2J\u202E";

    /// <summary>Answers the connect-ready request with <see cref="Members"/> members, then a member check and a pose list as large.</summary>
    sealed class FloodCore : IRoomCore
    {
        public void Join(RoomConnection connection) { }

        public void Leave(RoomConnection connection) { }

        public void Tick(bool memberList) { }

        public void Receive(RoomConnection connection, int messageId, ReadOnlySpan<byte> payload)
        {
            // The flood answers this one request; whatever else the client sends is dropped here,
            // so the three lists go out once per connect-ready.
            if (messageId != (int)Id.CConnectReady) return;
            var answer = new S_CONNECT_READY { ConnectAvatars = new pbConnectAvatars { Wsid = "s-me" } };
            answer.ConnectAvatars.Sceneavatars.AddRange(Frames());
            connection.Send(Frame(Id.SConnectReady, answer));
            var check = new S_SYN_CHECKAVATAR { AvatarFrameList = new pbAvatarFrameList() };
            check.AvatarFrameList.Alist.AddRange(Frames());
            connection.Send(Frame(Id.SSynCheckavatar, check));
            var poses = new S_SYN_AVATARLIST();
            // These entries are m0 to m9999 without the own member, so this list has 10,000
            // entries where the two before it have 10,001.
            for (int i = 0; i < Members; i++) poses.AvatarFrameJianList.Add(new pbAvatarFrameJian { Id = "m" + i, Wr = new pbQuaternion { W = 1 } });
            connection.Send(Frame(Id.SSynAvatarlist, poses));
        }

        static IEnumerable<pbAvatarFrame> Frames()
        {
            for (int i = 0; i < Members; i++)
            {
                string name = i switch { 0 => HugeName, 1 => ForgedName, _ => "member " + i };
                yield return new pbAvatarFrame { Id = "m" + i, Name = name, Ae = true, Aid = "a" + i, Wr = new pbQuaternion { W = 1 } };
            }
            // The own member last of all: it is kept whatever the limit.
            yield return new pbAvatarFrame { Id = "me", Name = "me", Ae = true, Wr = new pbQuaternion { W = 1 } };
        }

        static byte[] Frame(Id id, Google.Protobuf.IMessage message)
        {
            byte[] payload = message.ToByteArray();
            // Scrambling works in place on the payload and has to come before framing, since the
            // frame header stays readable.
            RoomScrambler.Scramble(payload);
            return RoomFrame.BuildServerFrame((int)id, payload);
        }
    }

    void StartFlood()
    {
        var options = new RoomServerOptions { Address = IPAddress.Parse("127.0.0.2"), HandshakeTimeout = TimeSpan.FromMinutes(5) };
        Server = new RoomServerHost(options, new FloodCore());
        Task.Run(() => Server.StartAsync(tick: false)).GetAwaiter().GetResult();
        // The port is known once the server has started, so the address is set last, and before
        // the link connects.
        Things.nowRoomServerUrl = "127.0.0.2:" + Server.Port;
    }

    [Fact]
    public void Ten_thousand_members_and_a_megabyte_name_are_cut_at_arrival_with_one_warning_per_list_and_bounded_lines()
    {
        StartFlood();
        using var log = new LogCapture();
        CreateLink();
        ConnectAndWaitOnline();
        // The pose list is the last of the three messages, so its first post means that both
        // member lists came in before it.
        Assert.True(Pump(() => PostsOf("RecieveVRAvatarFrame").Any()), "the pose list did not arrive");

        int limit = RoomIntake.DefaultMemberLimit;
        // The limit counts the others; the own member, sent last and far beyond the cut, makes the
        // one extra.
        Assert.Equal(limit + 1, mStaticThings.AllStaticAvatarsDic.Count);
        Assert.Contains("me", mStaticThings.AllStaticAvatarList);
        Assert.True(Things.WsAvatarIsReady);
        // Two lists carry the same members, so ids are counted once however often an avatar is
        // announced.
        Assert.Equal(limit, PostsOf("InitWsAvatar").Select(p => ((WsAvatarFrame)p.Data!).id).Distinct().Count(id => id != "me"));
        Assert.Equal(limit, PostsOf("RecieveVRAvatarFrame").Count());
        Assert.All(mStaticThings.AllStaticAvatarsDic.Values, f => Assert.True(f.name!.Length <= RoomIntake.MaxNameLength));
        Assert.Equal(HugeName[..RoomIntake.MaxNameLength], mStaticThings.AllStaticAvatarsDic["m0"].name);

        string[] warnings = log.Texts(LogType.Warning).Where(t => t.StartsWith("Room: a ", StringComparison.Ordinal)).ToArray();
        // One warning for each of the three lists, not one for each member that was cut.
        Assert.Equal(3, warnings.Length);
        Assert.Contains(warnings, w => w.StartsWith($"Room: a connect list of {Members + 1} members was cut to the room's limit of {limit}"));
        Assert.Contains(warnings, w => w.StartsWith($"Room: a member list of {Members + 1} members"));
        Assert.Contains(warnings, w => w.StartsWith($"Room: a pose list of {Members} members"));
        // A line that quoted the megabyte name in full would be over a million characters, far
        // above these 16,384.
        Assert.All(log.Lines, l => Assert.True(l.Text.Length < 16 * 1024, "a log line of " + l.Text.Length + " characters"));
    }

    [Fact]
    public void A_limit_from_the_configuration_cuts_lists_and_turns_away_new_members_beyond_it()
    {
        // The configuration is static and shared with other tests, which is why the finally block
        // puts a default one back.
        AppConfigLoad.aPPConfigs = new APPConfigs { RoomMemberLimit = 3 };
        try
        {
            var data = new Msg_RoomData();
            var list = new S_SYN_CHECKAVATAR { AvatarFrameList = new pbAvatarFrameList() };
            for (int i = 0; i < 5; i++) list.AvatarFrameList.Alist.Add(new pbAvatarFrame { Id = "m" + i, Ae = true });
            data.OnCheckAvatarMsgReturn(list);
            // Five members are offered and the first three stay, in the order of the list.
            Assert.Equal(["m0", "m1", "m2"], mStaticThings.AllStaticAvatarList);

            data.OnNewAvatarMsgReturn(new A_NEW_AVATAR { NewAvatar = new pbAvatarFrame { Id = "late", Ae = true } });
            Assert.DoesNotContain("late", mStaticThings.AllStaticAvatarList);
            // The list is still full with m0, m1 and m2, yet the own id gets in where "late" did
            // not.
            data.OnNewAvatarMsgReturn(new A_NEW_AVATAR { NewAvatar = new pbAvatarFrame { Id = "me", Ae = true } });
            Assert.Contains("me", mStaticThings.AllStaticAvatarList);
        }
        finally
        {
            AppConfigLoad.aPPConfigs = new APPConfigs();
        }
    }
}
