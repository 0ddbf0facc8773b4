/*
 * Draws the info panel in a window, sends one line through InfoLog and judges the result by
 * sampling pixels of screenshots. The canvas parts are built by hand and given to InfoController
 * through its lists. Panel, icon and text have different colours, so a single pixel tells which
 * part was drawn there. The second half hides the panel and looks again.
 */
using NorvexVR.Engine;
using Xunit.Abstractions;

namespace NorvexVR.Tests.Interaction;

/// <summary>The info panel drawn in a real window; picture rows count from the top.</summary>
public class InfoPanelRenderingTests(ITestOutputHelper output) : RenderTest(output)
{
    [RenderTheory]
    [InlineData("Scene loaded", InfoColor.green)]
    [InlineData("场景已加载", InfoColor.red)]
    public void Info_panel_shows_the_line_and_its_icon(string line, InfoColor color)
    {
        WithHost(host =>
        {
            var canvas = UIBuilder.CreateCanvas("Info");
            var panel = UIBuilder.CreateImage("Panel", canvas.transform, new Vector2(0, 0), new Vector2(300, 60), new Color(0f, 0f, 0.5f, 1f));
            var icon = UIBuilder.CreateImage("Icon", panel.transform, new Vector2(-125, 0), new Vector2(40, 40), Color.white);
            var text = UIBuilder.CreateText("Line", panel.transform, new Vector2(25, 0), new Vector2(240, 40), "", 22);
            text.color = Color.white;
            // Only the entries at index 1 and 2 have a colour that is checked, so picking a wrong
            // kind shows yellow or black and fails.
            var kinds = new[] { Color.yellow, Color.red, Color.green, Color.black }.Select(c =>
            {
                var tex = new Texture2D(2, 2);
                tex.SetPixels(Enumerable.Repeat(c, 4).ToArray());
                tex.Apply();
                return Sprite.Create(tex);
            });
            var holder = new SceneObject("InfoController");
            // The holder stays inactive until the lists are filled, so the component is not
            // activated with empty ones.
            holder.SetActive(false);
            var info = holder.AddComponent<InfoController>();
            info.infopanels.Add(panel.sceneObject);
            info.infotxts.Add(text);
            info.LogKindImage.Add(icon);
            info.TipKindSprites.AddRange(kinds);
            holder.SetActive(true);
            host.RunFrame();
            info.InfoLog(line, color, 5f);

            var pic = Shot(host, 3, "info");
            // The fixed columns suit a picture 320 wide: the icon's centre is then 160 - 125 = 35,
            // and the panel spans 10 to 310.
            var iconColour = pic[35, Height / 2];
            Assert.True(color == InfoColor.green ? Picture.Green(iconColour) : Picture.Red(iconColour), $"icon {iconColour}");
            Assert.True(Picture.Blue(pic[300, Height / 2]), $"panel {pic[300, Height / 2]}");
            // Counting starts at column 70, to the right of the icon, so that white there can be
            // put down to the text.
            int glyphs = pic.Count(Picture.White, 70, Height / 2 - 20, 300, Height / 2 + 20);
            Output.WriteLine($"{line}: {glyphs} text pixels");
            Assert.True(glyphs > 60, "the line's text is missing");

            info.mHidePanel();
            var hidden = Shot(host, 2, "hidden");
            Assert.False(Picture.Blue(hidden[300, Height / 2]), "the panel should be hidden");
        });
    }
}
