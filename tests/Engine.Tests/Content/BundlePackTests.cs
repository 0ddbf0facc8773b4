/*
 * Runs the bundle commands in process, as a command line would, and checks their exit codes, their
 * output and the bundles they write. Folder lays out a small content tree under DataDir, Run
 * captures both output streams, and the tests pack that tree and then verify, list, load or damage
 * the result. The codes checked are 0 for success, 1 for content that is refused and 2 for wrong
 * usage.
 */
using NorvexVR.Engine;
using NorvexVR.Tools.BundlePack;

namespace NorvexVR.Tests.Content;

public class BundlePackTests : ContentTest
{
    (int Code, string Out, string Err) Run(params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        int code = BundleCommands.Run(args, o, e);
        return (code, o.ToString(), e.ToString());
    }

    string Folder(bool withManifest = false)
    {
        var root = Directory.CreateDirectory(Path.Combine(DataDir, "content")).FullName;
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        Directory.CreateDirectory(Path.Combine(root, "prefabs"));
        Directory.CreateDirectory(Path.Combine(root, "models"));
        // B_Main is written before A_Start, so the sorted scene order expected without a manifest
        // cannot come from the order of creation.
        File.WriteAllText(Path.Combine(root, "scenes", "B_Main.json"), SceneFileTests.NestedScene);
        File.WriteAllText(Path.Combine(root, "scenes", "A_Start.json"), "{ \"objects\": [ { \"name\": \"Start\" } ] }");
        File.WriteAllText(Path.Combine(root, "prefabs", "Lamp.json"), "{ \"objects\": [ { \"name\": \"Lamp\", \"children\": [ { \"name\": \"Bulb\" } ] } ] }");
        File.WriteAllBytes(Path.Combine(root, "models", "hero.glb"), [1, 2, 3]);
        // The manifest turns the scene order round and names no assets, which makes its effect
        // visible against the default.
        if (withManifest)
            File.WriteAllText(Path.Combine(root, "bundle.json"),
                "{ \"format\": \"nvx-bundle/1\", \"name\": \"given\", \"scenes\": [\"scenes/B_Main.json\", \"scenes/A_Start.json\"], \"assets\": [] }");
        return root;
    }

    [Theory]
    [InlineData(false, "A_Start,B_Main", "hero,Lamp")]
    [InlineData(true, "B_Main,A_Start", "")]
    public void Pack_then_verify_and_list_a_folder(bool withManifest, string scenes, string assets)
    {
        var folder = Folder(withManifest);
        var output = Path.Combine(DataDir, "out.nvx");
        var pack = Run("pack", folder, output);
        Assert.Equal(0, pack.Code);

        // Without a manifest, scenes and assets are found from the folder. With one, its lists and
        // their order decide which names the bundle offers.
        var bundle = ContentBundle.LoadFromFile(output)!;
        Assert.Equal(scenes, string.Join(",", bundle.GetAllSceneNames()));
        Assert.Equal(assets, string.Join(",", bundle.GetAllAssetNames()));
        bundle.Unload(false);

        var verify = Run("verify", output);
        Assert.Equal((0, ""), (verify.Code, verify.Err));
        Assert.StartsWith("ok ", verify.Out);
        var list = Run("list", output);
        Assert.Equal(0, list.Code);
        Assert.Contains("scenes/A_Start.json", list.Out);
        // The model has three bytes. It is listed in the manifest case too, so a file that is no
        // named asset is still packed.
        Assert.Contains("models/hero.glb\t3", list.Out);
    }

    [Fact]
    public void Packing_is_reproducible_and_list_reads_a_bundle_inside_a_larger_file()
    {
        var folder = Folder();
        var a = Path.Combine(DataDir, "a.nvx");
        var b = Path.Combine(DataDir, "b.nvx");
        Run("pack", folder, a);
        Run("pack", folder, b);
        Assert.Equal(File.ReadAllBytes(a), File.ReadAllBytes(b));

        var inner = Path.Combine(DataDir, "inner.bin");
        // Puts 128 zero bytes before the bundle. Verify must find it when given the offset and
        // refuse the file when it starts reading at 0.
        File.WriteAllBytes(inner, new byte[128].Concat(File.ReadAllBytes(a)).ToArray());
        Assert.Equal(0, Run("verify", inner, "--offset", "128").Code);
        Assert.Equal(1, Run("verify", inner).Code);
    }

    [Theory]
    [InlineData("broken scene")]
    [InlineData("manifest names a missing file")]
    [InlineData("link")]
    public void Pack_refuses_a_folder_it_cannot_pack_faithfully(string fault)
    {
        var folder = Folder();
        switch (fault)
        {
            case "broken scene":
                // Valid JSON of the wrong shape: "objects" is a number where a list belongs.
                File.WriteAllText(Path.Combine(folder, "scenes", "Bad.json"), "{ \"objects\": 3 }");
                break;
            case "manifest names a missing file":
                File.WriteAllText(Path.Combine(folder, "bundle.json"), "{ \"format\": \"nvx-bundle/1\", \"scenes\": [\"scenes/Nope.json\"] }");
                break;
            default:
                // The link leads out of the content folder.
                File.CreateSymbolicLink(Path.Combine(folder, "models", "link.glb"), "/etc/hostname");
                break;
        }
        var output = Path.Combine(DataDir, "out.nvx");
        var r = Run("pack", folder, output);
        Assert.Equal(1, r.Code);
        Assert.NotEmpty(r.Err);
        // A refused pack must leave no output that could be taken for a bundle.
        Assert.False(File.Exists(output));
    }

    [Fact]
    public void Verify_rejects_a_damaged_bundle_and_usage_errors_exit_2()
    {
        var output = Path.Combine(DataDir, "out.nvx");
        Run("pack", Folder(), output);
        var bytes = File.ReadAllBytes(output);
        // Flips a single bit 20 bytes before the end, which leaves the length unchanged, so it
        // takes the hash check to notice it.
        bytes[^20] ^= 0x10;
        File.WriteAllBytes(output, bytes);
        var r = Run("verify", output);
        Assert.Equal(1, r.Code);
        Assert.Contains("Hash mismatch", r.Err);
        // An unknown command and a pack without its output path are both usage errors, apart from
        // the 1 for bad content.
        Assert.Equal(2, Run("frobnicate", "x").Code);
        Assert.Equal(2, Run("pack", "only-one").Code);
    }
}
