using NorvexVR.Engine;
using QBVR_Debug;

namespace NorvexVR.Tests.Debugger;

/// <summary>The scene tree, the collider outline, material keywords and the frame counter.</summary>
public sealed class InspectorPartsTests : EngineTest
{
    [Fact]
    public void A_very_deep_hierarchy_is_walked_without_recursion()
    {
        var top = new SceneObject("Top");
        var t = top.transform;
        for (int i = 0; i < 20_000; i++)
        {
            var c = new SceneObject("n" + i);
            c.transform.SetParent(t, false);
            t = c.transform;
        }
        var tree = new SceneItemTree().Snapshot(false);
        var node = tree.scenes![0].nodes!.Single(n => n.name == "Top");
        int depth = 0;
        while (node.childs is { } kids) { node = kids[0]; depth++; }
        Assert.Equal(20_000, depth);
        Assert.Equal(DebugManager.PersistentScene, tree.scenes[^1].name);
    }

    [Fact]
    public void The_flat_test_tree_has_one_root_and_the_stated_chain()
    {
        var tree = new SceneItemTree();
        tree.TestTree();
        var roots = tree.buildTree();
        var names = new List<string>();
        for (var n = Assert.Single(roots); n is not null; n = n.childs?.FirstOrDefault(c => c.childs is not null) ?? null)
            names.Add(n.name!);
        Assert.Equal(["地球", "中国", "华中区域", "河南", "郑州"], names);
    }

    [Theory]
    [InlineData(ColliderType.None, 0, 0)]
    [InlineData(ColliderType.Box, 8, 24)]
    [InlineData(ColliderType.Sphere, 231, 232)]
    [InlineData(ColliderType.Capsule, 42, -1)]
    public void Outline_shapes_have_the_stated_sizes(ColliderType kind, int vertices, int indices)
    {
        var outline = new SceneObject("o").AddComponent<DrawCollider>();
        outline.colliderType = kind;
        outline.Radius = 1;
        outline.Height = 2;
        outline.axis = 1;
        outline.size = Vector3.one;
        outline.ShowCollider();
        Assert.Equal(vertices, outline.Vertices.Count);
        if (indices >= 0) Assert.Equal(indices, outline.Indices.Count);
    }

    [Fact]
    public void The_outline_follows_the_colliders_rotation_and_scale()
    {
        var body = new SceneObject("body");
        body.transform.position = new Vector3(10, 0, 0);
        body.transform.rotation = Quaternion.Euler(0, 90, 0);
        body.transform.localScale = new Vector3(2, 2, 2);
        var outline = new SceneObject("o").AddComponent<DrawCollider>();
        outline.colliderType = ColliderType.Box;
        outline.size = Vector3.one;
        outline.PlaceAt(body.transform, new Vector3(1, 0, 0));
        outline.ShowCollider();
        var expected = body.transform.TransformPoint(new Vector3(1.5f, 0.5f, 0.5f));
        var corner = outline.WorldVertices().ElementAt(6);
        Assert.True(Vector3.Distance(expected, corner) < 1e-3f, $"{expected} vs {corner}");
    }

    [Fact]
    public void A_keyword_can_be_switched_on_and_off_and_colours_read_in_the_fixed_form()
    {
        var m = new Material(Shader.Find(Shader.Lit));
        var handler = new MaterialItemHandler();
        var on = new RtcMsgSetMaterialInfoData { matProType = 0, key = "_EMISSION", value = "true" };
        handler.HandleSetMaterialInfo(m, on);
        Assert.True(m.IsKeywordEnabled("_EMISSION"));
        handler.HandleSetMaterialInfo(m, new RtcMsgSetMaterialInfoData { matProType = 0, key = "_EMISSION", value = "false" });
        Assert.False(m.IsKeywordEnabled("_EMISSION"));
        var v = new RtcMsgSetMaterialInfoData { matProType = 3, key = "_V", value = "(1, 2, 3, 4)" };
        handler.HandleSetMaterialInfo(m, v);
        Assert.Equal("(1.00, 2.00, 3.00, 4.00)", v.value);
        var f = new RtcMsgSetMaterialInfoData { matProType = 5, key = "_Cutoff", value = "abc" };
        handler.HandleSetMaterialInfo(m, f);
        Assert.Equal("0", f.value);
        var read = new RtcMsgGetMaterialInfoData();
        handler.HandleGetMaterialInfo(m, read);
        Assert.Equal("null", read.materialData!.textureDatas!["_MainTex"]);
        Assert.Empty(read.materialData.textureOffsetDatas!);
    }

    [Fact]
    public void Pictures_above_the_pixel_cap_are_not_decoded()
    {
        string png = Convert.ToBase64String(new Texture2D(64, 64, TextureFormat.RGBA32, false).EncodeToPNG());
        Assert.NotNull(MaterialItemHandler.DecodeImage(png, 64 * 64));
        Assert.Null(MaterialItemHandler.DecodeImage(png, 64 * 63));
        Assert.Null(MaterialItemHandler.DecodeImage("not base64!", 100));
    }
}
