using NorvexVR.Engine;
using Xunit.Abstractions;

namespace NorvexVR.Tests.Operator;

/// <summary>A headset user opens the body menu and types into its field with the on-screen keyboard; rows count from the top.</summary>
public class HeadsetKeyboardRenderingTests(ITestOutputHelper output) : RenderTest(output)
{
    static bool Dark((byte R, byte G, byte B) c) => c.R < 90 && c.G < 90 && c.B < 90;

    [RenderFact]
    public void The_body_menu_opens_and_the_keyboard_types_into_its_field()
    {
        WithHost(host =>
        {
            var state = new SceneObject("mStaticThings").AddComponent<mStaticThings>();
            state.isVRApp = true;
            state.WsAvatarIsReady = true;
            try
            {
                var canvas = UIBuilder.CreateCanvas("BodyMenu");
                canvas.sceneObject.SetActive(false);
                var menu = canvas.sceneObject.AddComponent<HomeVRMenuController>();
                menu.canvas = canvas.sceneObject;
                canvas.sceneObject.AddComponent<VRUISelectorProxy>();
                var panel = UIBuilder.CreateImage("Panel", canvas.transform, Vector2.zero, new Vector2(300, 220), new Color(0f, 0f, 0.6f, 1f));
                menu.cavasparent = panel.sceneObject;
                menu.IsToggle = true;
                menu.toggleButton = CommonVREventType.VRRaw_Y_ButtonClick;
                InputField field = UIBuilder.CreateInputField("Name", panel.transform, new Vector2(0, 60), new Vector2(200, 40), "", 22);

                var keyboardPanel = UIBuilder.CreateImage("Keyboard", panel.transform, new Vector2(0, -50), new Vector2(280, 100), new Color(0.25f, 0.25f, 0.25f, 1f));
                var keys = new SceneObject("Keys");
                keys.transform.SetParent(keyboardPanel.transform);
                var buttons = new List<Button>();
                foreach ((string label, float x) in new[] { ("h", -40f), ("i", 40f) })
                {
                    Button b = UIBuilder.CreateButton("key_" + label, keyboardPanel.transform, new Vector2(x, 0), new Vector2(60, 40), label, 20);
                    b.transform.SetParent(keys.transform, true);
                    b.sceneObject.AddComponent<KeyboardKey>().kind = KeyboardKeyKind.Letter;
                    buttons.Add(b);
                }
                var keyboard = keyboardPanel.sceneObject.AddComponent<KeyboardManager>();
                keyboard.keys = keys;
                keyboard.inputText = UIBuilder.CreateText("Typed", keyboardPanel.transform, new Vector2(0, 35), new Vector2(200, 20), "", 12);
                keyboardPanel.sceneObject.SetActive(false);
                var keyboardMenu = new SceneObject("KeyboardMenu").AddComponent<VRKeyboardMenuController>();
                keyboardMenu.VRKeyboard = keyboardPanel.sceneObject;
                var gui = new SceneObject("GUIManager").AddComponent<GUIManager>();
                canvas.sceneObject.SetActive(true);
                host.RunFrame();

                var closed = Shot(host, 2, "closed");
                Assert.False(Picture.Blue(closed[Width / 2, 100]), "the menu should start closed");

                MessageDispatcher.Post(CommonVREventType.VRRaw_Y_ButtonClick.ToString(), null, null);
                gui.InputFieldClick(field);
                host.RunFrame();
                foreach (Button key in buttons) key.onClick.Invoke();
                Assert.Equal("hi", field.text);

                var open = Shot(host, 3, "typed");
                Assert.True(Picture.Blue(open[Width / 2, 100]), $"menu panel {open[Width / 2, 100]}");
                var grey = open[Width / 2, 205];
                Output.WriteLine($"keyboard panel {grey}");
                Assert.True(grey.R is > 40 and < 90 && grey.G is > 40 and < 90, $"keyboard panel {grey}");
                int typed = open.Count(Dark, 70, 40, 250, 80);
                Output.WriteLine($"{typed} text pixels in the field");
                Assert.True(typed > 15, "the typed text is missing from the field");
            }
            finally
            {
                mStaticThings.instance = null;
            }
        });
    }
}
