/*
 * Runs the program in this process and lets a scripted User enter the standalone room, press the
 * GIF button, note the info line and return home before quitting. User is created when the home
 * menu's log line appears and moves on by polling for buttons and further log lines, which
 * LogCapture collects. After the run the test takes the file's path from the log and compares it
 * with the noted text, then checks the GIF's frames and the screenshot.
 */
using System.Text;
using NorvexVR.App;
using NorvexVR.Client.Interaction;
using NorvexVR.Engine;
using NorvexVR.Tests.Rendering;
using Xunit.Abstractions;

namespace NorvexVR.Tests.SystemScripts;

/// <summary>The program on its shipped configuration: into the standalone room, the panel's GIF button, a file.</summary>
public class GifButtonTests(ITestOutputHelper output) : RenderTest(output)
{
    const string HomeShown = "HotFix_Project: home menu shown";
    const string InRoom = "HotFix_Project: in the room standalone";
    const string Saved = "InfoLog info GIF saved: ";
    const string AtHome = "HotFix_Project: at the home menu";

    // Stands in for the user: enters the room, presses GIF, reads the info line once the file is saved, quits.
    sealed class User : Behaviour
    {
        public string Shot = "";
        /// <summary>
        /// This and SavedSeen answer false until the test sets them, which holds the script at the
        /// steps that ask them.
        /// </summary>
        public Func<string, bool> Seen = _ => false;
        public Func<bool> SavedSeen = () => false;
        public string? InfoText;
        int step, wait;

        /// <summary>
        /// Inactive buttons are passed over, and null means not there yet, so the step that asked
        /// tries again on the next Update.
        /// </summary>
        static Button? Find(string name) =>
            FindObjectsOfType<Button>().FirstOrDefault(b => b.name == name && b.sceneObject.activeInHierarchy);

        protected override void Update()
        {
            // While a step's condition fails, wait just runs further below zero, so the condition
            // is tested on each Update without delay.
            if (wait-- > 0) return;
            switch (step)
            {
                case 0 when Find("Room0") is { } room: room.onClick.Invoke(); Next(0); break;
                case 1 when Seen(InRoom): Next(30); break;
                case 2 when Find("Gif") is { } gif: gif.onClick.Invoke(); Next(0); break;
                case 3 when SavedSeen():
                    // Destroyed, missing and disabled texts are left out. The rest are joined with
                    // "|", so the test's exact comparison also fails when a second info text is
                    // active.
                    InfoText = string.Join("|", GameManager.instance!.infoController!.infotxts.Where(t => IsAlive(t) && t!.isActiveAndEnabled).Select(t => t!.text));
                    ScreenCapture.CaptureScreenshot(Shot);
                    Next(5);
                    break;
                // back to the home menu before quitting, as a user would
                case 4 when Find("Leave") is { } leave: leave.onClick.Invoke(); Next(0); break;
                case 5 when Seen(AtHome): Next(10); break;
                case 6: Application.Quit(); Next(1000); break;
            }
        }

        void Next(int frames)
        {
            step++;
            wait = frames;
        }
    }

    [RenderFact]
    public void The_panels_GIF_button_saves_a_file_and_shows_its_path_on_the_info_line()
    {
        string data = Path.Combine(Dir, "data"), shot = Path.Combine(Dir, "saved.png");
        using var log = new LogCapture();
        // Compares whole lines, while the saved notice below is matched by its prefix because the
        // path after it differs from run to run.
        bool Seen(string line) => log.Texts(LogType.Log).Contains(line);
        User? user = null;
        void Start(string condition, string stackTrace, LogType type)
        {
            if (condition != HomeShown) return;
            MainThread.Post(() =>
            {
                var so = new SceneObject("TestUser");
                EngineObject.KeepAcrossSceneLoads(so);
                user = so.AddComponent<User>();
                user.Shot = shot;
                user.Seen = Seen;
                user.SavedSeen = () => log.Texts(LogType.Log).Any(t => t.StartsWith(Saved, StringComparison.Ordinal));
            });
        }
        Application.logMessageReceivedThreaded += Start;
        int code = -1;
        try
        {
            GlThread.Run(() => RenderHost.KeepWindowBetweenHosts = true);
            // 6000 is far above the fixed waits in the script (30 + 5 + 10), which leaves the
            // remaining frames for the polled steps, recording and saving among them.
            GlThread.Run(() => code = Program.Main(["--frames", "6000", "--width", "640", "--height", "400", "--language", "en", "--data-dir", data]));
        }
        finally
        {
            Application.logMessageReceivedThreaded -= Start;
            // the run's standalone room (members, records) is the process's: the next in-process run starts empty
            StandaloneSender.Reset();
        }
        Assert.Equal(0, code);
        Assert.Empty(log.Texts(LogType.Exception));
        string line = log.Texts(LogType.Log).First(t => t.StartsWith(Saved, StringComparison.Ordinal));
        // What follows the prefix is the path itself, so the log's wording and the constant have
        // to change together.
        string path = line[Saved.Length..];
        Output.WriteLine(line);
        // the info line on screen shows the path
        Assert.Equal("GIF saved: " + path, user!.InfoText);
        Assert.True(File.Exists(path), path + " was not written");
        Assert.StartsWith(Path.GetFullPath(data), path, StringComparison.Ordinal);
        Assert.Matches(@"GifCapture-\d{18}\.gif$", path);
        // The bytes are cloned during the enumeration so that a buffer reused by the reader cannot
        // leave the list with the same pixels twenty times. Asking for RGBA gives four bytes a
        // pixel, on which the split into chunks of four below relies.
        var frames = StbImageSharp.ImageResult.AnimatedGifFramesFromStream(File.OpenRead(path), StbImageSharp.ColorComponents.RedGreenBlueAlpha)
            .Select(f => (byte[])f.Data.Clone()).ToList();
        Assert.Equal(20, frames.Count);
        // the frames show the room (not blank): many colours in the first one
        Assert.True(frames[0].Chunk(4).Select(p => (p[0] / 32, p[1] / 32, p[2] / 32)).Distinct().Count() > 4, "the first frame is nearly blank");
        // A second opinion from an outside decoder, which also reports the loop setting; it is
        // skipped where the tool is not installed.
        if (ToolPrograms.Has("gifsicle"))
        {
            string info = Encoding.UTF8.GetString(ToolPrograms.Run("gifsicle", "--info", path));
            Assert.Contains("20 images", info);
            Assert.Contains("loop forever", info);
        }
        // the green line at the bottom of the window
        var pic = new Picture(File.ReadAllBytes(shot));
        // Counts the near-white letters, not the line's background, in the lowest 40 of the 400
        // rows.
        Assert.True(pic.Count(c => c.R > 220 && c.G > 220 && c.B > 220, 0, 400 - 40, 640, 400) > 100, "no info line text at the bottom");
    }
}
