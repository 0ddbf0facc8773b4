using System.Diagnostics;

namespace NorvexVR.Engine;

/// <summary>
/// Imports glTF 2.0 and GLB models into the scene: the node tree with its names, meshes with materials and
/// base-colour textures, skins, named blend shapes and clips. Failures throw (or report) a
/// <see cref="GltfImportException"/> with the reason; a failed import leaves nothing in the scene.
/// </summary>
public static class GltfImporter
{
    /// <summary>Imports a GLB (or self-contained glTF JSON) from memory; outside files are refused.</summary>
    public static GltfModel Import(byte[] data, string name = "model", GltfImportSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(data);
        return Build(GltfReader.Read(data, null, name, settings ?? GltfImportSettings.Default));
    }

    /// <summary>Imports a .glb or .gltf file; a .gltf's outside files are read only from inside the file's folder.</summary>
    public static GltfModel ImportFile(string path, GltfImportSettings? settings = null)
    {
        var s = settings ?? GltfImportSettings.Default;
        return Build(GltfReader.Read(ReadFile(path, s), Path.GetDirectoryName(Path.GetFullPath(path)), Path.GetFileNameWithoutExtension(path), s));
    }

    /// <summary>Imports a bundle's model asset; bundle models count blend-shape weights to 100 unless the settings say otherwise.</summary>
    public static GltfModel ImportAsset(ContentBundle bundle, string assetName, GltfImportSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(bundle);
        var model = Build(GltfReader.Read(AssetBytes(bundle, assetName), null, assetName, settings ?? GltfImportSettings.Bundle));
        bundle.Adopt(model.root);
        return model;
    }

    public static GltfImportRequest ImportAssetAsync(ContentBundle bundle, string assetName, GltfImportSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(bundle);
        var s = settings ?? GltfImportSettings.Bundle;
        var req = Start(() => GltfReader.Read(AssetBytes(bundle, assetName), null, assetName, s), s);
        bundle.Track(req);
        return req;
    }

    static byte[] AssetBytes(ContentBundle bundle, string assetName) =>
        bundle.LoadAssetBytes(assetName) ?? throw new GltfImportException($"Content bundle '{bundle.name}' has no readable model '{assetName}'.");

    public static GltfImportRequest ImportAsync(byte[] data, string name = "model", GltfImportSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(data);
        var s = settings ?? GltfImportSettings.Default;
        return Start(() => GltfReader.Read(data, null, name, s), s);
    }

    public static GltfImportRequest ImportFileAsync(string path, GltfImportSettings? settings = null)
    {
        var s = settings ?? GltfImportSettings.Default;
        string full = Path.GetFullPath(path);
        return Start(() => GltfReader.Read(ReadFile(full, s), Path.GetDirectoryName(full), Path.GetFileNameWithoutExtension(full), s), s);
    }

    static byte[] ReadFile(string path, GltfImportSettings s)
    {
        var info = new FileInfo(path);
        if (!info.Exists) throw new GltfImportException($"The model file '{path}' was not found.");
        if (info.Length > s.MaxFileBytes) throw new GltfImportException($"The model file is {info.Length} bytes, more than the limit of {s.MaxFileBytes}.");
        return File.ReadAllBytes(path);
    }

    static GltfModel Build(GltfData data)
    {
        var b = new GltfBuilder(data);
        try { return b.BuildAll(); }
        catch (Exception e) when (e is not OutOfMemoryException and not GltfImportException)
        {
            b.Discard();
            throw new GltfImportException($"The model '{data.Name}' could not be built: {e.Message}", e);
        }
    }

    static GltfImportRequest Start(Func<GltfData> read, GltfImportSettings s)
    {
        var req = new GltfImportRequest();
        req.Work = Task.Run(() =>
        {
            GltfData? data = null;
            string? error = null;
            try { data = read(); }
            catch (GltfImportException e) { error = e.Message; }
            catch (Exception e) { error = "The model could not be read: " + e.Message; }
            MainThread.Post(() =>
            {
                if (req.Cancelled) { req.Finish(null, GltfImportRequest.CancelledMessage); return; }
                if (data is null) { Debug.LogError(error!); req.Finish(null, error); return; }
                req.Report(0.5f);
                var builder = new GltfBuilder(data);
                Pump(req, builder, builder.Steps().GetEnumerator(), builder.StepCount, 0, s.FrameBudgetMilliseconds);
            });
        });
        return req;
    }

    /// <summary>Runs build steps until this frame's budget is spent, then continues next frame.</summary>
    static void Pump(GltfImportRequest req, GltfBuilder builder, IEnumerator<bool> steps, int total, int done, double budget)
    {
        var clock = Stopwatch.StartNew();
        req.BuildFrames++;
        try
        {
            // At least one step a frame, so that any budget makes progress.
            do
            {
                if (req.Cancelled)
                {
                    builder.Discard();
                    req.Finish(null, GltfImportRequest.CancelledMessage);
                    return;
                }
                if (!builder.RootAlive) { Fail(req, builder, "The model's root was destroyed while it was being built."); return; }
                if (!steps.MoveNext())
                {
                    Note(req, clock);
                    req.Finish(builder.Result, null);
                    return;
                }
                done++;
            }
            while (clock.Elapsed.TotalMilliseconds < budget);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Fail(req, builder, "The model could not be built: " + e.Message);
            return;
        }
        Note(req, clock);
        req.Report(0.5f + 0.5f * done / Math.Max(1, total));
        MainThread.Post(() => Pump(req, builder, steps, total, done, budget));
    }

    static void Note(GltfImportRequest req, Stopwatch clock) =>
        req.LongestFrameMilliseconds = Math.Max(req.LongestFrameMilliseconds, clock.Elapsed.TotalMilliseconds);

    static void Fail(GltfImportRequest req, GltfBuilder builder, string error)
    {
        builder.Discard();
        Debug.LogError(error);
        req.Finish(null, error);
    }
}
