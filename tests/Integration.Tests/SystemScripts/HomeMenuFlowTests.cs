using NorvexVR.App;
using NorvexVR.Engine;
using NorvexVR.Tests.Rendering;
using Xunit.Abstractions;

namespace NorvexVR.Tests.SystemScripts;

/// <summary>The program on its shipped configuration: home menu, into the standalone room, back out, quit.</summary>
public class HomeMenuFlowTests(ITestOutputHelper output) : RenderTest(output)
{
    const string HomeShown = "HotFix_Project: home menu shown";
    const string InRoom = "HotFix_Project: in the room standalone";
    const string AtHome = "HotFix_Project: at the home menu";

    // Panel blue of the menus.
    static bool PanelBlue((byte R, byte G, byte B) c) => c.B > 50 && c.B < 110 && c.B > c.R + 25 && c.G < 70;

    // Stands in for the user: shoots the home menu, clicks the room row, shoots the room, clicks leave, shoots, quits.
    sealed class User : Behaviour
    {
        public string Dir = "";
        public Func<string, bool> Seen = _ => false;
        int step, wait;

        static Button? Find(string name) =>
            EngineObject.FindObjectsOfType<Button>().FirstOrDefault(b => b.name == name && b.sceneObject.activeInHierarchy);

        protected override void Update()
        {
            if (wait-- > 0) return;
            switch (step)
            {
                case 0 when Find("Room0") is not null: ScreenCapture.CaptureScreenshot(Path.Combine(Dir, "home.png")); Next(5); break;
                case 1: Find("Room0")!.onClick.Invoke(); Next(0); break;
                case 2 when Seen(InRoom): Next(40); break;
                case 3: ScreenCapture.CaptureScreenshot(Path.Combine(Dir, "room.png")); Next(5); break;
                case 4 when Find("Leave") is { } leave: leave.onClick.Invoke(); Next(0); break;
                case 5 when Seen(AtHome): Next(10); break;
                case 6: ScreenCapture.CaptureScreenshot(Path.Combine(Dir, "back.png")); Next(5); break;
                case 7: Application.Quit(); Next(1000); break;
            }
        }

        void Next(int frames)
        {
            step++;
            wait = frames;
        }
    }

    [RenderFact]
    public void Home_menu_enters_the_standalone_room_leaves_and_quits()
    {
        string data = Path.Combine(Dir, "data");
        using var log = new LogCapture();
        bool Seen(string line) => log.Texts(LogType.Log).Contains(line);
        void Start(string condition, string stackTrace, LogType type)
        {
            if (condition != HomeShown) return;
            MainThread.Post(() =>
            {
                var user = new SceneObject("TestUser");
                EngineObject.KeepAcrossSceneLoads(user);
                var u = user.AddComponent<User>();
                u.Dir = Dir;
                u.Seen = Seen;
            });
        }
        Application.logMessageReceivedThreaded += Start;
        int code = -1;
        try
        {
            GlThread.Run(() => RenderHost.KeepWindowBetweenHosts = true);
            GlThread.Run(() => code = Program.Main(["--frames", "1500", "--width", "640", "--height", "400", "--data-dir", data]));
        }
        finally { Application.logMessageReceivedThreaded -= Start; }
        Assert.Equal(0, code);
        var texts = log.Texts(LogType.Log);
        Assert.Contains(HomeShown, texts);
        Assert.Contains(InRoom, texts);
        Assert.Contains(AtHome, texts);
        Assert.Empty(log.Texts(LogType.Exception));

        // home: the menu's panel fills the middle, the room row is a pale band across it
        var home = new Picture(File.ReadAllBytes(Path.Combine(Dir, "home.png")));
        Assert.True(home.Count(PanelBlue, 230, 80, 440, 280) > 20000, "no home menu in the middle");
        Assert.True(home.Count(c => c.B > 230 && c.R > 200 && c.R < 235, 150, 140, 490, 160) > 3000, "no room row");
        // in the room: the menu is gone from the middle, the room panel sits top left
        var room = new Picture(File.ReadAllBytes(Path.Combine(Dir, "room.png")));
        Assert.True(room.Count(PanelBlue, 230, 80, 440, 280) < 500, "the home menu stayed in the room");
        Assert.True(room.Count(PanelBlue, 0, 0, 150, 150) > 8000, "no room panel at the top left");
        // back: the home menu again
        var back = new Picture(File.ReadAllBytes(Path.Combine(Dir, "back.png")));
        Assert.True(back.Count(PanelBlue, 230, 80, 440, 280) > 20000, "the home menu did not come back");

        // quitting closed the log: the file holds the lines up to the return home
        string file = Directory.GetFiles(data, "LocalLogFile.txt", SearchOption.AllDirectories).Single();
        string text = File.ReadAllText(file);
        Assert.Contains(InRoom, text);
        Assert.Contains(AtHome, text);
    }
}
