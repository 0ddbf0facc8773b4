/*
 * Builds the drive browser's object tree without a scene file, so that tests can press its buttons
 * and read its tiles. The constructor makes the icons first, then the explorer with its root
 * buttons and path line, then the pane with its tiles and paging controls, and calls the
 * explorer's Init at the end. Tile and RootButton build the repeated parts, and the public fields
 * let a test reach each part and compare textures and sprites by reference.
 */
using NorvexVR.Engine;
using NorvexVR.KodFileSystem;

namespace NorvexVR.Tests.Kod;

/// <summary>A drive browser built in code: root, back and paging buttons, a path line and a pane of tiles.</summary>
public sealed class KodPanel
{
    public readonly KodExplorer Explorer;
    public readonly KodFilePerviewPane Pane;
    public readonly List<KodFilePerview> Tiles = [];
    public readonly Dictionary<string, Texture> Icons = new();
    public readonly Sprite Disabled, Highlighted;

    /// <summary>
    /// These names are the keys that Tile looks up in Icons. A name used there but missing here
    /// throws KeyNotFoundException while the panel is built.
    /// </summary>
    static readonly string[] IconNames =
        ["Loading", "final", "folder", "mov", "Scene", "XScene", "obj", "txt", "order", "cache", "link", "PDF", "PPT3d"];

    public KodPanel(int tiles, Transform? parent = null, Func<string, Texture>? icon = null)
    {
        // Filled before any tile exists, because Tile reads from it. A missing factory, or one
        // that returns null, falls back to a blank texture named after its key, so each icon can
        // still be told apart.
        foreach (string name in IconNames) Icons[name] = icon?.Invoke(name) ?? new Texture2D(1, 1) { name = name };
        // Both sprites share one texture but are separate objects, which is enough to see which of
        // them a button shows.
        var spriteTex = new Texture2D(1, 1);
        Disabled = Sprite.Create(spriteTex);
        Highlighted = Sprite.Create(spriteTex);

        // With a parent given, the explorer is added to that parent's own object and no new root
        // is made.
        var root = parent ?? new SceneObject("KodPanel").transform;
        Explorer = root.sceneObject.AddComponent<KodExplorer>();
        Explorer.myAssetBtn = RootButton("Mine", root, new Vector2(-120, 108));
        Explorer.publicAssetBtn = RootButton("Public", root, new Vector2(0, 108));
        Explorer.backUpBtn = UIBuilder.CreateButton("Back", root, new Vector2(120, 108), new Vector2(60, 20), "<");
        Explorer.pathText = UIBuilder.CreateText("Path", root, new Vector2(0, 92), new Vector2(300, 12), "", 10);

        var paneRoot = UIBuilder.CreateRect("Pane", root, new Vector2(0, -10), new Vector2(300, 210));
        Pane = paneRoot.sceneObject.AddComponent<KodFilePerviewPane>();
        // The tiles are parented under the pane and listed in Tiles, but no field of the pane is
        // given them here.
        for (int i = 0; i < tiles; i++) Tiles.Add(Tile(i, paneRoot.transform));
        Pane.pageNumTxt = UIBuilder.CreateText("Page", paneRoot.transform, new Vector2(0, -95), new Vector2(60, 20), "");
        Pane.pervPageBtn = UIBuilder.CreateButton("Prev", paneRoot.transform, new Vector2(-100, -95), new Vector2(40, 20), "<");
        Pane.nextPageBtn = UIBuilder.CreateButton("Next", paneRoot.transform, new Vector2(100, -95), new Vector2(40, 20), ">");
        // Comes last because AddComponent created the explorer and the pane before their fields
        // were assigned; an earlier call would meet buttons and texts that are still null.
        Explorer.Init();
    }

    Button RootButton(string name, Transform parent, Vector2 at)
    {
        var b = UIBuilder.CreateButton(name, parent, at, new Vector2(100, 20), name);
        b.sceneObject.AddComponent<BoxCollider>();
        b.spriteState = new SpriteState { disabledSprite = Disabled, highlightedSprite = Highlighted };
        return b;
    }

    KodFilePerview Tile(int i, Transform parent)
    {
        const int columns = 5;
        // Five columns 60 apart run from -120 to 120, and the rows alternate between 60 and -30.
        // Tile 7 is column 2 of row 1, at (0, -30). Tile 10 lands on tile 0 again, so more than
        // ten tiles overlap.
        var at = new Vector2(-120 + 60 * (i % columns), 60 - 90 * (i / columns % 2));
        var rt = UIBuilder.CreateRect("Tile" + i, parent, at, new Vector2(56, 84));
        var tile = rt.sceneObject.AddComponent<KodFilePerview>();
        tile.LoadingTexture = Icons["Loading"];
        tile.finalTexture = Icons["final"];
        tile.folderIcon = Icons["folder"];
        tile.movIcon = Icons["mov"];
        tile.SceneIcon = Icons["Scene"];
        tile.XSceneIcon = Icons["XScene"];
        tile.objIcon = Icons["obj"];
        tile.txtIcon = Icons["txt"];
        tile.orderIcon = Icons["order"];
        tile.cacheIcon = Icons["cache"];
        tile.linkIcon = Icons["link"];
        tile.PDFicon = Icons["PDF"];
        tile.PPT3d = Icons["PPT3d"];
        tile.perview = UIBuilder.CreateRect("Icon", rt.transform, new Vector2(0, 12), new Vector2(48, 48)).sceneObject.AddComponent<RawImage>();
        tile.button = UIBuilder.CreateButton("Pick", rt.transform, new Vector2(0, 12), new Vector2(48, 48), "");
        tile.button.sceneObject.AddComponent<BoxCollider>();
        // The button covers the icon exactly, so its graphic is made fully transparent to let the
        // icon show through.
        tile.button.targetGraphic!.color = new Color(0, 0, 0, 0);
        tile.nameText = UIBuilder.CreateText("Name", rt.transform, new Vector2(0, -24), new Vector2(56, 14), "", 10);
        tile.sizeBG = UIBuilder.CreateRect("SizeBG", rt.transform, new Vector2(0, -36), new Vector2(56, 12)).sceneObject;
        // A child of the background and not of the tile, so that switching the background off
        // hides the text with it.
        tile.sizeText = UIBuilder.CreateText("Size", tile.sizeBG.transform, Vector2.zero, new Vector2(56, 12), "", 9);
        tile.progressText = UIBuilder.CreateText("Progress", rt.transform, new Vector2(0, 12), new Vector2(48, 14), "", 9);
        tile.buttonupadte = UIBuilder.CreateButton("Refresh", rt.transform, new Vector2(22, 34), new Vector2(12, 12), "");
        return tile;
    }
}
