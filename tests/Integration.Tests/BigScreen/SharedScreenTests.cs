using System.Net;
using NorvexVR.Engine;
using NorvexVR.Tests.Support;
using NorvexVR.Tools.RoomServer;
using Xunit.Abstractions;

namespace NorvexVR.Tests.BigScreen;

/// <summary>Clients on the loopback room server share one big screen: its picture, placement and mode.</summary>
public class SharedScreenTests(ITestOutputHelper output) : RenderTest(output)
{
    const int ShotWidth = 640, ShotHeight = 360;

    static bool Green((byte R, byte G, byte B) c) => c.G > 110 && c.R < 70 && c.B < 70;

    MemberProgram StartClient(int port, string name, int frames, params string[] extra) =>
        RoomPrograms.StartMember(port, name, frames, ShotWidth, ShotHeight, Path.Combine(Dir, name), extra);

    // Ann in this process, the room's admin (the first to arrive). Her script shares the picture once Bob is in
    // and turns the screen to face him across the room; after each of Bob's shots it changes the screen again:
    // half the size and bent; web mode; back to the picture and moved to the far wall's left for Carl.
    sealed class Presenter : Behaviour
    {
        public string PictureUrl = "", AnnShot = "";
        public string[] BobShots = [];
        public Func<bool> BobIn = () => false, Ended = () => false;
        public Action StartBob = () => { }, StartCarl = () => { };
        public bool SawPicture;
        int step, frame;

        static BigScreenController Screen => GameManager.Instance!.bigScreenController!;

        protected override void Update()
        {
            frame++;
            switch (step)
            {
                case 0 when RoomFlowIn(): StartBob(); frame = 0; step++; break;
                case 1 when BobIn() && frame > 30:
                    QuenbySDK.QBKodFile.LoadBigScreenMediaFileAndSync(new WsMediaFile { url = PictureUrl, name = "shared.png" }, 0f);
                    frame = 0; step++;
                    break;
                case 2 when Screen.bigscreentexture is { } t:
                    SawPicture = t.GetPixel(t.width / 2, t.height / 2).g > 0.8f;
                    Screen.SetBigscreenRotate(180f);
                    Screen.SetBigscreenPosZ(-9.4f);
                    frame = 0; step++;
                    break;
                case 3 when frame > 60: ScreenCapture.CaptureScreenshot(AnnShot); frame = 0; step++; break;
                case 4 when File.Exists(BobShots[0]): Screen.SetBigscreenScale(-0.5f); Screen.SetBigscreenBend(60); step++; break;
                case 5 when File.Exists(BobShots[1]): Screen.SendChangeScreenMode(1); step++; break;
                case 6 when File.Exists(BobShots[2]):
                    Screen.SendChangeScreenMode(0);
                    Screen.SetBigscreenRotate(180f);
                    Screen.SetBigscreenPosZ(9.4f);
                    Screen.SetBigscreenPosX(-2.5f);
                    frame = 0; step++;
                    break;
                // Bob stays in the room until Carl has shot his view, so Carl takes the spot beside Ann, facing the far wall.
                case 7 when frame > 30: StartCarl(); step++; break;
                case 8 when Ended(): Application.Quit(); step++; break;
            }
        }

        static bool RoomFlowIn() => mStaticThings.AllStaticAvatarsDic.Count == 1 && GameManager.Instance?.bigScreenController is { } s && IsAlive(s);
    }

