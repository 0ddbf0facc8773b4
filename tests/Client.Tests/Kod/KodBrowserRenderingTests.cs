/*
 * Draws a drive panel of ten tiles in a window and checks by pixel colour that each entry has the
 * icon of its kind. The panel gets its icons from a function that returns plain coloured textures,
 * and its entries from a posted listing message. Twelve entries fill the first page and leave two
 * for the second, which is reached by the Next button.
 */
using NorvexVR.Engine;
using NorvexVR.KodFileSystem;
using Xunit.Abstractions;

namespace NorvexVR.Tests.Kod;

/// <summary>The drive browser drawn in a real window; picture rows count from the top.</summary>
public class KodBrowserRenderingTests(ITestOutputHelper output) : RenderTest(output)
{
    static Texture2D Solid(Color c)
    {
        var tex = new Texture2D(2, 2);
        tex.SetPixels(Enumerable.Repeat(c, 4).ToArray());
        tex.Apply();
        return tex;
    }

    [RenderFact]
    public void A_page_of_drive_tiles_shows_each_entry_with_its_icon()
    {
        WithHost(host =>
        {
            var canvas = UIBuilder.CreateCanvas("Drive");
            UIBuilder.CreateImage("Backdrop", canvas.transform, Vector2.zero, new Vector2(Width, Height), new Color(0.85f, 0.85f, 0.85f, 1f));
            var root = UIBuilder.CreateRect("KodPanel", canvas.transform, Vector2.zero, new Vector2(Width, Height));
            // The keys are icon names, not extensions: an mp4 file asks for "mov". Any other name
            // gives gray, so a wrong icon matches none of the expected colours.
            var colours = new Dictionary<string, Color> { ["folder"] = Color.yellow, ["PDF"] = Color.red, ["txt"] = Color.blue, ["mov"] = Color.green };
            var panel = new KodPanel(10, root.transform, name => Solid(colours.TryGetValue(name, out var c) ? c : Color.gray));
            host.RunFrame();

            // Three folders, four pdf and three txt files make up the first ten. The names are
            // chosen so that sorting keeps this order and the two mp4 files come last.
            var list = new KodListData
            {
                folderList = [.. Enumerable.Range(0, 3).Select(i => new KodFolder { name = "Folder" + i, type = "folder", path = $"/Folder{i}/" })],
                fileList =
                [
                    .. Enumerable.Range(0, 4).Select(i => new KodFile { name = $"doc{i}.pdf", ext = "pdf", size = 2048 }),
                    .. Enumerable.Range(0, 3).Select(i => new KodFile { name = $"note{i}.txt", ext = "txt", size = 100 }),
                    .. Enumerable.Range(0, 2).Select(i => new KodFile { name = $"z{i}.mp4", ext = "mp4", size = 1 << 20 }),
                ],
            };
            MessageDispatcher.Post(KodMessageTypes.PERVIEW_FILES, null, list);
            var pic = Shot(host, 3, "page1");

            // Icon centres: five columns 60 px apart, two rows.
            Func<(byte R, byte G, byte B), bool>[] expected =
            [
                Picture.Yellow, Picture.Yellow, Picture.Yellow, Picture.Red, Picture.Red,
                Picture.Red, Picture.Red, Picture.Blue, Picture.Blue, Picture.Blue,
            ];
            for (int i = 0; i < 10; i++)
            {
                // Tile 7, for example, is in column 2 of the second row: x = Width / 2 - 120 + 120
                // and y = Height / 2 - 62 + 90.
                int x = Width / 2 - 120 + 60 * (i % 5), y = Height / 2 - 62 + 90 * (i / 5);
                Assert.True(expected[i](pic[x, y]), $"tile {i} at ({x},{y}) shows {pic[x, y]}");
            }
            Assert.Equal("1/2", panel.Pane.pageNumTxt!.text);
            // The names under the first row of tiles are drawn.
            int names = pic.Count(c => c.R < 90 && c.G < 90 && c.B < 90, 0, Height / 2 - 32, Width, Height / 2 - 16);
            Output.WriteLine($"name pixels: {names}");
            Assert.True(names > 100, "the tile names are missing");

            panel.Pane.nextPageBtn!.onClick.Invoke();
            var next = Shot(host, 2, "page2");
            int x0 = Width / 2 - 120, y0 = Height / 2 - 62;
            Assert.True(Picture.Green(next[x0, y0]), $"page 2 tile 0 shows {next[x0, y0]}");
            // Only columns 0 and 1 are in use here, and 120 px to the right is column 2. Green or
            // red there would mean a third file tile.
            Assert.False(Picture.Green(next[x0 + 120, y0]) || Picture.Red(next[x0 + 120, y0]), "page 2 has two entries only");
        });
    }
}
