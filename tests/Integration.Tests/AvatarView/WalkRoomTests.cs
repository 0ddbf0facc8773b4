using NorvexVR.App;
using NorvexVR.Engine;
using Xunit.Abstractions;

namespace NorvexVR.Tests.AvatarView;

/// <summary>The desktop program in its walk room with the shipped default model, driven by a scripted keyboard: V to third person, then walking.</summary>
public class WalkRoomTests(ITestOutputHelper output) : RenderTest(output)
{
    /// <summary>Keys held per frame: each key from its first frame up to (not including) its last.</summary>
    sealed class ScriptedKeys((KeyCode Key, int From, int To)[] script) : IInputSource
    {
        int frame;

        public void Read(InputFrame f)
        {
            frame++;
            foreach (var (key, from, to) in script)
                if (frame >= from && frame < to) f.keys.Add(key);
            f.mousePosition = new Vector2(640f, 360f);
        }
    }

    (Picture Pic, Vector3 Body, PersionViewModeState Mode) Run(string name, params (KeyCode Key, int From, int To)[] walks)
    {
        var path = Path.Combine(Dir, name + ".png");
        int code = -1;
        GlThread.Run(() =>
        {
            RenderHost.KeepWindowBetweenHosts = true;
            WalkRoom.ScriptedInput = new ScriptedKeys([(KeyCode.V, 40, 41), .. walks]);
            try
            {
                code = Program.Main([WalkRoom.Switch, "--frames", "160", "--screenshot", path, "--width", "640", "--height", "360",
                    "--data-dir", Path.Combine(Dir, "data-" + name)]);
            }
            finally { WalkRoom.ScriptedInput = null; }
        });
        Assert.Equal(0, code);
        if (Environment.GetEnvironmentVariable("NORVEXVR_TEST_SHOTS") is { Length: > 0 } keep)
        {
            Directory.CreateDirectory(keep);
            File.Copy(path, Path.Combine(keep, $"{nameof(WalkRoomTests)}-{name}.png"), true);
        }
        Assert.NotNull(WalkRoom.LastRun);
        (Vector3 body, PersionViewModeState mode) = WalkRoom.LastRun!.Value;
        return (new Picture(File.ReadAllBytes(path)), body, mode);
    }

    // The shipped default model's skin, shirt and trousers; the walk room puts a green visor over its eyes.
    static bool Figure((byte R, byte G, byte B) c) => DefaultAvatars.AvatarColours.Figure(c);

    static bool Visor((byte R, byte G, byte B) c) => DefaultAvatars.AvatarColours.Visor(c);

    [RenderFact]
    public void V_switches_to_third_person_and_W_walks_with_the_camera_behind_the_avatar()
    {
        var (pic, body, mode) = Run("forward", (KeyCode.W, 60, 120));
        Assert.Equal(PersionViewModeState.ThirdPersion, mode);
        // The rig starts at z = -3 facing +z; a second of walking takes it well forward.
        Assert.True(body.z > -2f, "the body did not walk forward: " + body);
        int figure = pic.Count(Figure, 200, 60, 440, 360);
        int visor = pic.Count(Visor);
        Output.WriteLine($"figure pixels {figure}, visor pixels {visor}");
        Assert.True(figure > 1500, "the own avatar is not in the middle of the picture");
        // From behind the face (the green visor) is hidden.
        Assert.True(visor < 10, "the avatar shows its face: the camera is not behind it");
        // The figure stands in the middle.
        double x = pic.MeanX(Figure);
        Assert.InRange(x, 260, 380);
    }

    [RenderFact]
    public void Walking_back_turns_the_avatar_to_face_the_camera()
    {
        // Forward across the room, then a short way back towards the camera.
        var (pic, body, mode) = Run("backward", (KeyCode.W, 60, 120), (KeyCode.S, 125, 140));
        Assert.Equal(PersionViewModeState.ThirdPersion, mode);
        Assert.True(body.z > -2f, "the body did not walk: " + body);
        Assert.True(pic.Count(Figure) > 800, "the own avatar is missing");
        Assert.True(pic.Count(Visor) > 20, "the avatar walking towards the camera should show its face");
    }
}
