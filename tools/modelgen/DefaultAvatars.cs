/*
 * Turns a Look into a skinned glTF model, or into GLB bytes through Write. Build gets the joint
 * positions from Joints, makes one node per name in Bones, fills nine Part objects with ellipsoids
 * and tubes, and passes each to Primitive as one single-coloured primitive. A bone's index in
 * Bones is its joint number in the skin and in the vertices alike. Each vertex follows a single
 * bone, so limbs move as rigid pieces that overlap where they meet. Sizes that follow the height
 * are written for a figure 1.75 high and multiplied by k = Height / 1.75.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using SharpGLTF.Schema2;
using static NorvexVR.Tools.ModelGen.GltfWriter;

namespace NorvexVR.Tools.ModelGen;

/// <summary>
/// The client's shipped default avatars: low-poly skinned humanoids standing on the floor. "Avatar" root, an
/// "Armature" skeleton root holding the bones under "Hips" (spine "Spine/Spine1/Spine2/Neck/Head", arms
/// "Spine2/…Shoulder/…Arm/…ForeArm/…Hand", legs "Hips/…UpLeg/…Leg/…Foot/…ToeBase") and the skinned meshes
/// "Wolf3D_Head" (face, with blend shapes mouthOpen, eyeBlinkLeft, eyeBlinkRight), "Wolf3D_Hands" and "Body".
/// Every bone has identity rotation, so an identity target rotation keeps the rest pose. The figure faces glTF
/// −z (the client's forward after its z flip); its left side is glTF −x.
/// </summary>
public static class DefaultAvatars
{
    /// <summary>
    /// ShoulderHalf and HipHalf serve twice: Joints scales them with the height to place arms and
    /// legs, while Build uses them and ChestDepth as given for the torso radii. LongHair and Bust
    /// only add ellipsoids; they move no joint.
    /// </summary>
    public sealed record Look(
        string Name, float Height, float ShoulderHalf, float HipHalf, float ChestDepth,
        (byte R, byte G, byte B) Skin, (byte R, byte G, byte B) Shirt, (byte R, byte G, byte B) Trousers,
        (byte R, byte G, byte B) Shoes, (byte R, byte G, byte B) Hair, bool LongHair, bool Bust);

    public static readonly Look Male = new("male", 1.75f, 0.19f, 0.15f, 0.115f,
        (224, 172, 135), (64, 128, 112), (42, 60, 104), (70, 45, 30), (82, 54, 32), false, false);

    public static readonly Look Female = new("female", 1.68f, 0.165f, 0.17f, 0.105f,
        (238, 196, 168), (196, 74, 92), (48, 64, 120), (40, 32, 36), (112, 60, 28), true, true);

    /// <summary>A third shipped look to choose in the home menu: orange shirt, grey trousers.</summary>
    public static readonly Look Orange = new("orange", 1.72f, 0.18f, 0.155f, 0.11f,
        (198, 140, 104), (232, 132, 36), (84, 86, 94), (30, 30, 34), (30, 24, 20), false, false);

    /// <summary>
    /// The order is the morph target order: index 0 is the offset list for the mouth, 1 for the
    /// left lid, 2 for the right lid. Part.Shapes and the lambdas in Build rely on it, so a change
    /// here must be made there too.
    /// </summary>
    public static readonly string[] ShapeNames = ["mouthOpen", "eyeBlinkLeft", "eyeBlinkRight"];

    /// <summary>
    /// Parents stand before their children, because Build looks up the parent's node while it
    /// creates each bone. The index is also the joint number stored in the vertices, for example 5
    /// for "Head".
    /// </summary>
    static readonly string[] Bones =
    [
        "Hips", "Spine", "Spine1", "Spine2", "Neck", "Head",
        "LeftShoulder", "LeftArm", "LeftForeArm", "LeftHand", "RightShoulder", "RightArm", "RightForeArm", "RightHand",
        "LeftUpLeg", "LeftLeg", "LeftFoot", "LeftToeBase", "RightUpLeg", "RightLeg", "RightFoot", "RightToeBase",
    ];

    /// <summary>Bone positions in glTF model space (the figure's feet at y = 0).</summary>
    static Dictionary<string, Vector3> Joints(Look l)
    {
        // The table below is for a height of 1.75, where k is 1. At 1.68, k is 0.96 and the hips
        // drop from 0.95 to 0.912.
        float k = l.Height / 1.75f;
        var j = new Dictionary<string, Vector3>
        {
            ["Hips"] = new(0, 0.95f, 0), ["Spine"] = new(0, 1.05f, 0), ["Spine1"] = new(0, 1.17f, 0), ["Spine2"] = new(0, 1.29f, 0),
            ["Neck"] = new(0, 1.47f, 0), ["Head"] = new(0, 1.56f, 0),
        };
        // The left side has negative x, so s mirrors one set of numbers onto both sides.
        foreach (var (side, s) in new[] { ("Left", -1f), ("Right", 1f) })
        {
            float sh = l.ShoulderHalf;
            j[side + "Shoulder"] = new(s * 0.04f, 1.43f, 0);
            j[side + "Arm"] = new(s * sh, 1.42f, 0);
            // Forward is −z, so the elbow sits a little behind the shoulder and the wrist a little
            // in front of it: the arm rests slightly bent.
            j[side + "ForeArm"] = new(s * (sh + 0.025f), 1.15f, 0.025f);
            j[side + "Hand"] = new(s * (sh + 0.035f), 0.90f, -0.01f);
            // Legs hang inside the hip outline: a HipHalf of 0.15 puts them at x = ±0.087 before
            // scaling.
            float hx = l.HipHalf * 0.58f;
            j[side + "UpLeg"] = new(s * hx, 0.91f, 0);
            j[side + "Leg"] = new(s * hx, 0.50f, -0.01f);
            j[side + "Foot"] = new(s * hx, 0.08f, 0.01f);
            j[side + "ToeBase"] = new(s * hx, 0.02f, -0.11f);
        }
        // Scaling comes last and covers x, y and z of every joint. The copied key list lets the
        // loop write to the dictionary it is walking.
        foreach (var key in j.Keys.ToList()) j[key] *= k;
        return j;
    }

    /// <summary>
    /// Derives the parent from the name, with "" for the root. The order of the cases matters:
    /// "LeftForeArm" also ends with "Arm" and "LeftUpLeg" with "Leg", so the longer endings must be
    /// tested first. Otherwise "LeftForeArm" would give "LeftForeShoulder", which is no bone.
    /// </summary>
    static string Parent(string bone) => bone switch
    {
        "Hips" => "",
        "Spine" => "Hips",
        "Spine1" => "Spine",
        "Spine2" => "Spine1",
        "Neck" => "Spine2",
        "Head" => "Neck",
        _ when bone.EndsWith("Shoulder") => "Spine2",
        _ when bone.EndsWith("ForeArm") => bone.Replace("ForeArm", "Arm"),
        _ when bone.EndsWith("Arm") => bone.Replace("Arm", "Shoulder"),
        _ when bone.EndsWith("Hand") => bone.Replace("Hand", "ForeArm"),
        _ when bone.EndsWith("UpLeg") => "Hips",
        _ when bone.EndsWith("Leg") => bone.Replace("Leg", "UpLeg"),
        _ when bone.EndsWith("Foot") => bone.Replace("Foot", "Leg"),
        _ => bone.Replace("ToeBase", "Foot"),
    };

    public static byte[] Write(Look look) => Build(look).WriteGLB().ToArray();

    /// <summary>Geometry of one material: positions, normals, one joint per vertex, and the head's three shape offsets.</summary>
    sealed class Part
    {
        public readonly List<Vector3> P = [], N = [];
        public readonly List<int> J = [];
        public readonly List<uint> I = [];
        public readonly List<Vector3>[] Shapes = [[], [], []];

        /// <summary>An ellipsoid with <paramref name="segs"/> slices round y and <paramref name="rings"/> from pole to pole, on one joint.</summary>
        public void Ellipsoid(Vector3 c, Vector3 r, int joint, int segs = 10, int rings = 6, Func<Vector3, Vector3[]>? shapes = null)
        {
            // Indices count from the start of the part, so each new piece is offset by the
            // vertices already there.
            uint b = (uint)P.Count;
            for (int i = 0; i <= rings; i++)
            {
                float v = MathF.PI * i / rings;
                // The slice loop runs to segs inclusive, so the first column is repeated at the
                // seam and each ring has segs + 1 vertices. The defaults of 10 and 6 give 11 × 7 =
                // 77 vertices.
                for (int s = 0; s <= segs; s++)
                {
                    float u = 2 * MathF.PI * s / segs;
                    var unit = new Vector3(MathF.Sin(v) * MathF.Cos(u), MathF.Cos(v), MathF.Sin(v) * MathF.Sin(u));
                    // Dividing by the radii gives the true ellipsoid normal, where the plain
                    // direction would tilt wrongly on flattened shapes. No radius may be zero.
                    Add(c + unit * r, Vector3.Normalize(unit / r), joint, shapes);
                }
            }
            for (int i = 0; i < rings; i++)
                for (int s = 0; s < segs; s++)
                {
                    // a is a corner on the upper ring and d the one straight below it. In the
                    // first row a and a + 1 meet at the pole, and in the last row d and d + 1 do,
                    // so one triangle of each quad is left out there. The defaults give 100
                    // triangles.
                    uint a = b + (uint)(i * (segs + 1) + s), d = a + (uint)(segs + 1);
                    // Seen from outside: a → a+1 → d+1 runs counter-clockwise.
                    if (i > 0) I.AddRange([a, a + 1, d + 1]);
                    if (i < rings - 1) I.AddRange([a, d + 1, d]);
                }
        }

        /// <summary>A tube from <paramref name="a"/> (radius <paramref name="ra"/>) to <paramref name="b"/> (<paramref name="rb"/>), flattened front to back by <paramref name="depth"/>, open ends.</summary>
        public void Tube(Vector3 a, Vector3 b, float ra, float rb, int joint, float depth = 1f, int segs = 10)
        {
            uint first = (uint)P.Count;
            // The two ends must differ, or there is no direction to normalise.
            Vector3 axis = Vector3.Normalize(b - a);
            // The helper axis must not be parallel to the tube, or the cross product vanishes; X
            // takes over when the tube runs nearly along Z. For an upright tube, side lies along x
            // and front along z, so depth flattens it front to back.
            Vector3 side = Vector3.Normalize(Vector3.Cross(axis, MathF.Abs(axis.Z) < 0.9f ? Vector3.UnitZ : Vector3.UnitX));
            Vector3 front = Vector3.Cross(side, axis);
            for (int end = 0; end < 2; end++)
                for (int s = 0; s <= segs; s++)
                {
                    float u = 2 * MathF.PI * s / segs;
                    Vector3 dir = side * MathF.Cos(u) + front * MathF.Sin(u) * depth;
                    // The normal divides by depth where the position multiplies, as an ellipse
                    // requires; depth must not be zero. The taper between ra and rb is not
                    // included.
                    Vector3 n = Vector3.Normalize(side * MathF.Cos(u) + front * MathF.Sin(u) / depth);
                    Add((end == 0 ? a : b) + dir * (end == 0 ? ra : rb), n, joint, null);
                }
            for (int s = 0; s < segs; s++)
            {
                uint p = first + (uint)s, q = p + (uint)(segs + 1);
                I.AddRange([p, q, q + 1, p, q + 1, p + 1]);
            }
            // Wind outwards whichever way the frame turned out.
            int t0 = I.Count - segs * 6;
            // The first triangle stands for the whole tube, since all its triangles share one
            // pattern. If its face normal points against the vertex normal, swapping two corners
            // turns each triangle round. Starting at t0 leaves pieces added earlier untouched.
            Vector3 e1 = P[(int)I[t0 + 1]] - P[(int)I[t0]], e2 = P[(int)I[t0 + 2]] - P[(int)I[t0]];
            if (Vector3.Dot(Vector3.Cross(e1, e2), N[(int)I[t0]]) < 0)
                for (int t = t0; t < I.Count; t += 3) (I[t + 1], I[t + 2]) = (I[t + 2], I[t + 1]);
        }

        /// <summary>
        /// The callback receives the final model-space position and returns three offsets in
        /// ShapeNames order. Without one, zeros are stored, so the shape lists stay as long as P.
        /// </summary>
        void Add(Vector3 p, Vector3 n, int joint, Func<Vector3, Vector3[]>? shapes)
        {
            P.Add(p); N.Add(n); J.Add(joint);
            var d = shapes?.Invoke(p);
            for (int k = 0; k < 3; k++) Shapes[k].Add(d?[k] ?? Vector3.Zero);
        }
    }

    public static ModelRoot Build(Look l)
    {
        float k = l.Height / 1.75f;
        var at = Joints(l);
        var m = ModelRoot.CreateModel();
        var scene = m.UseScene("Scene");
        var avatar = scene.CreateNode("Avatar");
        var armature = avatar.CreateNode("Armature");
        var nodes = new Dictionary<string, Node>();
        foreach (var bone in Bones)
        {
            string parent = Parent(bone);
            Node owner = parent.Length == 0 ? armature : nodes[parent];
            // A node's translation is relative to its parent, so the parent's position is
            // subtracted. This is enough because no bone is rotated.
            nodes[bone] = owner.CreateNode(bone).At(at[bone] - (parent.Length == 0 ? Vector3.Zero : at[parent]));
        }
        // The name must be in Bones; IndexOf gives −1 for anything else.
        int J(string bone) => Array.IndexOf(Bones, bone);

        var skin = m.CreateSkin("Skin");
        skin.Skeleton = armature;
        // The nodes go in by Bones order, which makes the numbers from J point at the right
        // joints.
        skin.BindJoints(TestModels.InverseBinds(Bones.Select(b => nodes[b]).ToArray()));

        var skinP = new Part();   // body skin: neck, forearms
        var shirt = new Part();
        var trousers = new Part();
        var shoes = new Part();
        var hands = new Part();
        var face = new Part();
        var hair = new Part();
        var eyes = new Part();
        var lips = new Part();

        // Torso and hips.
        float sh = l.ShoulderHalf, hh = l.HipHalf, cd = l.ChestDepth;
        trousers.Ellipsoid(at["Hips"] + new Vector3(0, -0.02f, 0) * k, new Vector3(hh, 0.11f * k, cd * 0.95f), J("Hips"), 12, 6);
        // Depth is a ratio to the side radius, not a length. With ShoulderHalf 0.19 and ChestDepth
        // 0.115 it is about 0.757, so the upper end, 0.141 wide to each side, reaches about 0.106
        // to the front. The next tube starts 0.02 lower than this one ends, which hides the open
        // ends.
        shirt.Tube(at["Hips"] + new Vector3(0, 0.02f, 0) * k, at["Spine1"], hh * 0.93f, sh * 0.74f, J("Spine"), cd / (sh * 0.8f), 12);
        shirt.Tube(at["Spine1"] - new Vector3(0, 0.02f, 0) * k, at["Spine2"] + new Vector3(0, 0.06f, 0) * k, sh * 0.74f, sh * 0.86f, J("Spine1"), cd / (sh * 0.8f), 12);
        shirt.Ellipsoid(at["Spine2"] + new Vector3(0, 0.07f, 0) * k, new Vector3(sh * 0.88f, 0.09f * k, cd * 0.98f), J("Spine2"), 12, 6);
        if (l.Bust)
            foreach (float s in new[] { -1f, 1f })
                shirt.Ellipsoid(at["Spine2"] + new Vector3(s * 0.05f, 0.01f, -cd * 0.62f) * k, new Vector3(0.052f, 0.05f, 0.045f) * k, J("Spine2"), 8, 5);
        skinP.Tube(at["Neck"] - new Vector3(0, 0.05f, 0) * k, at["Head"] + new Vector3(0, 0.03f, 0) * k, 0.05f * k, 0.045f * k, J("Neck"));

        foreach (var side in new[] { "Left", "Right" })
        {
            // Arms: sleeve to the elbow, bare forearm, hand.
            shirt.Ellipsoid(at[side + "Arm"], new Vector3(0.062f, 0.06f, 0.06f) * k, J(side + "Arm"), 10, 6);
            shirt.Tube(at[side + "Arm"], at[side + "ForeArm"], 0.052f * k, 0.043f * k, J(side + "Arm"));
            // This ball is slightly wider than the forearm tube and covers its open end when the
            // elbow bends; the knee below works the same way.
            skinP.Ellipsoid(at[side + "ForeArm"], new Vector3(0.041f) * k, J(side + "ForeArm"), 8, 5);
            skinP.Tube(at[side + "ForeArm"], at[side + "Hand"], 0.04f * k, 0.03f * k, J(side + "ForeArm"));
            float s = side == "Left" ? -1 : 1;
            hands.Ellipsoid(at[side + "Hand"] + new Vector3(0, -0.07f, -0.005f) * k, new Vector3(0.026f, 0.075f, 0.045f) * k, J(side + "Hand"), 8, 6);
            // The thumb: −s moves it towards the body and negative z to the front.
            hands.Ellipsoid(at[side + "Hand"] + new Vector3(-s * 0.012f, -0.045f, -0.04f) * k, new Vector3(0.012f, 0.03f, 0.012f) * k, J(side + "Hand"), 6, 4);

            // Legs: trousers to the ankle, shoes.
            trousers.Tube(at[side + "UpLeg"] + new Vector3(0, 0.04f, 0) * k, at[side + "Leg"], 0.082f * k, 0.058f * k, J(side + "UpLeg"));
            trousers.Ellipsoid(at[side + "Leg"], new Vector3(0.059f) * k, J(side + "Leg"), 8, 5);
            trousers.Tube(at[side + "Leg"], at[side + "Foot"] + new Vector3(0, 0.02f, 0) * k, 0.057f * k, 0.042f * k, J(side + "Leg"));
            // The centre height equals the half height, so the sole touches y = 0. The whole shoe
            // follows the foot bone; no vertex is bound to the toe bones.
            shoes.Ellipsoid(new Vector3(at[side + "Foot"].X, 0.048f * k, -0.04f * k), new Vector3(0.05f, 0.048f, 0.13f) * k, J(side + "Foot"), 10, 6);
        }

        // Head: face with lids and mouth that move, eyes and hair that stay.
        Vector3 hc = at["Head"] + new Vector3(0, 0.11f, 0) * k;
        Vector3 hr = new Vector3(0.085f, 0.115f, 0.1f) * k;
        int head = J("Head");
        face.Ellipsoid(hc, hr, head, 16, 12);
        face.Ellipsoid(hc + new Vector3(0, -0.005f, -0.098f) * k, new Vector3(0.014f, 0.024f, 0.018f) * k, head, 6, 4);   // nose
        foreach (float s in new[] { -1f, 1f })
        {
            Vector3 eye = hc + new Vector3(s * 0.032f, 0.018f, -0.086f) * k;
            eyes.Ellipsoid(eye, new Vector3(0.013f, 0.011f, 0.013f) * k, head, 8, 5);
            // The lid rests above the eye; a blink drops it over the eye.
            int shape = s < 0 ? 1 : 2;
            Vector3 lid = eye + new Vector3(0, 0.02f, -0.006f) * k;
            face.Ellipsoid(lid, new Vector3(0.02f, 0.007f, 0.014f) * k, head, 8, 4, p =>
            {
                // Down onto the eye and nearly twice as tall, so that it covers it.
                var d = new Vector3(0, -0.02f * k + (p.Y - lid.Y) * 0.9f, 0);
                // At rest the lid is 0.007 half high. The offset brings its centre to the eye's
                // and stretches it by 1.9 to 0.0133, more than the eye's 0.011, so the eye is
                // covered (all times k).
                return shape == 1 ? [Vector3.Zero, d, Vector3.Zero] : [Vector3.Zero, Vector3.Zero, d];
            });
        }
        Vector3 mouth = hc + new Vector3(0, -0.05f, -0.084f) * k;
        // Only points below the middle of the lips move, so the mouth opens downwards while the
        // upper lip stays.
        lips.Ellipsoid(mouth, new Vector3(0.026f, 0.006f, 0.012f) * k, head, 8, 4,
            p => [p.Y < mouth.Y ? new Vector3(0, -0.016f * k, 0) : Vector3.Zero, Vector3.Zero, Vector3.Zero]);
        hair.Ellipsoid(hc + new Vector3(0, 0.028f, 0.012f) * k, new Vector3(0.091f, 0.1f, 0.1f) * k, head, 14, 8);
        if (l.LongHair)
            hair.Ellipsoid(hc + new Vector3(0, -0.05f, 0.035f) * k, new Vector3(0.1f, 0.15f, 0.08f) * k, head, 12, 8);

        // One skin material is shared by face, hands and body, so their colours can't drift apart.
        var mSkin = Colour(m, "Skin", l.Skin);
        var headMesh = m.CreateMesh("Wolf3D_Head");
        // glTF wants the same number of morph targets on all primitives of a mesh, so eyes and
        // hair carry the three shapes too, filled with zeros.
        foreach (var (part, mat) in new[] { (face, mSkin), (eyes, Colour(m, "Eyes", (30, 26, 24))), (lips, Colour(m, "Lips", (150, 62, 62))), (hair, Colour(m, "Hair", l.Hair)) })
            Primitive(m, headMesh, part, mat, true);
        headMesh.SetMorphWeights([0f, 0f, 0f]);
        // glTF itself has no names for morph targets; "targetNames" in the mesh extras is the
        // usual convention by which loaders find them.
        headMesh.Extras = new JsonObject { ["targetNames"] = new JsonArray(ShapeNames.Select(n => (JsonNode)JsonValue.Create(n)).ToArray()) };
        armature.CreateNode("Wolf3D_Head").WithSkinnedMesh(headMesh, skin);

        var handMesh = m.CreateMesh("Wolf3D_Hands");
        Primitive(m, handMesh, hands, mSkin, false);
        armature.CreateNode("Wolf3D_Hands").WithSkinnedMesh(handMesh, skin);

        var bodyMesh = m.CreateMesh("Body");
        foreach (var (part, mat) in new[] { (skinP, mSkin), (shirt, Colour(m, "Shirt", l.Shirt)), (trousers, Colour(m, "Trousers", l.Trousers)), (shoes, Colour(m, "Shoes", l.Shoes)) })
            Primitive(m, bodyMesh, part, mat, false);
        armature.CreateNode("Body").WithSkinnedMesh(bodyMesh, skin);
        return m;
    }

    static Material Colour(ModelRoot m, string name, (byte R, byte G, byte B) c)
    {
        var mat = m.CreateMaterial(name);
        mat.InitializePBRMetallicRoughness();
        // The client shows base colour factors as they are, like texture texels.
        static float Lin(byte v) => v / 255f;
        // The BaseColor channel belongs to the metallic-roughness set-up above, so that call has
        // to come first.
        var ch = mat.FindChannel("BaseColor")!.Value;
        ch.Color = new Vector4(Lin(c.R), Lin(c.G), Lin(c.B), 1f);
        return mat;
    }

    static void Primitive(ModelRoot m, Mesh mesh, Part part, Material mat, bool shapes)
    {
        var prim = mesh.CreatePrimitive();
        prim.SetVertexAccessor("POSITION", Vertices(m, part.P.ToArray(), DimensionType.VEC3));
        prim.SetVertexAccessor("NORMAL", Vertices(m, part.N.ToArray(), DimensionType.VEC3));
        var joints = new byte[part.J.Count * 4];
        var weights = new Vector4[part.J.Count];
        // Weight 1 on the first of four joint slots binds the vertex to one bone; the other slots
        // count for nothing. A byte is enough for the 22 bones.
        for (int i = 0; i < part.J.Count; i++) { joints[i * 4] = (byte)part.J[i]; weights[i] = new Vector4(1, 0, 0, 0); }
        prim.SetVertexAccessor("JOINTS_0", Vertices(m, joints, DimensionType.VEC4, EncodingType.UNSIGNED_BYTE));
        prim.SetVertexAccessor("WEIGHTS_0", Vertices(m, weights, DimensionType.VEC4));
        prim.SetIndexAccessor(Indices(m, part.I.ToArray()));
        prim.Material = mat;
        if (shapes)
            for (int t = 0; t < 3; t++)
                prim.SetMorphTargetAccessors(t, new Dictionary<string, Accessor> { ["POSITION"] = Vertices(m, part.Shapes[t].ToArray(), DimensionType.VEC3) });
    }
}
