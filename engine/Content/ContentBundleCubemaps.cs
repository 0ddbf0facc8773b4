/*
 * Turns a bundle's cube-map assets into Cubemap objects. LoadAllCubemaps picks assets by type and
 * hands each to LoadCubemap, which has FacePaths extract six picture paths from the JSON entry,
 * decodes the pictures into temporary textures, checks their sizes and puts their pixels into one
 * cube map. Failures after the asset lookup go through Fail, which frees the textures, logs the
 * reason and returns null.
 */
using System.Text.Json.Nodes;

namespace NorvexVR.Engine;

/// <summary>Cube maps of a bundle: six square face pictures (PNG or JPG) of one size, named by a JSON entry.</summary>
public static class ContentBundleCubemaps
{
    /// <summary>The face file names a cube-map folder holds, in face order.</summary>
    public static readonly string[] FaceFiles = ["px", "nx", "py", "ny", "pz", "nz"];

    /// <summary>Every cube map of the bundle, in manifest order; one that cannot be read is logged and left out.</summary>
    public static Cubemap[] LoadAllCubemaps(this ContentBundle bundle)
    {
        ArgumentNullException.ThrowIfNull(bundle);
        var result = new List<Cubemap>();
        // The type is tested before loading because LoadCubemap logs an error for an asset of
        // another type.
        foreach (var name in bundle.GetAllAssetNames())
            if (bundle.GetAssetInfo(name)?.type == BundleAssetInfo.Cubemap && bundle.LoadCubemap(name) is { } cube) result.Add(cube);
        return result.ToArray();
    }

    /// <summary>The named cube map, or null with an error that names the reason (and the face).</summary>
    public static Cubemap? LoadCubemap(this ContentBundle bundle, string assetName)
    {
        ArgumentNullException.ThrowIfNull(bundle);
        var info = bundle.GetAssetInfo(assetName);
        if (info is null || info.type != BundleAssetInfo.Cubemap)
        {
            Debug.LogError($"Content bundle '{bundle.name}' has no cube map '{assetName}'.");
            return null;
        }
        string? error = null;
        // Declared outside the try so that the catch can free whatever was loaded before the
        // exception.
        var faces = new Texture2D?[6];
        try
        {
            var paths = FacePaths(bundle.ReadEntry(info.path), out error);
            if (paths is null) return Fail(bundle, assetName, error!, faces);
            int size = 0;
            for (int i = 0; i < 6; i++)
            {
                var face = (CubemapFace)i;
                var bytes = bundle.ReadEntry(paths[i]);
                var tex = new Texture2D(2, 2);
                // Stored before decoding, so Fail also destroys the texture whose picture turns
                // out unreadable.
                faces[i] = tex;
                if (bytes is null || !tex.LoadImage(bytes))
                    return Fail(bundle, assetName, $"face {face} ('{paths[i]}') is not a PNG or JPG picture", faces);
                if (tex.width != tex.height)
                    return Fail(bundle, assetName, $"face {face} is {tex.width}x{tex.height}; a face must be square", faces);
                // The first face sets the size for the rest: after a 512x512 first face, a 256x256
                // second one is refused with both sizes in the message.
                if (i == 0) size = tex.width;
                else if (tex.width != size)
                    return Fail(bundle, assetName, $"face {face} is {tex.width}x{tex.height}; the first face is {size}x{size}", faces);
            }
            var cube = new Cubemap(size, TextureFormat.RGB24, false) { name = assetName };
            for (int i = 0; i < 6; i++) cube.SetPixels(faces[i]!.GetPixels(), (CubemapFace)i);
            cube.Apply(false);
            Free(faces);
            bundle.Own(cube);
            return cube;
        }
        catch (InvalidDataException e)
        {
            return Fail(bundle, assetName, e.Message, faces);
        }
    }

    /// <summary>
    /// Returns six paths with a null error, or null with the error set; LoadCubemap relies on that
    /// pairing when it passes the error to Fail.
    /// </summary>
    static string[]? FacePaths(byte[]? json, out string? error)
    {
        error = null;
        if (json is null) { error = "its entry cannot be read"; return null; }
        JsonNode? root;
        try { root = JsonNode.Parse(json); }
        catch (System.Text.Json.JsonException e) { error = "its entry is not JSON: " + e.Message; return null; }
        if (root is not JsonObject o || o["faces"] is not JsonArray a || a.Count != 6)
        {
            error = "its entry must be {\"faces\": [six picture entries]}";
            return null;
        }
        var paths = new string[6];
        for (int i = 0; i < 6; i++)
        {
            // A JSON null arrives as a null node and a number fails TryGetValue, so both are
            // refused here, as is an empty string.
            if (a[i] is not JsonValue v || !v.TryGetValue(out string? p) || string.IsNullOrEmpty(p))
            {
                error = $"face {(CubemapFace)i} names no entry";
                return null;
            }
            paths[i] = p;
        }
        return paths;
    }

    static Cubemap? Fail(ContentBundle bundle, string assetName, string why, Texture2D?[] faces)
    {
        Free(faces);
        Debug.LogError($"Cube map '{assetName}' of content bundle '{bundle.name}': {why}.");
        return null;
    }

    /// <summary>
    /// Slots not yet reached are null: a failure on the third face leaves three textures to destroy
    /// and three nulls to skip.
    /// </summary>
    static void Free(Texture2D?[] faces)
    {
        foreach (var t in faces)
            if (t is not null) EngineObject.DestroyImmediate(t);
    }
}
