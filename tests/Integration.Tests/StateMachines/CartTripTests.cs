using System.Net;
using NorvexVR.Engine;
using NorvexVR.Tests.Rendering;
using NorvexVR.Tools.RoomServer;
using Xunit.Abstractions;

namespace NorvexVR.Tests.StateMachines;

/// <summary>
/// The main scene's cart: a click in one member's program drives it along its path; the other member's program,
/// a second process in the same loopback room, follows the trip through its own copy of the machine.
/// </summary>
public class CartTripTests(ITestOutputHelper output) : RenderTest(output)
{
    const int ShotWidth = 480, ShotHeight = 300;
    static readonly Vector3 West = new(-2.2f, 0.2f, -0.4f), East = new(2.2f, 0.2f, -0.4f);

    // The cart's amber under the room's light.
    static bool Amber((byte R, byte G, byte B) c) => c.R > 120 && c.G > 0.5f * c.R && c.G < 0.88f * c.R && c.B < 0.35f * c.R;

    // Ann's side: once both are in the room, clicks the cart (what the mouse selector posts), waits for the trip to
    // end on her side and for Bob's program to end, then quits.
    sealed class Driver : Behaviour
    {
        public Func<bool> BothIn = () => false, BobEnded = () => false;
        public Vector3? Arrived;
        public string? StateAtEnd;
        int step, wait = 30;

        protected override void Update()
        {
            if (wait-- > 0) return;
            var machine = EngineObject.FindObjectsOfType<StateMachine>().FirstOrDefault(m => m.sceneObject.name == "Cart");
            switch (step)
            {
                case 0 when BothIn() && machine is not null:
                    MessageDispatcher.Post(VRPointObjEventType.VRPointClick.ToString(), null, machine.sceneObject);
                    step++;
                    break;
                case 1 when machine?.ActiveStateName == "East":
                    Arrived = machine.sceneObject.transform.position;
                    step++;
                    break;
                case 2 when BobEnded():
                    StateAtEnd = machine?.ActiveStateName;
                    Application.Quit();
                    step++;
                    break;
            }
        }
    }

    [RenderFact]
    public async Task A_click_drives_the_cart_and_the_other_member_sees_it_start_travel_and_stop_where_it_was_left()
    {
        await using var server = new RoomServerHost(new RoomServerOptions { Address = IPAddress.Parse("127.0.0.2") });
        await server.StartAsync();
        using var log = new LogCapture();
        string bobShot = Path.Combine(Dir, "Bob.png");
        MemberProgram? bob = null;
        Driver? driver = null;
        int code;
        try
        {
            code = RoomPrograms.RunHere<Driver>(server.Port, "Ann", 6000, ShotWidth, ShotHeight, Path.Combine(Dir, "Ann"),
                line => line.StartsWith("HotFix_Project: in the room", StringComparison.Ordinal), d =>
                {
                    bob = RoomPrograms.StartMember(server.Port, "Bob", 1500, ShotWidth, ShotHeight, Path.Combine(Dir, "Bob"), "--screenshot", bobShot);
                    driver = d;
                    d.BothIn = () => log.Texts(LogType.Log).Contains("HotFix_Project: members Ann, Bob");
                    d.BobEnded = () => bob.HasExited;
                });
        }
        finally
        {
            bob?.Stop();
        }
        Assert.Equal(0, code);
        Assert.NotNull(bob);
        string bobLog = await bob!.EndedAsync(Output);

        // Ann's cart went the whole way and her machine came to rest at the east end
        Assert.NotNull(driver);
        Assert.Equal(East, driver!.Arrived);
        Assert.Equal("East", driver.StateAtEnd);
        // Bob's machine heard the start, the updates and the end, in that order
        string[] cart = bobLog.Split('\n').Select(l => l.Trim()).Where(l => l.Contains("Cart: ", StringComparison.Ordinal)).ToArray();
        Assert.Equal(["Cart: a member started it", "Cart: following", "Cart: stopped"], cart.Select(l => l[l.IndexOf("Cart: ", StringComparison.Ordinal)..]));

        if (Environment.GetEnvironmentVariable("NORVEXVR_TEST_SHOTS") is { Length: > 0 } keep)
            File.Copy(bobShot, Path.Combine(Directory.CreateDirectory(keep).FullName, "cart-Bob.png"), true);
        // Bob faces Ann across the room: the east end is on his left, where the cart started on his right
        var pic = new Picture(File.ReadAllBytes(bobShot));
        int left = pic.Count(Amber, 0, 0, ShotWidth / 2, ShotHeight), right = pic.Count(Amber, ShotWidth / 2, 0, ShotWidth, ShotHeight);
        Output.WriteLine($"amber pixels: left {left}, right {right}");
        Assert.True(left > 150, $"Bob does not see the cart at the east end ({left} pixels)");
        Assert.True(right < 20, $"Bob still sees a cart at the west end ({right} pixels)");
    }
}
