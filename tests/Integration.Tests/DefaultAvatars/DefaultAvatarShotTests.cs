using NorvexVR.App;
using NorvexVR.Engine;
using Xunit.Abstractions;

namespace NorvexVR.Tests.DefaultAvatars;

/// <summary>
/// The walk room offline shows the own member as the shipped default avatar of its sex, bound to the
/// full-body rig: in third person, walked towards the camera, the figure stands on the floor with its legs
/// and shoes, shirt and face where a 1.7 m person has them.
/// </summary>
public class DefaultAvatarShotTests(ITestOutputHelper output) : RenderTest(output)
{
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

    [RenderTheory]
    [InlineData(0)]
    [InlineData(1)]
    public void Default_avatar_stands_on_the_floor_with_legs_and_a_face(int sex)
    {
        string path = Path.Combine(Dir, $"sex{sex}.png");
        int code = -1;
        GlThread.Run(() =>
        {
            RenderHost.KeepWindowBetweenHosts = true;
            // V to third person, across the room, then back a little so that the figure faces the camera.
            WalkRoom.ScriptedInput = new ScriptedKeys([(KeyCode.V, 40, 41), (KeyCode.W, 60, 120), (KeyCode.S, 125, 140)]);
            WalkRoom.OwnSex = sex;
            try
            {
                code = Program.Main([WalkRoom.Switch, "--frames", "160", "--screenshot", path, "--width", "640", "--height", "360",
                    "--data-dir", Path.Combine(Dir, $"data-{sex}")]);
            }
            finally
            {
                WalkRoom.ScriptedInput = null;
                WalkRoom.OwnSex = null;
            }
        });
        Assert.Equal(0, code);
        if (Environment.GetEnvironmentVariable("NORVEXVR_TEST_SHOTS") is { Length: > 0 } keep)
        {
            Directory.CreateDirectory(keep);
            File.Copy(path, Path.Combine(keep, $"{nameof(DefaultAvatarShotTests)}-{sex}.png"), true);
        }
        var pic = new Picture(File.ReadAllBytes(path));
        Assert.NotNull(WalkRoom.LastOnScreen);
        var (feet, top) = WalkRoom.LastOnScreen!.Value;
        float h = feet.y - top.y;   // 1.7 m in pixels
        Output.WriteLine($"feet {feet}, head top {top}, {h:0} px");
        Assert.InRange(h, 80f, 360f);
        int x0 = (int)(feet.x - 0.25f * h), x1 = (int)(feet.x + 0.25f * h);
        int Band(Func<(byte R, byte G, byte B), bool> match, float from, float to) =>
            pic.Count(match, x0, (int)(feet.y - to * h), x1, (int)(feet.y - from * h));

        int shins = Band(AvatarColours.Trousers, 0.06f, 0.3f), thighs = Band(AvatarColours.Trousers, 0.3f, 0.55f);
        int below = Band(AvatarColours.Trousers, -0.2f, 0.02f);
        int shirt = Band(AvatarColours.Shirt, 0.55f, 0.85f), face = Band(AvatarColours.Skin, 0.84f, 1.02f);
        int faceLow = Band(AvatarColours.Skin, 0.0f, 0.45f);
        Output.WriteLine($"shins {shins}, thighs {thighs}, below the floor {below}, shirt {shirt}, face {face}, skin low {faceLow}");
        // Legs reach down to the floor and not through it.
        Assert.True(shins > 0.02f * h * h / 10f, "no trousers near the floor: the figure floats or has no legs");
        Assert.True(thighs > 0.02f * h * h / 10f, "no thighs");
        Assert.True(below < 5, "trousers below the floor");
        Assert.True(shirt > 0.04f * h * h / 10f, "no shirt at chest height");
        Assert.True(face > 0.015f * h * h / 10f, "no face at head height");
        // The hands hang at the arms' ends, at the hips, not by the feet.
        Assert.True(faceLow < 0.01f * h * h / 10f, "skin near the floor");
    }
}
