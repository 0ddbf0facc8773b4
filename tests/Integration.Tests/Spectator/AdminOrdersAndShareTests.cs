using System.Net;
using NorvexVR.Engine;
using NorvexVR.Tests.Support;
using NorvexVR.Tools.RoomServer;
using Xunit.Abstractions;

namespace NorvexVR.Tests.Spectator;

/// <summary>
/// Two clients on the loopback room server: the admin puts every spectator camera in its own member's head,
/// switches the other member's photo button off and shares her view, which the other member's share panel shows.
/// </summary>
public class AdminOrdersAndShareTests(ITestOutputHelper output) : RenderTest(output)
{
    const int AnnWidth = 640, AnnHeight = 360;
    const int BobWidth = 960, BobHeight = 540;
    // Bob's spectator panel: 328 × 188 from 8 pixels off the top-right corner, a 4-pixel frame inside
    const int SpecX0 = BobWidth - 8 - 328 + 4, SpecY0 = 8 + 4, SpecW = 320, SpecH = 180;
    // Bob's share panel: 328 × 188, 8 from the right, 56 above the bottom
    const int ShareX0 = BobWidth - 8 - 328 + 4, ShareY0 = BobHeight - 56 - 188 + 4, ShareX1 = BobWidth - 8 - 4, ShareY1 = BobHeight - 56 - 4;

