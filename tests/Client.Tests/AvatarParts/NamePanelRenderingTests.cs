/*
 * Draws one member through a real host and judges the name panel by counting pixels. The scene is
 * put together by hand: a PartsBody is installed as the shared body service, a half-body model is
 * bound, and one pose frame places the head. Once the panel has settled, its centre is projected
 * to the screen and white and dark pixels are counted in a box around it. The same box is counted
 * again after the name switch is turned off. The service and the mStaticThings instance are
 * static, so both are cleared at the end.
 */
using NorvexVR.Client.Avatars;
using NorvexVR.Engine;
using Xunit.Abstractions;

namespace NorvexVR.Tests.AvatarParts;

/// <summary>A member's name panel drawn in a real window: its name shows over the head and goes with the switch.</summary>
public sealed class NamePanelRenderingTests(ITestOutputHelper output) : RenderTest(output)
{
    static readonly Color Background = new(0.1f, 0.3f, 0.1f, 1f);

    /// <summary>
    /// Every channel has to be dark. The background's green of 0.3 is about 76 of 255, above the
    /// limit of 60, so bare background is not counted as plate.
    /// </summary>
    static bool Plate((byte R, byte G, byte B) c) => c.R < 60 && c.G < 60 && c.B < 70;

    // The member faces away from the camera, or towards it: the panel reads either way.
    [RenderTheory]
    [InlineData(0f)]
    [InlineData(180f)]
    public void The_name_shows_on_the_panel_over_the_members_head(float yaw)
    {
        try
        {
            WithHost(host =>
            {
                var things = new SceneObject("mStaticThings").AddComponent<mStaticThings>();
                things.mAvatarID = "me";
                var bodies = new PartsBody();
                // Attaching adds the component that calls the parts' late ticks; without it they
                // would get none.
                bodies.Attach(new SceneObject("Bodies"));
                AvatarServices.Bodies = bodies;

                var so = new SceneObject("m1");
                so.AddComponent<CustomAvatarConfiger>();
                // PartsBody looks up "NamePanel" and "legs" below this root when the body is made,
                // so the nodes have to be there before the model is bound.
                AvatarPartTemplates.AddTo(so.transform);
                CustomAvatarDriver driver = so.AddComponent<CustomAvatarDriver>();
                driver.avatarData.InitData(new WsAvatarFrame
                {
                    id = "m1", name = "WWWWWW", aid = "a", wr = Quaternion.Euler(0f, yaw, 0f), ws = Vector3.one,
                });
                host.RunFrame();
                driver.checkAvatarModelShow = null;
                var model = new SceneObject("model");
                model.transform.SetParent(so.transform, false);
                // With this marker and no full-body one, PartsBody takes its half-body branch.
                CustomAvatarMarker marker = model.AddComponent<CustomAvatarMarker>();
                marker.headroot = new SceneObject("HeadRotate").transform;
                marker.headroot.SetParent(model.transform, false);
                driver.SetAvatarModelCache(model);
                driver.SwitchState(AvatarStateType.ModelBinding, true);
                // The head is at 1.6, yet the shown panel is expected at height 2, which is also
                // the height the camera looks at.
                driver.RecieveWsAvatar(new WsAvatarFrameJian
                {
                    id = "m1", wp = Vector3.zero, wr = Quaternion.Euler(0f, yaw, 0f), ws = Vector3.one,
                    cp = new PoseFrameJian { hp = new Vector3(0f, 1.6f, 0f), hr = Quaternion.identity, hlr = Quaternion.identity, hrr = Quaternion.identity },
                });
                Camera camera = AddCamera(new Vector3(0f, 2f, -0.9f), new Vector3(0f, 2f, 0f), Background);
                Transform panel = bodies.Part<AvatarBodyNamePanel>("m1").thisTrans!;
                // The panel blends over the head in 0.1 s of real time.
                var settle = System.Diagnostics.Stopwatch.StartNew();
                while ((panel.localPosition - new Vector3(0f, 2f, 0f)).magnitude > 1e-3f && settle.Elapsed.TotalSeconds < 10) host.RunFrame();
                for (int i = 0; i < 5; i++) host.RunFrame();
                Assert.True(panel.sceneObject.activeInHierarchy);
                // The wait above also ends after ten seconds, so a panel that never arrives fails
                // here instead of hanging the test.
                Assert.True((panel.localPosition - new Vector3(0f, 2f, 0f)).magnitude < 1e-3f, "the panel did not settle over the head");

                // The box around the panel centre, where the head's panel projects.
                Vector3 centre = camera.WorldToScreenPoint(panel.position);
                // A point 0.2 to the side gives the scale in pixels; the absolute value keeps the
                // width positive whichever way it projects.
                float halfWidth = Math.Abs(camera.WorldToScreenPoint(panel.position + new Vector3(0.2f, 0f, 0f)).x - centre.x);
                int x0 = (int)(centre.x - halfWidth), x1 = (int)(centre.x + halfWidth);
                // Screen y counts up from the bottom and picture rows count down from the top,
                // hence Height minus y. A half width of 100 gives a box 200 wide and 50 high.
                int y0 = (int)(Height - centre.y - halfWidth / 4f), y1 = (int)(Height - centre.y + halfWidth / 4f);
                Picture shown = Shot(host, 2, "shown-" + yaw);
                int letters = shown.Count(Picture.White, x0, y0, x1, y1), plate = shown.Count(Plate, x0, y0, x1, y1);
                int lettersElsewhere = shown.Count(Picture.White) - letters;
                Output.WriteLine($"box {x0}..{x1} × {y0}..{y1}: white {letters}, plate {plate}, white elsewhere {lettersElsewhere}");
                Assert.True(letters > 150, "the name's letters are missing over the head");
                Assert.True(plate > 1000, "the panel's plate is missing over the head");
                Assert.True(lettersElsewhere < letters / 10, "white drawn away from the panel");

                MessageDispatcher.Post(nameof(VrDispMessageType.ShowNamePanel), this, false);
                Picture hidden = Shot(host, 2, "hidden-" + yaw);
                int after = hidden.Count(Picture.White, x0, y0, x1, y1);
                Output.WriteLine($"after the switch: white {after}");
                // Camera and panel have not been moved, so the old box still covers the place
                // where the letters were.
                Assert.Equal(0, after);
            });
        }
        finally
        {
            AvatarServices.Reset();
            mStaticThings.instance = null;
        }
    }
}
