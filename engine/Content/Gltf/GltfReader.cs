/*
 * Turns the bytes of a glTF or GLB into plain arrays that the engine can later build a model from.
 * Read checks the bytes, lets SharpGLTF parse them, with ReadOutside supplying referenced files,
 * and passes the result to Convert, which calls one reader per kind of data. References between
 * nodes, meshes, skins, materials and images stay glTF indices, with -1 for none, so the arrays
 * keep file order and length. Geometry and animation go through GltfSpace to reach engine axes.
 * Convert must set node paths before it reads clips, and materials before images, because the
 * later step uses what the earlier one gathered.
 */
using System.Text.Json.Nodes;
using SharpGLTF.Schema2;
using StbImageSharp;
using SN = System.Numerics;

namespace NorvexVR.Engine;

/// <summary>Reads a glTF or GLB into <see cref="GltfData"/>: runs on any thread and touches no engine object.</summary>
internal static class GltfReader
{
    /// <summary>Reads <paramref name="data"/>; outside files are looked up only inside <paramref name="folder"/> (none when null).</summary>
    public static GltfData Read(byte[] data, string? folder, string name, GltfImportSettings s)
    {
        // Runs ahead of the parser and outside both try blocks, so whatever it throws reaches the
        // caller as it is.
        GltfFileCheck.Check(data, s);
        ModelRoot model;
        try
        {
            // The model itself comes from memory; the callback is asked for the files it names by
            // URI, so folder rules and size limits are applied there.
            var context = ReadContext.Create(uri => ReadOutside(uri, folder, s));
            context.Validation = SharpGLTF.Validation.ValidationMode.TryFix;
            using var stream = new MemoryStream(data, writable: false);
            model = context.ReadSchema2(stream);
        }
        catch (GltfImportException) { throw; }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A GltfImportException raised in the callback may arrive wrapped by the library;
            // Inner digs it out so that its message still shows.
            throw new GltfImportException($"The model '{name}' could not be read: {Inner(e).Message}", e);
        }
        // A separate try, so that a file that cannot be parsed and one whose contents are unusable
        // give different messages. Convert copies its results into arrays and lists before
        // returning, so faults in lazily read accessors surface here and not in the caller.
        try { return Convert(model, name, s); }
        catch (GltfImportException) { throw; }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new GltfImportException($"The model '{name}' has invalid data: {Inner(e).Message}", e);
        }
    }

    /// <summary>
    /// Peels off wrappers that say nothing themselves, stopping at the first other exception or at
    /// a wrapper with nothing inside.
    /// </summary>
    static Exception Inner(Exception e)
    {
        while (e is AggregateException or System.Reflection.TargetInvocationException && e.InnerException is not null) e = e.InnerException!;
        return e is GltfImportException g ? g : e;
    }

    /// <summary>
    /// Resolves a URI to a file under the model's folder and returns its bytes, or throws
    /// GltfImportException with the reason.
    /// </summary>
    static ArraySegment<byte> ReadOutside(string uri, string? folder, GltfImportSettings s)
    {
        if (folder is null) throw new GltfImportException($"The model refers to the outside file '{uri}'; only a model read from its folder can use outside files.");
        string rel;
        // Decoding comes before the path checks, so they judge the real name: "my%20tex.png"
        // becomes "my tex.png", and "%2e%2e/a.bin" is seen as "../a.bin".
        try { rel = Uri.UnescapeDataString(uri); }
        catch (UriFormatException) { throw new GltfImportException($"The outside file name '{uri}' is not valid."); }
        // Path.Combine drops its first argument when the second is rooted, so rooted names must go
        // first. The colon test also turns away drive letters and URI schemes.
        if (rel.Length == 0 || Path.IsPathRooted(rel) || rel.Contains(':') || rel.Contains('\0'))
            throw new GltfImportException($"The outside file '{uri}' must be a relative path inside the model's folder.");
        string root = Path.GetFullPath(folder);
        // The closing separator makes the prefix test below respect folder names: without it
        // "/models/car2/a.bin" would count as inside "/models/car".
        if (!root.EndsWith(Path.DirectorySeparatorChar)) root += Path.DirectorySeparatorChar;
        // GetFullPath collapses ".." steps, so "tex/../a.bin" stays under the root while
        // "../a.bin" ends up outside it and fails the prefix test.
        string full = Path.GetFullPath(Path.Combine(root, rel));
        var info = new FileInfo(full);
        // A file that is itself a link is accepted if its final target lies in the folder; a
        // linked folder on the way is refused wherever it leads.
        if (!full.StartsWith(root, StringComparison.Ordinal) || (info.LinkTarget is not null && !InFolder(info, root)) || LinkedFolderBetween(root, full))
            throw new GltfImportException($"The outside file '{uri}' lies outside the model's folder.");
        if (!info.Exists) throw new GltfImportException($"The outside file '{uri}' was not found beside the model.");
        // The length is tested before reading, so an oversized file is not loaded just to be
        // rejected.
        if (info.Length > s.MaxBufferBytes) throw new GltfImportException($"The outside file '{uri}' is {info.Length} bytes, more than the limit of {s.MaxBufferBytes}.");
        return File.ReadAllBytes(full);
    }

    /// <summary>True when a folder between the model's folder and the file is a link: it could lead anywhere.</summary>
    static bool LinkedFolderBetween(string root, string full)
    {
        // Climbs from the file's folder and stops short of the model's folder, because root ends
        // in a separator and dir does not: with root "/m/car/" (7 characters) "/m/car/tex" is
        // tested and "/m/car" (6) ends the loop. The model's folder may therefore be a link
        // itself.
        for (var dir = Path.GetDirectoryName(full); dir is not null && dir.Length >= root.Length; dir = Path.GetDirectoryName(dir))
            if (new DirectoryInfo(dir).LinkTarget is not null) return true;
        return false;
    }

    static bool InFolder(FileInfo link, string root)
    {
        // Follows a chain of links to its end, so a link to another link is judged by where it
        // finally leads.
        var target = link.ResolveLinkTarget(returnFinalTarget: true);
        return target is not null && Path.GetFullPath(target.FullName).StartsWith(root, StringComparison.Ordinal);
    }

    /// <summary>
    /// Builds the whole result in dependency order: nodes, their paths, materials, the images those
    /// use, then the rest.
    /// </summary>
    static GltfData Convert(ModelRoot m, string name, GltfImportSettings s)
    {
        var nodes = m.LogicalNodes;
        // Falls back from the default scene to the first one, and with no scene to the nodes
        // without a parent. Nodes outside the chosen scene stay in the array, so glTF node indices
        // remain valid, but their path stays empty.
        var scene = m.DefaultScene ?? (m.LogicalScenes.Count > 0 ? m.LogicalScenes[0] : null);
        int[] roots = scene is not null
            ? scene.VisualChildren.Select(n => n.LogicalIndex).ToArray()
            : nodes.Where(n => n.VisualParent is null).Select(n => n.LogicalIndex).ToArray();

        var nd = new GltfData.NodeData[nodes.Count];
        for (int i = 0; i < nodes.Count; i++)
        {
            var n = nodes[i];
            var d = nd[i] = new GltfData.NodeData { Name = string.IsNullOrEmpty(n.Name) ? $"node{i}" : n.Name, Path = "" };
            // LocalMatrix serves nodes stored as a matrix and nodes stored as separate parts
            // alike. When it cannot be decomposed, position, rotation and scale keep NodeData's
            // initial values.
            if (SN.Matrix4x4.Decompose(n.LocalMatrix, out var sc, out var rot, out var tr))
            {
                d.Position = GltfSpace.Point(tr);
                d.Rotation = GltfSpace.Rotation(SN.Quaternion.Normalize(rot));
                // Scale is copied without mirroring: negating z on both sides of a scale matrix
                // cancels out.
                d.Scale = new Vector3(sc.X, sc.Y, sc.Z);
            }
            d.Children = n.VisualChildren.Select(c => c.LogicalIndex).ToArray();
            d.Mesh = n.Mesh?.LogicalIndex ?? -1;
            d.Skin = n.Skin?.LogicalIndex ?? -1;
            if (n.MorphWeights is { Count: > 0 } w) d.Weights = w.ToArray();
        }
        // Paths from the model root, for clip bindings; a node reached twice (not a tree) is refused.
        var seen = new bool[nd.Length];
        // Roots and children are pushed in reverse so that they pop in file order, giving a
        // depth-first walk without recursion, whatever the depth of the hierarchy.
        var stack = new Stack<(int Node, string Parent)>(roots.Reverse().Select(r => (r, "")));
        while (stack.Count > 0)
        {
            var (i, parent) = stack.Pop();
            // This also ends the walk on a cycle: each pop either marks a new node or throws.
            if (seen[i]) throw new GltfImportException("The model's node hierarchy is not a tree.");
            seen[i] = true;
            // The parent's path must be complete before its children are pushed, since they carry
            // it along: "Hips" under "Body" becomes "Body/Hips", and a root's path is just its
            // name.
            nd[i].Path = parent.Length == 0 ? nd[i].Name : parent + "/" + nd[i].Name;
            foreach (var c in nd[i].Children.Reverse()) stack.Push((c, nd[i].Path));
        }

        var usedImages = new HashSet<int>();
        // ToArray matters here: it runs ReadMaterial for the whole list now and so fills
        // usedImages before the loop below reads it.
        var materials = m.LogicalMaterials.Select((mat, i) => ReadMaterial(mat, i, usedImages)).ToArray();
        var images = new GltfData.ImageData?[m.LogicalImages.Count];
        // Images no base colour uses are not decoded; their slots stay null so that the materials'
        // image indices still fit.
        foreach (int i in usedImages) images[i] = ReadImage(m.LogicalImages[i], i, s);

        return new GltfData
        {
            Name = name,
            Nodes = nd,
            Roots = roots,
            Meshes = m.LogicalMeshes.Select((mesh, i) => ReadMesh(mesh, i)).ToArray(),
            Materials = materials,
            Images = images,
            Skins = m.LogicalSkins.Select(ReadSkin).ToArray(),
            Clips = m.LogicalAnimations.Select((a, i) => ReadClip(a, i, nd, m, s.BlendShapeFrameWeight)).ToArray(),
            FrameWeight = s.BlendShapeFrameWeight,
        };
    }

    /// <summary>
    /// Takes base colour, its texture, emission, blending and the unlit flag; the texture's index
    /// is added to usedImages, which tells Convert what to decode.
    /// </summary>
    static GltfData.MaterialData ReadMaterial(SharpGLTF.Schema2.Material mat, int index, HashSet<int> usedImages)
    {
        var d = new GltfData.MaterialData { Name = string.IsNullOrEmpty(mat.Name) ? $"material{index}" : mat.Name };
        if (mat.FindChannel("BaseColor") is { } bc)
        {
            var c = bc.Color;
            d.BaseColor = new Color(c.X, c.Y, c.Z, c.W);
            if (bc.Texture?.PrimaryImage is { } img)
            {
                d.Image = img.LogicalIndex;
                usedImages.Add(d.Image);
                // The S axis decides the wrap mode. A texture without a sampler gives null and
                // lands on Repeat, which is also glTF's default.
                d.Wrap = bc.TextureSampler?.WrapS switch
                {
                    SharpGLTF.Schema2.TextureWrapMode.CLAMP_TO_EDGE => Engine.TextureWrapMode.Clamp,
                    SharpGLTF.Schema2.TextureWrapMode.MIRRORED_REPEAT => Engine.TextureWrapMode.Mirror,
                    _ => Engine.TextureWrapMode.Repeat,
                };
            }
        }
        if (mat.FindChannel("Emissive") is { } em) d.Emission = new Color(em.Color.X, em.Color.Y, em.Color.Z, 1f);
        d.Blend = mat.Alpha == AlphaMode.BLEND;
        d.Unlit = mat.Unlit;
        return d;
    }

    /// <summary>
    /// Works from cheap to costly: header size, pixel limit, plausibility of the data, then the
    /// decode. An unrecognised format yields null and a warning, while a picture over the limit,
    /// implausible or undecodable stops the import.
    /// </summary>
    static GltfData.ImageData? ReadImage(SharpGLTF.Schema2.Image image, int index, GltfImportSettings s)
    {
        var bytes = image.Content.Content.ToArray();
        string name = string.IsNullOrEmpty(image.Name) ? $"image{index}" : image.Name;
        if (ImageSize(bytes) is not ({ } iw, { } ih) || iw <= 0 || ih <= 0)
        {
            Debug.LogWarning($"Image '{name}' of the model is not a PNG or JPG picture; its material keeps its colour.");
            return null;
        }
        if ((long)iw * ih > s.MaxImagePixels)
            throw new GltfImportException($"Image '{name}' is {iw}x{ih} pixels, more than the limit of {s.MaxImagePixels}.");
        if (ImageDataFault(bytes, iw, ih) is { } fault)
            throw new GltfImportException($"Image '{name}' {fault}.");
        ImageResult img;
        // Asking for RGBA whatever the file holds gives four bytes per pixel, which the copy below
        // relies on.
        try { img = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha); }
        catch (Exception e) when (e is not OutOfMemoryException) { throw new GltfImportException($"Image '{name}' could not be decoded: {e.Message}", e); }
        int w = img.Width, h = img.Height;
        var px = new Color32[w * h];
        var src = img.Data;
        // Image rows run top-down; texture rows run bottom-up.
        for (int y = 0; y < h; y++)
        {
            // Source offsets count bytes and target offsets count pixels. For a 2x3 image, y = 0
            // starts at byte (3-1-0)*2*4 = 16, the bottom row, and writes from pixel 0.
            int from = (h - 1 - y) * w * 4, to = y * w;
            for (int x = 0; x < w; x++, from += 4) px[to + x] = new Color32(src[from], src[from + 1], src[from + 2], src[from + 3]);
        }
        return new GltfData.ImageData { Name = name, Width = w, Height = h, Pixels = px };
    }

    /// <summary>
    /// Why the data present cannot be the picture the header claims (null when it can), so a tiny file never makes
    /// the decoder allocate for a huge one. PNG: every chunk must lie inside the file and the scanlines must fit
    /// 1032 times the IDAT bytes (deflate's greatest expansion); JPEG: every 8x8 block costs at least one bit.
    /// </summary>
    internal static string? ImageDataFault(ReadOnlySpan<byte> b, long w, long h)
    {
        string tooSmall = $"claims {w}x{h} pixels, more than its {b.Length} bytes can hold";
        // Anything not starting with the PNG byte is held to the JPEG bound: 64 pixels per bit is
        // 512 per byte, plus 4096 for slack. With 1000 bytes up to 516,096 pixels pass, so 700x700
        // is accepted and 800x800 is not.
        if (b.Length < 4 || b[0] != 0x89) return w * h <= (long)b.Length * 512 + 4096 ? null : tooSmall;
        // Byte 25 is the PNG colour type: grey, RGB, palette, grey with alpha, RGBA. An unknown
        // type counts as four channels and an unknown depth as 16 bits, the largest row either
        // could need.
        int channels = b.Length > 25 ? b[25] switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 4 } : 4;
        int depth = b.Length > 24 && b[24] is 1 or 2 or 4 or 8 or 16 ? b[24] : 16;
        // Each scanline has one filter byte and its pixels packed into whole bytes: 10 pixels of
        // 1-bit grey take 1 + (10+7)/8 = 3 bytes.
        long raw = h * (1 + (w * channels * depth + 7) / 8);
        long idat = 0;
        // Chunks begin after the 8-byte signature; the condition leaves room to read a chunk's
        // length and type.
        for (int at = 8; at + 8 <= b.Length;)
        {
            long len = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(b[at..]);
            // The decoder sizes its buffer from a chunk's declared length before reading it.
            if (len + 12 > b.Length - at) return $"has a {len}-byte chunk running past the end of its {b.Length} bytes";
            var type = b.Slice(at + 4, 4);
            if (type.SequenceEqual("IDAT"u8)) idat += len;
            if (type.SequenceEqual("IEND"u8)) break;
            // Twelve covers the length, type and checksum fields. The test above has shown that
            // the chunk fits in the span, so the cast cannot overflow, and even an empty chunk
            // moves the loop forward.
            at += (int)len + 12;
        }
        // With 1000 IDAT bytes the limit is 1,033,024 raw bytes: an 8-bit RGBA picture of 500x500
        // needs 500*2001 = 1,000,500 and passes.
        return raw <= idat * 1032 + 1024 ? null : tooSmall;
    }

    /// <summary>Width and height from a PNG's IHDR or a JPEG's frame header, read before anything is decoded.</summary>
    internal static (long?, long?) ImageSize(ReadOnlySpan<byte> b)
    {
        // IHDR is a PNG's first chunk, so its width and height sit at the fixed offsets 16 and 20,
        // big-endian.
        if (b.Length >= 24 && b[0] == 0x89 && b[1] == (byte)'P' && b[2] == (byte)'N' && b[3] == (byte)'G' && b[12] == (byte)'I' && b[15] == (byte)'R')
            return (System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(b[16..]), System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(b[20..]));
        if (b.Length < 4 || b[0] != 0xFF || b[1] != 0xD8) return (null, null);
        int i = 2;
        // The bound keeps the furthest read, b[i + 8], inside the span.
        while (i + 9 < b.Length)
        {
            if (b[i] != 0xFF) { i++; continue; }
            byte marker = b[i + 1];
            // A marker may be preceded by extra 0xFF fill bytes; stepping by one lands on the last
            // of them.
            if (marker == 0xFF) { i++; continue; }
            // These markers stand alone with no length field, so the bytes after them must not be
            // read as one.
            if (marker is 0xD8 or 0x01 || marker is >= 0xD0 and <= 0xD7) { i += 2; continue; }
            int len = (b[i + 2] << 8) | b[i + 3];
            // C0 to CF are frame headers except C4, C8 and CC, which hold tables or are reserved.
            // Height comes before width in the file, at i + 5 and i + 7, and the pair is returned
            // width first.
            if (marker is >= 0xC0 and <= 0xCF && marker is not (0xC4 or 0xC8 or 0xCC))
                return ((b[i + 7] << 8) | b[i + 8], (b[i + 5] << 8) | b[i + 6]);
            // A segment's length includes its own two bytes, so less than 2 is malformed. A length
            // of 16 moves on 18 bytes, counting the marker.
            if (len < 2) return (null, null);
            i += 2 + len;
        }
        return (null, null);
    }

    /// <summary>
    /// Joints are node indices, in the order that the vertices' bone indices refer to.
    /// </summary>
    static GltfData.SkinData ReadSkin(Skin skin)
    {
        int n = skin.JointsCount;
        var joints = new int[n];
        var binds = new Matrix4x4[n];
        // The matrices are optional in glTF; without them each joint gets identity. Those present
        // are mirrored like the vertices, so that the two still agree.
        var ibm = skin.GetInverseBindMatricesAccessor() is null ? null : skin.InverseBindMatrices;
        for (int j = 0; j < n; j++)
        {
            joints[j] = skin.Joints[j].LogicalIndex;
            binds[j] = ibm is not null && j < ibm.Count ? GltfSpace.Matrix(ibm[j]) : Matrix4x4.identity;
        }
        return new GltfData.SkinData { Joints = joints, Bindposes = binds, Skeleton = skin.Skeleton?.LogicalIndex ?? -1 };
    }

    /// <summary>
    /// Merges the mesh's triangle primitives into one vertex list with one submesh each. Every
    /// per-vertex list grows by the primitive's vertex count, zero-filled where data is missing, so
    /// one index fits them all.
    /// </summary>
    static GltfData.MeshData ReadMesh(SharpGLTF.Schema2.Mesh mesh, int index)
    {
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var uvs = new List<Vector2>();
        var cols = new List<Color>();
        var bw = new List<BoneWeight>();
        // One primitive lacking an attribute clears its flag, and the attribute is then left out
        // for the whole mesh instead of mixing real values with filler.
        bool hasN = true, hasUv = true, hasC = true, hasW = true;
        var subs = new List<int[]>();
        var subMats = new List<int>();
        var prims = mesh.Primitives.Where(p => p.DrawPrimitiveType is SharpGLTF.Schema2.PrimitiveType.TRIANGLES or SharpGLTF.Schema2.PrimitiveType.TRIANGLE_STRIP or SharpGLTF.Schema2.PrimitiveType.TRIANGLE_FAN
            && p.GetVertexAccessor("POSITION") is not null).ToList();
        if (prims.Count < mesh.Primitives.Count)
            Debug.LogWarning($"Mesh '{mesh.Name}' has point or line primitives, or primitives without positions; they are skipped.");
        // A shape spans the merged mesh, so only those that all kept primitives have are read:
        // targets of 3 and 2 give 2 shapes.
        int shapeCount = prims.Count == 0 ? 0 : prims.Min(p => p.MorphTargetsCount);
        var shapeDv = Enumerable.Range(0, shapeCount).Select(_ => new List<Vector3>()).ToArray();
        var shapeDn = Enumerable.Range(0, shapeCount).Select(_ => new List<Vector3>()).ToArray();
        bool[] shapeHasN = Enumerable.Repeat(true, shapeCount).ToArray();

        foreach (var p in prims)
        {
            // Primitive indices start at 0, so they are shifted by the vertices already merged:
            // after 100 vertices, index 5 becomes 105.
            int baseV = verts.Count;
            var pos = p.GetVertexAccessor("POSITION").AsVector3Array();
            int count = pos.Count;
            foreach (var v in pos) verts.Add(GltfSpace.Point(v));
            Append(p, "NORMAL", count, norms, ref hasN, a => a.AsVector3Array().Select(GltfSpace.Point));
            Append(p, "TEXCOORD_0", count, uvs, ref hasUv, a => a.AsVector2Array().Select(GltfSpace.Uv));
            Append(p, "COLOR_0", count, cols, ref hasC, a => a.AsColorArray(1f).Select(c => new Color(c.X, c.Y, c.Z, c.W)));
            var joints = p.GetVertexAccessor("JOINTS_0");
            var weights = p.GetVertexAccessor("WEIGHTS_0");
            // Skinning needs both accessors at full length; otherwise blank weights hold the
            // places and the mesh ends up without weights.
            if (joints is not null && weights is not null && joints.Count == count && weights.Count == count)
            {
                var ja = joints.AsVector4Array();
                var wa = weights.AsVector4Array();
                for (int i = 0; i < count; i++) bw.Add(Weight(ja[i], wa[i]));
            }
            else { hasW &= false; bw.AddRange(new BoneWeight[count]); }

            var tri = new List<int>();
            foreach (var (a, b, c) in p.GetTriangleIndices())
            {
                // The cast turns a negative index into a huge one, so one comparison catches both
                // ends of the range.
                if ((uint)a >= (uint)count || (uint)b >= (uint)count || (uint)c >= (uint)count)
                    throw new GltfImportException($"Mesh '{mesh.Name}' has a triangle index past its {count} vertices.");
                // Mirroring one axis turns the winding round.
                tri.Add(baseV + a); tri.Add(baseV + c); tri.Add(baseV + b);
            }
            subs.Add(tri.ToArray());
            subMats.Add(p.Material?.LogicalIndex ?? -1);

            for (int t = 0; t < shapeCount; t++)
            {
                var acc = p.GetMorphTargetAccessors(t);
                // Deltas can use the same conversion as points because it only flips a sign and
                // adds no offset. Missing position deltas become zeros, so that primitive does not
                // move in this shape.
                if (acc.TryGetValue("POSITION", out var dp) && dp.Count == count) shapeDv[t].AddRange(dp.AsVector3Array().Select(GltfSpace.Point));
                else shapeDv[t].AddRange(new Vector3[count]);
                if (acc.TryGetValue("NORMAL", out var dn) && dn.Count == count) shapeDn[t].AddRange(dn.AsVector3Array().Select(GltfSpace.Point));
                else { shapeHasN[t] = false; shapeDn[t].AddRange(new Vector3[count]); }
            }
        }

        string meshName = string.IsNullOrEmpty(mesh.Name) ? $"mesh{index}" : mesh.Name;
        return new GltfData.MeshData
        {
            Name = meshName,
            Vertices = verts.ToArray(),
            Normals = hasN && verts.Count > 0 ? norms.ToArray() : null,
            Uv = hasUv && verts.Count > 0 ? uvs.ToArray() : null,
            Colors = hasC && verts.Count > 0 ? cols.ToArray() : null,
            Weights = hasW && verts.Count > 0 ? bw.ToArray() : null,
            SubMeshes = subs,
            SubMeshMaterials = subMats.ToArray(),
            ShapeNames = ShapeNames(mesh, shapeCount),
            ShapeDeltas = shapeDv.Select(l => l.ToArray()).ToArray(),
            ShapeNormalDeltas = shapeDn.Select((l, t) => shapeHasN[t] ? l.ToArray() : null).ToArray(),
            DefaultWeights = mesh.MorphWeights?.ToArray() ?? [],
        };
    }

    /// <summary>
    /// Adds exactly count entries to the list whether or not the attribute is usable; a missing one
    /// or one of the wrong length clears present, which is never set back to true.
    /// </summary>
    static void Append<T>(MeshPrimitive p, string attribute, int count, List<T> into, ref bool present, Func<Accessor, IEnumerable<T>> read)
    {
        var a = p.GetVertexAccessor(attribute);
        if (a is not null && a.Count == count) into.AddRange(read(a));
        else { present = false; into.AddRange(new T[count]); }
    }

    static BoneWeight Weight(SN.Vector4 j, SN.Vector4 w)
    {
        float sum = w.X + w.Y + w.Z + w.W;
        // Written as a negation so that a NaN sum is caught too; such a vertex gets no influence
        // instead of a division by zero.
        if (!(sum > 0f)) return new BoneWeight { weight0 = 0f };
        // Scales the four weights to add up to 1: four weights of 0.5 sum to 2 and become 0.25
        // each.
        return new BoneWeight
        {
            boneIndex0 = (int)j.X, boneIndex1 = (int)j.Y, boneIndex2 = (int)j.Z, boneIndex3 = (int)j.W,
            weight0 = w.X / sum, weight1 = w.Y / sum, weight2 = w.Z / sum, weight3 = w.W / sum,
        };
    }

    /// <summary>glTF has no core morph-target names; exporters write them to the mesh's (or a primitive's) extras.targetNames.</summary>
    static string[] ShapeNames(SharpGLTF.Schema2.Mesh mesh, int count)
    {
        // ReadMesh and ReadClip both take their names from here, so the curves' "blendShape."
        // properties match the names on the mesh.
        var names = new string[count];
        var list = Names(mesh.Extras) ?? mesh.Primitives.Select(p => Names(p.Extras)).FirstOrDefault(n => n is not null);
        var used = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < count; i++)
        {
            // A missing or empty name becomes "shape" plus its index, and a repeated one gets its
            // index as suffix: "smile", "smile" gives "smile", "smile_1".
            string n = list is not null && i < list.Length && !string.IsNullOrEmpty(list[i]) ? list[i] : $"shape{i}";
            while (!used.Add(n)) n += "_" + i;
            names[i] = n;
        }
        return names;
    }

    static string[]? Names(JsonNode? extras)
    {
        if (extras is not JsonObject o || o["targetNames"] is not JsonArray a) return null;
        // Entries that are not strings become empty instead of being dropped, so later names keep
        // their positions.
        return a.Select(x => x is JsonValue v && v.TryGetValue<string>(out var s) ? s : "").ToArray();
    }

    /// <summary>
    /// Turns each channel into curves bound by node path, component type and property name, so the
    /// nodes' paths must already be set.
    /// </summary>
    static GltfData.ClipData ReadClip(SharpGLTF.Schema2.Animation anim, int index, GltfData.NodeData[] nodes, ModelRoot m, float frameWeight)
    {
        var curves = new List<(string, Type, string, AnimationCurve)>();
        foreach (var ch in anim.Channels)
        {
            if (ch.TargetNode is not { } node) continue;
            string path = nodes[node.LogicalIndex].Path;
            switch (ch.TargetNodePath)
            {
                case PropertyPath.translation:
                    AddVector(curves, path, "localPosition", ch.GetTranslationSampler(), GltfSpace.Point);
                    break;
                case PropertyPath.scale:
                    AddVector(curves, path, "localScale", ch.GetScaleSampler(), v => new Vector3(v.X, v.Y, v.Z));
                    break;
                case PropertyPath.rotation:
                    AddRotation(curves, path, ch.GetRotationSampler());
                    break;
                case PropertyPath.weights:
                    // Shape names come from the mesh, so a weights channel on a node without one
                    // is skipped.
                    if (node.Mesh is { } mesh) AddWeights(curves, path, ch.GetMorphSampler(), ShapeNames(mesh, mesh.Primitives.Count == 0 ? 0 : mesh.Primitives.Min(p => p.MorphTargetsCount)), frameWeight);
                    break;
            }
        }
        return new GltfData.ClipData { Name = string.IsNullOrEmpty(anim.Name) ? $"clip{index}" : anim.Name, Length = anim.Duration, Curves = curves };
    }

    /// <summary>Keys per component: linear segments get their slopes as tangents, steps infinite tangents, cubic splines their own tangents.</summary>
    static void AddCurves(List<(string, Type, string, AnimationCurve)> into, string path, Type type, string[] properties,
        AnimationInterpolationMode mode, IReadOnlyList<(float T, float[] In, float[] V, float[] Out)> keys)
    {
        // Splits the keys into one curve per component. In and Out are read for cubic splines
        // alone and may be empty in the other modes.
        for (int c = 0; c < properties.Length; c++)
        {
            var k = new Keyframe[keys.Count];
            for (int i = 0; i < keys.Count; i++)
            {
                float v = keys[i].V[c];
                float inT, outT;
                if (mode == AnimationInterpolationMode.STEP) { inT = outT = float.PositiveInfinity; }
                else if (mode == AnimationInterpolationMode.CUBICSPLINE) { inT = keys[i].In[c]; outT = keys[i].Out[c]; }
                else
                {
                    // The tangent on each side is the slope to that neighbour, which makes the
                    // curve a straight line between keys; the outer sides of the first and last
                    // key get 0.
                    inT = i > 0 ? Slope(keys[i - 1], keys[i], c) : 0f;
                    outT = i + 1 < keys.Count ? Slope(keys[i], keys[i + 1], c) : 0f;
                }
                k[i] = new Keyframe(keys[i].T, v, inT, outT);
            }
            into.Add((path, type, properties[c], new AnimationCurve(k)));
        }
    }

    /// <summary>
    /// Keys 0 at 1 s and 3 at 2.5 s give 3 / 1.5 = 2. Keys at the same time or out of order give 0,
    /// which avoids dividing by zero.
    /// </summary>
    static float Slope((float T, float[] In, float[] V, float[] Out) a, (float T, float[] In, float[] V, float[] Out) b, int c) =>
        b.T > a.T ? (b.V[c] - a.V[c]) / (b.T - a.T) : 0f;

    static void AddVector(List<(string, Type, string, AnimationCurve)> into, string path, string prop, IAnimationSampler<SN.Vector3> sampler, Func<SN.Vector3, Vector3> conv)
    {
        // Tangents pass through the same conversion as values, which holds because conv only flips
        // signs or copies.
        float[] F(SN.Vector3 v) { var e = conv(v); return [e.x, e.y, e.z]; }
        var keys = sampler.InterpolationMode == AnimationInterpolationMode.CUBICSPLINE
            ? sampler.GetCubicKeys().Select(k => (k.Item1, F(k.Item2.Item1), F(k.Item2.Item2), F(k.Item2.Item3))).ToList()
            : sampler.GetLinearKeys().Select(k => (k.Item1, Array.Empty<float>(), F(k.Item2), Array.Empty<float>())).ToList();
        AddCurves(into, path, typeof(Transform), [prop + ".x", prop + ".y", prop + ".z"], sampler.InterpolationMode, keys);
    }

    static void AddRotation(List<(string, Type, string, AnimationCurve)> into, string path, IAnimationSampler<SN.Quaternion> sampler)
    {
        static float[] F(SN.Quaternion q) { var e = GltfSpace.Rotation(q); return [e.x, e.y, e.z, e.w]; }
        List<(float, float[], float[], float[])> keys = sampler.InterpolationMode == AnimationInterpolationMode.CUBICSPLINE
            ? sampler.GetCubicKeys().Select(k => (k.Item1, F(k.Item2.Item1), F(k.Item2.Item2), F(k.Item2.Item3))).ToList()
            : sampler.GetLinearKeys().Select(k => (k.Item1, Array.Empty<float>(), F(k.Item2), Array.Empty<float>())).ToList();
        // q and −q are the same rotation; keep neighbours in one hemisphere so that component interpolation takes the short way.
        for (int i = 1; i < keys.Count; i++)
        {
            // The previous key may already have been flipped, so the chosen sign carries forward
            // along the whole track.
            var (a, b) = (keys[i - 1].Item3, keys[i].Item3);
            if (a[0] * b[0] + a[1] * b[1] + a[2] * b[2] + a[3] * b[3] < 0f)
                for (int c = 0; c < 4; c++)
                {
                    // Changes the array inside the key itself. After (0,0,0,1), a key (0,0,0,-1)
                    // has a dot product of -1 and is turned into (0,0,0,1).
                    b[c] = -b[c];
                    // Cubic keys have tangents of four components, which must change sign with the
                    // value or the curve would bend the wrong way; the other modes hold empty
                    // arrays.
                    if (keys[i].Item2.Length == 4) { keys[i].Item2[c] = -keys[i].Item2[c]; keys[i].Item4[c] = -keys[i].Item4[c]; }
                }
        }
        AddCurves(into, path, typeof(Transform), ["localRotation.x", "localRotation.y", "localRotation.z", "localRotation.w"], sampler.InterpolationMode, keys);
    }

    static void AddWeights(List<(string, Type, string, AnimationCurve)> into, string path, IAnimationSampler<float[]> sampler, string[] shapes, float frameWeight)
    {
        // Scales glTF weights to the engine's frame weight, tangents included: 0.5 with a frame
        // weight of 100 gives 50. Shapes beyond the key's data get 0, and surplus weights are
        // ignored.
        float[] F(float[] w) => Enumerable.Range(0, shapes.Length).Select(i => i < w.Length ? w[i] * frameWeight : 0f).ToArray();
        var keys = sampler.InterpolationMode == AnimationInterpolationMode.CUBICSPLINE
            ? sampler.GetCubicKeys().Select(k => (k.Item1, F(k.Item2.Item1), F(k.Item2.Item2), F(k.Item2.Item3))).ToList()
            : sampler.GetLinearKeys().Select(k => (k.Item1, Array.Empty<float>(), F(k.Item2), Array.Empty<float>())).ToList();
        AddCurves(into, path, typeof(SkinnedMeshRenderer), shapes.Select(n => "blendShape." + n).ToArray(), sampler.InterpolationMode, keys);
    }
}
