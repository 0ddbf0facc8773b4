using System.Text;
using NorvexVR.Caches;
using NorvexVR.Client.Avatars;
using NorvexVR.Client.Shell;
using NorvexVR.Engine;
using NorvexVR.Tools.MainServer;

namespace NorvexVR.Tests.AvatarDownloads;

/// <summary>The main-server emulator on loopback.</summary>
public sealed class AvatarMainServer : IAsyncLifetime
{
    public MainServer Server { get; private set; } = null!;

    public async Task InitializeAsync() => Server = await MainServer.StartAsync();

    public async Task DisposeAsync() => await Server.DisposeAsync();
}

/// <summary>The avatar download queue against the main-server emulator, with its faulty replies.</summary>
public class MainServerAvatarDownloadTests : CacheTest, IClassFixture<AvatarMainServer>
{
    readonly MainServer main;
    readonly mStaticThings things;
    readonly AvatarDownLoaderMgr mgr;
    readonly string oldHttp = mStaticThings.serverhttp;

    public MainServerAvatarDownloadTests(CacheHttpServer files, AvatarMainServer server) : base(files)
    {
        main = server.Server;
        main.Reset();
        Host.FrameTime = 0.02f;
        things = NewStaticThings();
        mStaticThings.serverhttp = "http://";
        things.now_ServerURL = new Uri(main.BaseUrl).Authority;
        mgr = new SceneObject("AvatarDownLoaderMgr").AddComponent<AvatarDownLoaderMgr>();
        ClientShell.WireDownloads(mgr);
        mgr.SetDownloadDefaultConfig(false, 3, 5, "male-default", "female-default");
        main.ServeAvatar("male-default", Glb("male"));
        main.ServeAvatar("female-default", Glb("female"), gender: 0);
        Host.Step();
    }

    /// <summary>A minimal GLB: header and a JSON chunk naming the model.</summary>
    static byte[] Glb(string name)
    {
        byte[] json = Encoding.UTF8.GetBytes(("{\"asset\":{\"version\":\"2.0\"},\"scenes\":[{\"name\":\"" + name + "\"}]}").PadRight(64));
        var b = new byte[12 + 8 + json.Length];
        Encoding.ASCII.GetBytes("glTF").CopyTo(b, 0);
        BitConverter.GetBytes(2u).CopyTo(b, 4);
        BitConverter.GetBytes((uint)b.Length).CopyTo(b, 8);
        BitConverter.GetBytes((uint)json.Length).CopyTo(b, 12);
        BitConverter.GetBytes(0x4E4F534Au).CopyTo(b, 16);
        json.CopyTo(b, 20);
        return b;
    }

    CustomAvatarDriver Driver(string aid, int sex)
    {
        string name = "member-" + Guid.NewGuid().ToString("N")[..6];
        return StillDriver(new WsAvatarFrame { id = name, name = name, aid = aid, sex = sex, ae = true, wr = Quaternion.identity, ws = Vector3.one });
    }

    static string? ModelName(CustomAvatarDriver d) =>
        d.avatarData.avatarLocalData is LocalAvatar { localpath: { } p } && File.Exists(p) ? Encoding.UTF8.GetString(File.ReadAllBytes(p)) : null;

    int Lookups(string aid) => main.Requests.Count(r => r.Contains("/getavatarsbyid?avatarid=" + Uri.EscapeDataString(aid), StringComparison.Ordinal));

    [Fact]
    public void A_main_server_given_with_its_http_scheme_is_asked_for_avatars_by_id()
    {
        mStaticThings.serverhttp = "https://";
        things.now_ServerURL = main.BaseUrl;
        string aid = "scheme-form-" + Guid.NewGuid().ToString("N")[..8];
        main.ServeAvatar(aid, Glb("by-id"));
        var d = Driver(aid, 1);
        using var log = new LogCapture();
        d.SwitchState(AvatarStateType.ModelDownload, false);
        Assert.True(Pump(() => ModelName(d) is { } m && m.Contains("by-id")), string.Join("\n", log.Lines.Select(l => l.Text)) + string.Join("\n", main.Requests));
        Assert.Equal(1, Lookups(aid));
    }

    [Theory]
    [InlineData("error", false)]
    [InlineData("drop", false)]
    [InlineData("page", false)]
    [InlineData("empty", false)]
    [InlineData("truncate", false)]
    [InlineData("", true)]
    public void A_member_gets_its_model_or_after_three_faulty_replies_the_default_of_its_sex(string fault, bool own)
    {
        string aid = "own-" + Guid.NewGuid().ToString("N")[..8];
        string file = main.ServeAvatar(aid, Glb("own"));
        if (fault == "truncate") main.Truncated[file] = true;
        else if (fault != "") main.AvatarFaults[aid] = fault;
        var woman = Driver(aid, 0);
        var man = Driver(aid, 1);
        woman.SwitchState(AvatarStateType.ModelDownload, false);
        man.SwitchState(AvatarStateType.ModelDownload, false);

        Assert.True(Pump(() => ModelName(woman) is not null && ModelName(man) is not null, 40));
        Assert.Equal(own ? 1 : 3, Lookups(aid));
        Assert.Contains(own ? "\"own\"" : "\"female\"", ModelName(woman));
        Assert.Contains(own ? "\"own\"" : "\"male\"", ModelName(man));
        Assert.Equal(own, mgr.CheckAvatarCanDownLoad(aid));
        Assert.Empty(mgr.curDownloadingStack);
    }

    public override void Dispose()
    {
        EngineObject.DestroyImmediate(mgr.sceneObject);
        mStaticThings.serverhttp = oldHttp;
        AvatarServices.Reset();
        base.Dispose();
    }
}
