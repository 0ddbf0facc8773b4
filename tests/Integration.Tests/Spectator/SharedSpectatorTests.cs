using System.Net;
using NorvexVR.Engine;
using NorvexVR.Tests.Support;
using NorvexVR.Tools.RoomServer;
using Xunit.Abstractions;

namespace NorvexVR.Tests.Spectator;

/// <summary>Two clients on the loopback room server share the spectator camera's view; the Photo button tells its outcome on the info line.</summary>
public class SharedSpectatorTests(ITestOutputHelper output) : RenderTest(output)
{
    const int ShotWidth = 640, ShotHeight = 360;
    // the spectator panel: 328 × 188 pixels, 8 from the window's top-right corner, with a 4-pixel frame
    const int PanelX0 = ShotWidth - 8 - 328 + 4, PanelX1 = ShotWidth - 8 - 4, PanelY0 = 12, PanelY1 = 8 + 188 - 4;

    /// <summary>The lamp switch's purple.</summary>
    static bool Purple((byte R, byte G, byte B) c) => c.B > 110 && c.R > 70 && c.G < 90 && c.B > 2 * c.G;

    // Ann in this process, the room's admin. Once Bob has shot his first view she chooses a mark of her own,
    // close in front of the lamp switch, and presses her Photo button.
    sealed class Chooser : Behaviour
    {
        public string BobStart = "", AnnPhoto = "";
        public Func<bool> BobIn = () => false, Ended = () => false;
        public Action StartBob = () => { };
        int step, frame;

        protected override void Update()
        {
            frame++;
            var hub = GameManager.instance;
            switch (step)
            {
                case 0 when mStaticThings.AllStaticAvatarsDic.Count == 1 && hub?.pcScreenCameraControler is { } c && IsAlive(c):
                    StartBob(); step++; break;
                case 1 when BobIn() && File.Exists(BobStart):
                    var so = new SceneObject("AnnMark");
                    so.transform.position = new Vector3(-2.9f, 1.2f, 0.45f);
                    var mark = so.AddComponent<PCScreenCameraMark>();
                    mark.near = 0.1f;
                    MessageDispatcher.Post(nameof(VrDispMessageType.CameraScreenSettingEnd), mark, mark, 0f);
                    foreach (var b in FindObjectsOfType<Button>())
                        if (b.name == "Photo") b.onClick.Invoke();
                    frame = 0; step++;
                    break;
                case 2 when frame > 10: ScreenCapture.CaptureScreenshot(AnnPhoto); step++; break;
                case 3 when Ended(): Application.Quit(); step++; break;
            }
        }
    }

    [RenderFact]
    public async Task A_mark_chosen_by_one_client_moves_the_others_spectator_view_and_a_photo_shows_its_outcome()
    {
        await using var server = new RoomServerHost(new RoomServerOptions { Address = IPAddress.Parse("127.0.0.2") });
        await server.StartAsync();
        using var log = new LogCapture();
        string Shot(string name) => Path.Combine(Dir, name + ".png");
        MemberProgram? bob = null;
        int code;
        try
        {
            code = RoomPrograms.RunHere<Chooser>(server.Port, "Ann", 5000, ShotWidth, ShotHeight, Path.Combine(Dir, "Ann"),
                line => line == "HotFix_Project: home menu shown", chooser =>
                {
                    chooser.BobStart = Shot("Bob-start");
                    chooser.AnnPhoto = Shot("Ann-photo");
                    chooser.BobIn = () => log.Texts(LogType.Log).Contains("HotFix_Project: members Ann, Bob");
                    chooser.StartBob = () =>
                    {
                        bob = RoomPrograms.StartMember(server.Port, "Bob", 1300, ShotWidth, ShotHeight, Path.Combine(Dir, "Bob"), "--spectator",
                            "--screenshot-at", "700", Shot("Bob-start"), "--screenshot-at", "1200", Shot("Bob-chosen"));
                    };
                    chooser.Ended = () => bob?.HasExited == true;
                }, "--spectator");
        }
        finally
        {
            bob?.Stop();
        }
        Assert.Equal(0, code);
        Assert.NotNull(bob);
        string bobLog = await bob!.EndedAsync(Output);
        RoomPrograms.KeepShots(nameof(SharedSpectatorTests), Shot, "Bob-start", "Bob-chosen", "Ann-photo");
        var before = new Picture(File.ReadAllBytes(Shot("Bob-start")));
        var after = new Picture(File.ReadAllBytes(Shot("Bob-chosen")));
        int area = (PanelX1 - PanelX0) * (PanelY1 - PanelY0);
        int purpleBefore = before.Count(Purple, PanelX0, PanelY0, PanelX1, PanelY1), purpleAfter = after.Count(Purple, PanelX0, PanelY0, PanelX1, PanelY1);
        Output.WriteLine($"Bob's panel purple: {purpleBefore} before, {purpleAfter} after of {area}");
        // Bob's spectator panel looked over the room from the start mark; now it shows Ann's choice: the switch up close
        Assert.True(purpleBefore < area / 20, "Bob's panel showed the switch up close before the choice");
        Assert.True(purpleAfter > area * 3 / 10, "Bob's panel does not show Ann's chosen view");
        Assert.True(after[(PanelX0 + PanelX1) / 2, (PanelY0 + PanelY1) / 2] is var mid && Purple(mid), "the middle of Bob's panel is not the switch");
        // Ann's photo: accepted, then the built-in drive is not online; the info line at the bottom shows it
        var texts = log.Texts(LogType.Log);
        int taken = texts.FindIndex(t => t.Contains("Photo taken; uploading")), offline = texts.FindIndex(t => t.Contains("The cloud drive is not online"));
        Assert.True(taken >= 0 && offline > taken, "the photo's outcome was not shown in order");
        var ann = new Picture(File.ReadAllBytes(Shot("Ann-photo")));
        int dark = ann.Count(c => c.R < 90 && c.G < 90 && c.B < 90, 200, ShotHeight - 36, 440, ShotHeight - 12);
        int white = ann.Count(c => c.R > 220 && c.G > 220 && c.B > 220, 200, ShotHeight - 36, 440, ShotHeight - 12);
        Output.WriteLine($"Ann's info line: {dark} dark, {white} white");
        Assert.True(dark > 3000 && white > 100, "Ann's info line is not shown");
    }

}
