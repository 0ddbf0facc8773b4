/*
 * Follows cube maps from six face pictures through bundle packing, a loopback download and
 * CubeMapManager to the callback, and also checks the folder packer directly. SkyBundle builds the
 * bytes, and Fetch serves them, waits for either a cube map or a logged error, and returns both
 * for the test to judge. Face order is shared by the colours, the packer and the CubemapFace
 * values, so one index names the same face throughout.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using NorvexVR.Engine;
using NorvexVR.Tests.Support;
using NorvexVR.Tools.BundlePack;

namespace NorvexVR.Tests.CubeMaps;

/// <summary>Cube maps packed into content bundles, downloaded over loopback and loaded for scripts.</summary>
public sealed class BundleCubemapTests(CacheHttpServer server) : CacheTest(server)
{
    /// <summary>
    /// Each face has its own colour, so swapped or repeated faces would be noticed. The lower-case
    /// hex matches the x2 format used when pixels are compared.
    /// </summary>
    static readonly string[] Colours = ["ff0000", "00ffff", "00ff00", "ff00ff", "ffff00", "0000ff"];

    /// <summary>
    /// The face at oddFace is made twice as wide at the same height; the default of -1 matches no
    /// index, so all six are square.
    /// </summary>
    static byte[] SkyBundle(int size = 4, int oddFace = -1) =>
        new BundleBuilder("sky").AddCubemap("Sky", Colours.Select((c, i) => PictureServer.Bytes(i == oddFace ? size * 2 : size, size, c)).ToList()).Build();

    /// <summary>Serves the bytes once over loopback HTTP and asks the manager for the bundle's cube map.</summary>
    (List<Cubemap> Got, LogCapture Log) Fetch(byte[] body)
    {
        // started off the engine's thread, whose context the start would otherwise wait for
        var (app, url) = Task.Run(() => LoopbackKestrel.StartAsync(a => a.MapGet("/sky.bundle", (HttpContext _) => Results.Bytes(body, "application/octet-stream")))).GetAwaiter().GetResult();
        // The server is stopped in the finally block, so a failure in here does not leave it
        // listening.
        try
        {
            new SceneObject("CubeMapManager").AddComponent<CubeMapManager>();
            Host.Step();
            var got = new List<Cubemap>();
            // Capture begins before the request so that no error is missed. The caller takes
            // ownership and disposes it, which is why each test wraps it in a using block.
            var log = new LogCapture();
            CubeMapManager.GetCubeMapFromAbFile(new WsMediaFile { url = url + "/sky.bundle", name = "sky.bundle" }, got.Add);
            // An error also ends the wait, otherwise the refused bundles would run until Pump
            // gives up.
            Pump(() => got.Count > 0 || log.Texts(LogType.Error).Count > 0);
            Host.Step(3);
            return (got, log);
        }
        finally { Task.Run(() => app.StopAsync()).GetAwaiter().GetResult(); }
    }

    [Fact]
    public void A_downloaded_bundle_s_cube_map_comes_back_with_its_faces()
    {
        var (got, log) = Fetch(SkyBundle());
        using (log)
        {
            Assert.Empty(log.Texts(LogType.Error));
            var cube = Assert.Single(got);
            Assert.Equal((4, "Sky"), (cube.width, cube.name));
            for (int i = 0; i < 6; i++)
            {
                var c = (Color32)cube.GetPixel((CubemapFace)i, 1, 2);
                Assert.Equal(Colours[i], $"{c.r:x2}{c.g:x2}{c.b:x2}");
            }
        }
    }

    [Fact]
    public void A_file_that_is_no_bundle_logs_the_error_and_calls_nothing()
    {
        var (got, log) = Fetch("not a bundle at all"u8.ToArray());
        using (log)
        {
            Assert.Empty(got);
            Assert.Contains(log.Texts(LogType.Error), t => t.StartsWith("Cubemap ：", StringComparison.Ordinal) && t.EndsWith("加载错误", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void A_face_of_another_size_is_refused_naming_the_face()
    {
        // Index 3 is NegativeY, and doubling the width of a 4 by 4 face gives the 8x4 named in the
        // message.
        var (got, log) = Fetch(SkyBundle(oddFace: 3));
        using (log)
        {
            Assert.Empty(got);
            Assert.Contains(log.Texts(LogType.Error), t => t.Contains("Cube map 'Sky'") && t.Contains("face NegativeY is 8x4"));
        }
    }

    [Fact]
    public void Bundlepack_turns_a_folder_of_six_faces_into_a_cube_map_and_refuses_a_missing_face()
    {
        string folder = Path.Combine(DataDir, "content");
        Directory.CreateDirectory(Path.Combine(folder, "cubemaps", "Dusk"));
        for (int i = 0; i < 6; i++)
            File.WriteAllBytes(Path.Combine(folder, "cubemaps", "Dusk", Engine.ContentBundleCubemaps.FaceFiles[i] + ".png"), PictureServer.Bytes(2, 2, Colours[i]));
        var builder = BundleBuilder.FromFolder(folder);
        var asset = Assert.Single(builder.Manifest.assets);
        // The folder's name becomes the asset's name, with no setting file written by the test.
        Assert.Equal(new BundleAssetInfo("Dusk", "cubemap", "cubemaps/Dusk.json"), asset);
        var bundle = ContentBundle.LoadFromMemory(builder.Build())!;
        var cube = Assert.Single(bundle.LoadAllCubemaps());
        Assert.Equal(2, cube.width);
        bundle.Unload(true);

        // One missing picture out of six is enough, and FromFolder itself must throw, before
        // anything is built.
        File.Delete(Path.Combine(folder, "cubemaps", "Dusk", "pz.png"));
        var e = Assert.Throws<InvalidDataException>(() => BundleBuilder.FromFolder(folder));
        Assert.Contains("has no face PositiveZ", e.Message);
    }
}
