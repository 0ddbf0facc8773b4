/*
 * Takes one member all the way from the join message to pixels on screen: the manager makes a
 * driver, a pose brings up the figure, and one picture is taken before and one after the avatar is
 * destroyed. The scene is black apart from the figure, so counting lit pixels tells whether it is
 * drawn. Where no rendering is possible the test returns without checking anything.
 */
using NorvexVR.Client.Avatars;
using NorvexVR.Client.Room;
using NorvexVR.Engine;
using Xunit.Abstractions;

namespace NorvexVR.Tests.AvatarDrivers;

/// <summary>A room member drawn as the placeholder figure in a real window, and gone once released.</summary>
public class PlaceholderFigureRenderingTests(ITestOutputHelper output) : RenderTest(output)
{
    /// <summary>
    /// The bytes are added as ints, so the sum cannot wrap. A grey of (20, 20, 20) gives 60 and
    /// still counts as dark.
    /// </summary>
    static bool Lit((byte R, byte G, byte B) c) => c.R + c.G + c.B > 60;

    [Fact]
    public void A_member_in_front_of_the_user_is_drawn_and_vanishes_when_released()
    {
        if (!CanRender()) return;
        try
        {
            WithHost(host =>
            {
                var things = new SceneObject("mStaticThings").AddComponent<mStaticThings>();
                things.mAvatarID = "me";
                things.MainVRROOT = new SceneObject("VRROOT").transform;
                AddCamera(new Vector3(0f, 1f, -1f), new Vector3(0f, 0.9f, 3f), Color.black);
                new SceneObject("Light").AddComponent<Light>().type = LightType.Directional;
                AvatarManager manager = new SceneObject("AvatarManager").AddComponent<AvatarManager>();
                host.RunFrame();
                MessageDispatcher.Post(nameof(VrDispMessageType.InitWsAvatar), true, new WsAvatarFrame
                {
                    id = "a", aid = "model-a", ae = true, wp = new Vector3(0f, 0f, 3f), wr = Quaternion.identity, ws = Vector3.one,
                });
                // The frame limits here and below make a missing driver or model fail the test
                // instead of hanging it.
                for (int i = 0; i < 60 && manager.GetAvatarDriver("a") is null; i++)
                    host.RunFrame();
                manager.RecieveWsAvatar(new WsAvatarFrameJian { id = "a", wp = new Vector3(0f, 0f, 3f), wr = Quaternion.identity, ws = Vector3.one });
                CustomAvatarDriver driver = manager.GetAvatarDriver("a")!;
                for (int i = 0; i < 120 && driver.GetCurrentStateType() != AvatarStateType.ModelShow; i++)
                    host.RunFrame();
                Assert.Equal(AvatarStateType.ModelShow, driver.GetCurrentStateType());

                Picture shown = Shot(host, 2, "shown");
                // Camera and member share x = 0, so the figure falls in the middle 80 columns. The
                // 60 columns at the left edge must stay dark, which rules out a lit background.
                int figure = shown.Count(Lit, Width / 2 - 40, 0, Width / 2 + 40, Height);
                int sides = shown.Count(Lit, 0, 0, 60, Height);
                Output.WriteLine($"figure pixels {figure}, side pixels {sides}");
                Assert.True(figure > 500, "the figure is not drawn");
                Assert.Equal(0, sides);

                manager.DestroyAvatar("a", true);
                Picture gone = Shot(host, 4, "gone");
                Assert.Equal(0, gone.Count(Lit));
            });
        }
        finally
        {
            // These statics outlive the test and are reset even when a check fails.
            RoomServices.Avatars = new RoomAvatars();
            AvatarManager.instance = null;
            mStaticThings.instance = null;
            AvatarServices.Reset();
        }
    }
}
