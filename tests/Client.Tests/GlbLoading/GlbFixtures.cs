/*
 * Builds a small GLB model in memory from a list of node records and saves it to disk, so that
 * loader tests can work on real files. A record becomes a named top-level node that is empty,
 * carries its own box mesh, or carries a box bound to a bone shared by the skinned nodes. A
 * translation clip can be added once the nodes exist, and the saved path is returned.
 */
using SharpGLTF.Schema2;
using static NorvexVR.Tools.ModelGen.GltfWriter;
using N = System.Numerics;

namespace NorvexVR.Tests.GlbLoading;

/// <summary>One node of a generated model: a box mesh, a skinned box, or an empty node.</summary>
public sealed record GlbNode(string Name, N.Vector3 At = default, float YawDegrees = 0, float Scale = 1, bool Mesh = true, bool Skinned = false);

/// <summary>Writes small GLB files whose top-level nodes carry the given names.</summary>
public static class GlbFixtures
{
    public static string Write(string folder, string fileName, bool withClip, params GlbNode[] nodes)
    {
        var m = ModelRoot.CreateModel();
        var scene = m.UseScene("Scene");
        var mat = m.CreateMaterial("Grey");
        Node? joint = null;
        for (int i = 0; i < nodes.Length; i++)
        {
            var g = nodes[i];
            var node = scene.CreateNode(g.Name);
            node.LocalTransform = new SharpGLTF.Transforms.AffineTransform(new N.Vector3(g.Scale),
                N.Quaternion.CreateFromAxisAngle(N.Vector3.UnitY, g.YawDegrees * MathF.PI / 180f), g.At);
            // An empty node still keeps its name and transform, which is enough for marker nodes
            // such as "_scale_".
            if (!g.Mesh) continue;
            var (p, n, uv, idx) = Box(N.Vector3.Zero, new N.Vector3(0.5f));
            var mesh = m.CreateMesh(g.Name + "Mesh");
            var prim = mesh.CreatePrimitive();
            prim.SetVertexAccessor("POSITION", Vertices(m, p, DimensionType.VEC3));
            prim.SetVertexAccessor("NORMAL", Vertices(m, n, DimensionType.VEC3));
            prim.SetVertexAccessor("TEXCOORD_0", Vertices(m, uv, DimensionType.VEC2));
            prim.SetIndexAccessor(Indices(m, idx));
            prim.Material = mat;
            if (!g.Skinned) { node.Mesh = mesh; continue; }
            // The bone is made for the first skinned node and reused later, so a model without
            // skins gets no extra top-level node.
            joint ??= scene.CreateNode("Bone");
            // Four joint indices per vertex, left at zero, point at joint 0, the only joint bound
            // below; the weight (1, 0, 0, 0) gives it full influence.
            var j = new byte[p.Length * 4];
            var w = new N.Vector4[p.Length];
            for (int v = 0; v < p.Length; v++) w[v] = new N.Vector4(1, 0, 0, 0);
            prim.SetVertexAccessor("JOINTS_0", Vertices(m, j, DimensionType.VEC4, EncodingType.UNSIGNED_BYTE));
            prim.SetVertexAccessor("WEIGHTS_0", Vertices(m, w, DimensionType.VEC4));
            var skin = m.CreateSkin(g.Name + "Skin");
            skin.BindJoints(new (Node, N.Matrix4x4)[] { (joint, N.Matrix4x4.Identity) });
            node.WithSkinnedMesh(mesh, skin);
        }
        if (withClip)
        {
            // The clip needs at least one node, because First throws on an empty scene.
            var target = scene.VisualChildren.First();
            var a = m.CreateAnimation("Spin");
            a.CreateTranslationChannel(target, new Dictionary<float, N.Vector3> { [0f] = N.Vector3.Zero, [1f] = N.Vector3.UnitY });
        }
        string path = Path.Combine(folder, fileName);
        m.SaveGLB(path);
        return path;
    }
}
