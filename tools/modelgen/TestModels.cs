/*
 * Builds a small skinned, animated humanoid in memory and can return it as GLB bytes. Build
 * creates the node tree first, then binds the skin from the joints' world matrices, then adds the
 * meshes, and last the clips that target those nodes. Primitive and Skinned turn the arrays from
 * GltfWriter.Box into vertex attributes. The order of the skin's joints, of the blend shapes and
 * of the joined boxes is shared by several steps and must stay in agreement.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using SharpGLTF.Schema2;
using static NorvexVR.Tools.ModelGen.GltfWriter;

namespace NorvexVR.Tools.ModelGen;

/// <summary>
/// Test models. The humanoid: "Avatar" root, an "Armature" skeleton root with "Hips" → "Spine" → "Head" and
/// "Spine" → "LeftHand" (glTF +x) / "RightHand"; a skinned "HeadMesh" with blend shapes mouthOpen, eyeBlinkLeft and
/// eyeBlinkRight; a skinned "HandsMesh"; a plain "BodyMesh" under the hips; clips "Wave" (linear) and "Blink" (step).
/// </summary>
public static class TestModels
{
    public static readonly (byte R, byte G, byte B) Red = (220, 40, 40), Blue = (40, 60, 220);

    /// <summary>
    /// The order is that of the morph targets in Build and of the weights in the "Blink" clip;
    /// change all three together.
    /// </summary>
    public static readonly string[] ShapeNames = ["mouthOpen", "eyeBlinkLeft", "eyeBlinkRight"];

    /// <summary>World positions of the joints in glTF space.</summary>
    public static readonly Vector3 HipsAt = new(0, 1, 0), SpineAt = new(0, 1.3f, 0), HeadAt = new(0, 1.7f, 0),
        LeftHandAt = new(0.4f, 1.5f, 0), RightHandAt = new(-0.4f, 1.5f, 0);

    /// <summary>Extra vertices added to the head mesh (to make a large model); 0 keeps it a box.</summary>
    public static byte[] Humanoid(int extraHeadBoxes = 0, int textureSize = 8)
    {
        var m = Build(extraHeadBoxes, textureSize);
        return m.WriteGLB().ToArray();
    }

    public static ModelRoot Build(int extraHeadBoxes = 0, int textureSize = 8)
    {
        var m = ModelRoot.CreateModel();
        var scene = m.UseScene("Scene");
        var avatar = scene.CreateNode("Avatar");
        var armature = avatar.CreateNode("Armature");
        // Nodes take positions relative to their parent, hence the subtractions: Spine gets 1.3 -
        // 1 = 0.3 in Y. Avatar and Armature stay at identity, so Hips can use its world position
        // directly.
        var hips = armature.CreateNode("Hips").At(HipsAt);
        var spine = hips.CreateNode("Spine").At(SpineAt - HipsAt);
        var head = spine.CreateNode("Head").At(HeadAt - SpineAt);
        var left = spine.CreateNode("LeftHand").At(LeftHandAt - SpineAt);
        var right = spine.CreateNode("RightHand").At(RightHandAt - SpineAt);

        var skin = m.CreateSkin("Skin");
        skin.Skeleton = armature;
        // The argument order sets the joint numbers that Skinned writes: head 0, left hand 1,
        // right hand 2, hips 3. The nodes must already be in place, since their world matrices are
        // read here.
        skin.BindJoints(InverseBinds(head, left, right, hips));
        var mat = TexturedMaterial(m, "Skin", TwoColourPng(textureSize, textureSize, Red, Blue));

        // Head: one box (plus optional filler boxes), all on joint 0 (Head), with three blend shapes.
        var headCenter = HeadAt + new Vector3(0, 0.15f, 0);
        var boxes = new List<(Vector3[] P, Vector3[] N, Vector2[] U, uint[] I)> { Box(headCenter, new Vector3(0.3f)) };
        // A fixed seed repeats the same filler positions on each run.
        var rnd = new Random(5);
        // Each filler centre lies within 0.1 of the head centre per axis and the box reaches 0.01
        // further, so it stays inside the head box's half size of 0.15. The vertex total so far
        // becomes the base index: 24 for the first filler, 48 for the second.
        for (int i = 0; i < extraHeadBoxes; i++)
            boxes.Add(Box(headCenter + new Vector3(rnd.NextSingle() - 0.5f, rnd.NextSingle() - 0.5f, rnd.NextSingle() - 0.5f) * 0.2f, new Vector3(0.02f), boxes.Sum(b => b.P.Length)));
        var hp = boxes.SelectMany(b => b.P).ToArray();
        var headMesh = m.CreateMesh("HeadMesh");
        var prim = Primitive(headMesh, hp, boxes.SelectMany(b => b.N).ToArray(), boxes.SelectMany(b => b.U).ToArray(), boxes.SelectMany(b => b.I).ToArray(), mat);
        Skinned(m, prim, hp.Length, _ => 0);
        // Morph targets hold offsets from the base positions, not new positions. The head box
        // spans Y 1.7 to 2.0 around 1.85, so its bottom corners drop by 0.05 and its top corners
        // stay.
        Vector3[] mouth = hp.Select(p => p.Y < headCenter.Y ? new Vector3(0, -0.05f, 0) : Vector3.Zero).ToArray();
        // The head is centred on X = 0, so the sign of X picks the side; positive is left, as with
        // LeftHandAt.
        Vector3[] blinkL = hp.Select(p => p.Y > headCenter.Y && p.X > 0 ? new Vector3(0, -0.02f, 0) : Vector3.Zero).ToArray();
        Vector3[] blinkR = hp.Select(p => p.Y > headCenter.Y && p.X < 0 ? new Vector3(0, -0.02f, 0) : Vector3.Zero).ToArray();
        var targets = new[] { mouth, blinkL, blinkR };
        for (int t = 0; t < targets.Length; t++)
            prim.SetMorphTargetAccessors(t, new Dictionary<string, Accessor> { ["POSITION"] = Vertices(m, targets[t], DimensionType.VEC3) });
        headMesh.SetMorphWeights([0f, 0f, 0f]);
        // The glTF core format has no field for blend shape names; by convention they go in the
        // mesh extras as targetNames, in target order.
        headMesh.Extras = new JsonObject { ["targetNames"] = new JsonArray(ShapeNames.Select(n => (JsonNode)JsonValue.Create(n)).ToArray()) };
        avatar.CreateNode("HeadMesh").WithSkinnedMesh(headMesh, skin);

        // Hands: a box at each hand, on joints 1 and 2.
        var lb = Box(LeftHandAt, new Vector3(0.1f));
        // The right box's indices start after the left box's 24 vertices, which is why the arrays
        // below are joined left first.
        var rb = Box(RightHandAt, new Vector3(0.1f), lb.Pos.Length);
        var handP = lb.Pos.Concat(rb.Pos).ToArray();
        var handsMesh = m.CreateMesh("HandsMesh");
        var hprim = Primitive(handsMesh, handP, lb.Normal.Concat(rb.Normal).ToArray(), lb.Uv.Concat(rb.Uv).ToArray(), lb.Index.Concat(rb.Index).ToArray(), mat);
        // Vertices 0 to 23 follow joint 1 and 24 to 47 follow joint 2.
        Skinned(m, hprim, handP.Length, i => i < lb.Pos.Length ? 1 : 2);
        avatar.CreateNode("HandsMesh").WithSkinnedMesh(handsMesh, skin);

        // Body: a plain mesh under the hips, in the hips' space.
        var bb = Box(new Vector3(0, 0.3f, 0), new Vector3(0.4f, 0.6f, 0.2f));
        var bodyMesh = m.CreateMesh("BodyMesh");
        Primitive(bodyMesh, bb.Pos, bb.Normal, bb.Uv, bb.Index, mat);
        // The box spans Y 0 to 0.6 locally, which the hips at Y 1 lift to 1 to 1.6. Without a
        // skin, it moves only through its parent nodes.
        hips.CreateNode("BodyMesh").Mesh = bodyMesh;

        var wave = m.CreateAnimation("Wave");
        // Keys are full local translations that replace the node's own, so the rest offset is
        // included: the hand goes from (0.4, 0.2, 0) to (0.4, 0.6, 0).
        wave.CreateTranslationChannel(left, new Dictionary<float, Vector3> { [0f] = LeftHandAt - SpineAt, [1f] = LeftHandAt - SpineAt + new Vector3(0, 0.4f, 0) }, true);
        wave.CreateRotationChannel(right, new Dictionary<float, Quaternion> { [0f] = Quaternion.Identity, [1f] = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2) }, true);
        var blink = m.CreateAnimation("Blink");
        // The lookup by name needs the HeadMesh node to exist already. The 3 is the number of
        // weights per key and must match the morph targets. With step interpolation, both eyes
        // stay shut from 0.5 until 1.
        blink.CreateMorphChannel(avatar.VisualChildren.First(n => n.Name == "HeadMesh"),
            new Dictionary<float, SharpGLTF.Transforms.SparseWeight8>
            {
                [0f] = SharpGLTF.Transforms.SparseWeight8.Create(0f, 0f, 0f),
                [0.5f] = SharpGLTF.Transforms.SparseWeight8.Create(0f, 1f, 1f),
                [1f] = SharpGLTF.Transforms.SparseWeight8.Create(0f, 0f, 0f),
            }, 3, false);
        blink.CreateTranslationChannel(head, new Dictionary<float, Vector3> { [0f] = HeadAt - SpineAt, [0.5f] = HeadAt - SpineAt + new Vector3(0, 0.05f, 0), [1f] = HeadAt - SpineAt }, false);
        return m;
    }

    /// <summary>Each joint with the inverse of its world matrix, so that mesh space is world space at bind time.</summary>
    public static IReadOnlyList<(Node, Matrix4x4)> InverseBinds(params Node[] joints) =>
        joints.Select(j => { Matrix4x4.Invert(j.WorldMatrix, out var inv); return (j, inv); }).ToList();

    /// <summary>
    /// The three vertex arrays must have equal length, and idx must point within them. The
    /// accessors are created in the model that owns the mesh.
    /// </summary>
    static MeshPrimitive Primitive(Mesh mesh, Vector3[] p, Vector3[] n, Vector2[] uv, uint[] idx, Material mat)
    {
        var m = mesh.LogicalParent;
        var prim = mesh.CreatePrimitive();
        prim.SetVertexAccessor("POSITION", Vertices(m, p, DimensionType.VEC3));
        prim.SetVertexAccessor("NORMAL", Vertices(m, n, DimensionType.VEC3));
        prim.SetVertexAccessor("TEXCOORD_0", Vertices(m, uv, DimensionType.VEC2));
        prim.SetIndexAccessor(Indices(m, idx));
        prim.Material = mat;
        return prim;
    }

    /// <summary>
    /// Binds each vertex fully to one joint: joint maps a vertex index to a position in the skin's
    /// joint list, which must fit a byte. The other three slots stay at joint 0 with weight 0.
    /// </summary>
    static void Skinned(ModelRoot m, MeshPrimitive prim, int count, Func<int, int> joint)
    {
        var j = new byte[count * 4];
        var w = new Vector4[count];
        for (int i = 0; i < count; i++) { j[i * 4] = (byte)joint(i); w[i] = new Vector4(1, 0, 0, 0); }
        prim.SetVertexAccessor("JOINTS_0", Vertices(m, j, DimensionType.VEC4, EncodingType.UNSIGNED_BYTE));
        prim.SetVertexAccessor("WEIGHTS_0", Vertices(m, w, DimensionType.VEC4));
    }
}
