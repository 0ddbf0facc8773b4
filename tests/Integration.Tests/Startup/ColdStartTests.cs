using NorvexVR.App;
using NorvexVR.Engine;
using NorvexVR.Tests.Core;
using NorvexVR.Tests.Rendering;
using Xunit.Abstractions;

namespace NorvexVR.Tests.Startup;

/// <summary>The program on its shipped configuration, with no server: the built-in scripts show the home menu over the main scene.</summary>
public class ColdStartTests(ITestOutputHelper output) : RenderTest(output)
{
    [RenderFact]
    public void Shipped_configuration_shows_the_home_menu_with_the_built_in_scripts_running()
    {
        var path = Path.Combine(Dir, "room.png");
        int code = -1;
        using var log = new LogCapture();
        GlThread.Run(() => RenderHost.KeepWindowBetweenHosts = true);
        GlThread.Run(() => code = Program.Main(["--frames", "120", "--screenshot", path, "--width", "400", "--height", "300", "--data-dir", Path.Combine(Dir, "data")]));
        Assert.Equal(0, code);
        var texts = log.Texts(LogType.Log);
        Assert.Contains("HotFix_Project.DllMain.Main ran", texts);
        Assert.Contains("HotFix_Project: guest logged in", texts);
        Assert.Contains("HotFix_Project: home menu shown", texts);
        var pic = new Picture(File.ReadAllBytes(path));
        // sky above the walls, the menu's blue panel in the middle, the warm floor below
        Assert.True(pic.Count(c => c.B > 150 && c.B > c.R + 40, 0, 0, 400, 30) > 2000, "no sky above the room");
        Assert.True(pic.Count(c => c.B > 50 && c.B < 110 && c.B > c.R + 25 && c.G < 70, 100, 125, 300, 200) > 8000, "the home menu is missing");
        Assert.True(pic.Count(c => c.R > 140 && c.R > c.B + 12, 0, 200, 400, 260) > 4000, "the floor is missing");
    }
}