    [RenderFact]
    public async Task A_picture_shared_by_one_client_shows_for_the_others_and_the_screen_follows_its_admin()
    {
        var pictures = new PictureServer();
        await pictures.InitializeAsync();
        await using var server = new RoomServerHost(new RoomServerOptions { Address = IPAddress.Parse("127.0.0.2") });
        await server.StartAsync();
        using var log = new LogCapture();
        string Shot(string name) => Path.Combine(Dir, name + ".png");
        string url = pictures.NewPicture(320, 180, "00dc00");
        string[] bobShots = [Shot("Bob-shared"), Shot("Bob-smaller"), Shot("Bob-web")];
        MemberProgram? bob = null, carl = null;
        Presenter? presenter = null;
        int code;
        try
        {
            code = RoomPrograms.RunHere<Presenter>(server.Port, "Ann", 6000, ShotWidth, ShotHeight, Path.Combine(Dir, "Ann"),
                line => line == "HotFix_Project: home menu shown", p =>
                {
                    presenter = p;
                    presenter.PictureUrl = url;
                    presenter.AnnShot = Shot("Ann-shared");
                    presenter.BobShots = bobShots;
                    presenter.BobIn = () => log.Texts(LogType.Log).Contains("HotFix_Project: members Ann, Bob");
                    presenter.StartBob = () =>
                    {
                        bob = StartClient(server.Port, "Bob", 2600, "--screenshot-at", "800", bobShots[0], "--screenshot-at", "1100", bobShots[1],
                            "--screenshot-at", "1400", bobShots[2]);
                    };
                    presenter.StartCarl = () =>
                    {
                        carl = StartClient(server.Port, "Carl", 700, "--screenshot-at", "600", Shot("Carl-joined"));
                    };
                    presenter.Ended = () => bob?.HasExited == true && carl?.HasExited == true;
                });
        }
        finally
        {
            bob?.Stop();
            carl?.Stop();
            await pictures.DisposeAsync();
        }
        Assert.Equal(0, code);
        Assert.NotNull(bob);
        Assert.NotNull(carl);
        string bobLog = await bob!.EndedAsync(Output), carlLog = await carl!.EndedAsync(Output);
        RoomPrograms.KeepShots(nameof(SharedScreenTests), Shot, "Ann-shared", "Bob-shared", "Bob-smaller", "Bob-web", "Carl-joined");

        // one request per client
        Assert.Equal(3, pictures.HitsOf(new Uri(url).AbsolutePath));
        Assert.True(presenter!.SawPicture, "Ann's screen does not hold the green picture");
        Assert.Contains("HotFix_Project: big screen file shared.png", bobLog);
        Assert.Contains(BigScreenShareMarker, carlLog);
        Assert.Contains("HotFix_Project: members Carl, Ann, Bob", carlLog);

        int Green(string name, int x0 = 0, int x1 = ShotWidth) => new Picture(File.ReadAllBytes(Shot(name))).Count(SharedScreenTests.Green, x0, 0, x1, ShotHeight * 3 / 4);
        int annMirror = Green("Ann-shared"), bobShared = Green("Bob-shared"), bobSmaller = Green("Bob-smaller"), bobWeb = Green("Bob-web");
        var carlBlobs = GreenColumns(new Picture(File.ReadAllBytes(Shot("Carl-joined"))));
        Output.WriteLine($"green: Ann's mirror {annMirror}; Bob shared {bobShared}, smaller {bobSmaller}, web {bobWeb}; Carl's columns {string.Join(", ", carlBlobs)}");
        // Ann's screen turned to face Bob; she sees the picture on the mirror of the far wall
        Assert.True(annMirror > 300, $"Ann sees no picture on the mirror ({annMirror})");
        // Bob sees the screen turned towards him with the picture, then at half the size, then in web mode
        Assert.True(bobShared > 3000, $"Bob sees no picture on the screen ({bobShared})");
        Assert.InRange(bobSmaller, 200, bobShared * 6 / 10);
        Assert.True(bobWeb < 100, $"Bob's screen still shows the picture in web mode ({bobWeb})");
        // Carl, arriving last, finds the picture and the screen where Ann left it: half its start size (at its start
        // it is 2.4 times as wide as the mirror beside it on the far wall) and moved left, away from the mirror
        Assert.True(carlBlobs.Count >= 2, "Carl does not see both the screen and the mirror");
        var (screen, mirror) = (carlBlobs[0], carlBlobs[^1]);
        Assert.InRange(screen.Width / (double)mirror.Width, 0.8, 1.8);
        Assert.True((mirror.Centre - screen.Centre) / (double)mirror.Width > 3, "the screen is not at the far wall's left");
    }

    // Runs of columns holding green in the upper part of the view, left to right.
    static List<(int Left, int Width, double Centre)> GreenColumns(Picture pic)
    {
        var runs = new List<(int, int, double)>();
        int start = -1;
        for (int x = 0; x <= pic.Width; x++)
        {
            bool green = x < pic.Width && pic.Count(Green, x, 0, x + 1, pic.Height * 3 / 4) >= 3;
            if (green && start < 0) start = x;
            else if (!green && start >= 0)
            {
                if (x - start >= 4) runs.Add((start, x - start, (start + x - 1) / 2.0));
                start = -1;
            }
        }
        return runs;
    }

    const string BigScreenShareMarker = "HotFix_Project: big screen placed as the room left it";
}