    // Ann in this process, the room's admin (she enters first). Once Bob has shot his first view she gives the
    // orders, puts a pattern before her eyes (red above, green below) and presses Share.
    sealed class Admin : Behaviour
    {
        public string BobStart = "";
        public Func<bool> BobIn = () => false, Ended = () => false;
        public Action StartBob = () => { };
        public float HeadDistance = float.NaN;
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
                    hub!.pcScreenCameraControler!.SetAllMyselfFollowCamera();
                    hub.takePhoeoController!.AdminSetOtherPhotoEnable(false);
                    var view = Camera.main!.transform;
                    foreach (var (y, color) in new[] { (0.175f, Color.red), (-0.175f, Color.green) })
                    {
                        var band = Primitives.Create(PrimitiveType.Cube);
                        band.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(Shader.Find(Shader.Unlit)) { color = color };
                        band.transform.SetParent(view, false);
                        band.transform.localPosition = new Vector3(0f, y, 0.6f);
                        band.transform.localScale = new Vector3(3f, 0.35f, 0.02f);
                    }
                    foreach (var b in FindObjectsOfType<Button>())
                        if (b.name == "Share") b.onClick.Invoke();
                    frame = 0; step++;
                    break;
                case 2 when frame > 30:
                    // her own spectator camera sits in her own head
                    var cam = hub!.pcScreenCameraControler!.RendertextureCamera!.transform.position;
                    HeadDistance = Vector3.Distance(cam, mStaticThings.I!.Maincamera!.position);
                    step++;
                    break;
                case 3 when Ended(): Application.Quit(); step++; break;
            }
        }
    }

    [RenderFact]
    public async Task The_admins_orders_reach_the_other_member_and_her_share_shows_on_its_panel()
    {
        await using var server = new RoomServerHost(new RoomServerOptions { Address = IPAddress.Parse("127.0.0.2") });
        await server.StartAsync();
        using var log = new LogCapture();
        string Shot(string name) => Path.Combine(Dir, name + ".png");
        MemberProgram? bob = null;
        Admin? ann = null;
        int code;
        try
        {
            code = RoomPrograms.RunHere<Admin>(server.Port, "Ann", 5000, AnnWidth, AnnHeight, Path.Combine(Dir, "Ann"),
                line => line == "HotFix_Project: home menu shown", admin =>
                {
                    ann = admin;
                    admin.BobStart = Shot("Bob-start");
                    admin.BobIn = () => log.Texts(LogType.Log).Contains("HotFix_Project: members Ann, Bob");
                    admin.StartBob = () =>
                    {
                        bob = RoomPrograms.StartMember(server.Port, "Bob", 1300, BobWidth, BobHeight, Path.Combine(Dir, "Bob"), "--spectator",
                            "--screenshot-at", "700", Shot("Bob-start"), "--screenshot-at", "1200", Shot("Bob-after"));
                    };
                    admin.Ended = () => bob?.HasExited == true;
                }, "--spectator");
        }
        finally
        {
            bob?.Stop();
        }
        Assert.Equal(0, code);
        Assert.NotNull(bob);
        string bobLog = await bob!.EndedAsync(Output);
        RoomPrograms.KeepShots(nameof(AdminOrdersAndShareTests), Shot, "Bob-start", "Bob-after");
        Assert.Contains(log.Texts(LogType.Log), t => t.StartsWith("HotFix_Project: game share started on panel SharePanel", StringComparison.Ordinal));
        Assert.Contains("HotFix_Project: share of ", bobLog);
        var before = new Picture(File.ReadAllBytes(Shot("Bob-start")));
        var after = new Picture(File.ReadAllBytes(Shot("Bob-after")));

        // Ann's spectator camera is in her head; Bob's looks out of his: Ann, straight ahead of him in his window,
        // stands in the middle of his panel (before, the start mark saw her from the side)
        Output.WriteLine($"Ann's spectator camera is {ann!.HeadDistance:F3} m from her head");
        Assert.InRange(ann.HeadDistance, 0f, 0.05f);
        static bool Shirt((byte R, byte G, byte B) c) => c.R > 100 && c.R > 2 * c.G && c.B < 110;
        static double ShirtX(Picture p, int x0, int y0, int x1, int y1)
        {
            long sum = 0, n = 0;
            for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++)
                    if (Shirt(p[x, y])) (sum, n) = (sum + x, n + 1);
            return n < 10 ? double.NaN : (double)sum / n - x0;
        }
        double windowX = 300 + ShirtX(after, 300, 0, 620, BobHeight / 2), panelBefore = ShirtX(before, SpecX0, SpecY0, SpecX0 + SpecW, SpecY0 + SpecH);
        double panelAfter = ShirtX(after, SpecX0, SpecY0, SpecX0 + SpecW, SpecY0 + SpecH);
        Output.WriteLine($"Ann's shirt: at {windowX:F0} of {BobWidth} in Bob's window; at {panelBefore:F0} before and {panelAfter:F0} after of {SpecW} in his panel");
        Assert.InRange(windowX, BobWidth / 2 - 30, BobWidth / 2 + 30);
        Assert.InRange(panelAfter, SpecW / 2 - 20, SpecW / 2 + 20);
        Assert.False(Math.Abs(panelBefore - SpecW / 2) < 40, "Bob's panel had Ann in its middle before the order");

        // Bob's photo button is greyed; the GIF button beside it is not
        static (double R, double G, double B) Mean(Picture p, int x0, int y0, int x1, int y1)
        {
            double r = 0, g = 0, b = 0;
            int n = 0;
            for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++)
                {
                    var c = p[x, y];
                    (r, g, b, n) = (r + c.R, g + c.G, b + c.B, n + 1);
                }
            return (r / n, g / n, b / n);
        }
        // the room panel at scale 0.9: its centre 153 from the left and 162 from the top; Photo at (-100, -125), GIF at (0, -125)
        static (double, double, double) Button(Picture p, float bx) =>
            Mean(p, (int)(153 + (bx - 44) * 0.9f), (int)(162 + (125 - 12) * 0.9f), (int)(153 + (bx - 30) * 0.9f), (int)(162 + (125 + 12) * 0.9f));
        static double Gap((double R, double G, double B) a, (double R, double G, double B) b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);
        double photoBefore = Gap(Button(before, -100), Button(before, 0)), photoAfter = Gap(Button(after, -100), Button(after, 0));
        Output.WriteLine($"Bob's photo button against the GIF button: {photoBefore:F1} before, {photoAfter:F1} after");
        Assert.True(photoBefore < 8, "the two buttons differed before the order");
        Assert.True(photoAfter > 30, "Bob's photo button is not greyed");

        // Bob's share panel shows Ann's view upright: red above, green below
        int half = (ShareY1 - ShareY0) / 2, area = (ShareX1 - ShareX0) * half;
        int redTop = after.Count(Picture.Red, ShareX0, ShareY0, ShareX1, ShareY0 + half), greenBottom = after.Count(Picture.Green, ShareX0, ShareY0 + half, ShareX1, ShareY1);
        int redBefore = before.Count(Picture.Red, ShareX0, ShareY0, ShareX1, ShareY1);
        Output.WriteLine($"Bob's share panel: red above {redTop}, green below {greenBottom} of {area}; red before {redBefore}");
        Assert.True(redBefore < area / 20, "Bob's share panel showed the pattern before the share");
        Assert.True(redTop > area * 8 / 10 && greenBottom > area * 8 / 10, "Bob's share panel does not show Ann's view upright");
        Assert.True(Picture.Red(after[ShareX0 + 4, ShareY0 + 4]) && Picture.Green(after[ShareX1 - 5, ShareY1 - 5]), "the share panel's corners");
    }
}
