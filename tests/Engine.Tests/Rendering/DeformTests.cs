/*
 * Checks mesh deformation and line widths by numbers alone, without drawing a picture. The two
 * skinning tests build a small mesh, set a blend shape weight or move bones, then call BakeMesh
 * and compare the baked vertices with positions worked out by hand. The line test sets a
 * LineRenderer's properties and reads them back through its width curve and WorldPoints.
 */
using NorvexVR.Engine;
using NorvexVR.Tests.Engine;

namespace NorvexVR.Tests.Rendering;

public class DeformTests : EngineTest
{
    /// <summary>
    /// The lift is weight divided by frame weight: 50 of 100 gives 0.5, while 1 of 1 is already the
    /// full shape, so a weight is no fixed percentage.
    /// </summary>
    [Theory]
    [InlineData(0f, 100f, 0f)]
    [InlineData(50f, 100f, 0.5f)]
    [InlineData(100f, 100f, 1f)]
    [InlineData(1f, 1f, 1f)]
    public void Blend_shape_applies_weight_over_frame_weight(float weight, float frameWeight, float expectedLift)
    {
        var mesh = Primitives.Build(PrimitiveType.Quad);
        mesh.AddBlendShapeFrame("Up", frameWeight, Enumerable.Repeat(Vector3.up, 4).ToArray(), null, null);
        var skin = new SceneObject("s").AddComponent<SkinnedMeshRenderer>();
        // Away from the origin, so a bake that wrongly applied the object's transform would miss
        // by 10 in x.
        skin.transform.position = new Vector3(10f, 0f, 0f);
        skin.sharedMesh = mesh;
        skin.SetBlendShapeWeight("Up", weight);
        Assert.Equal(weight, skin.GetBlendShapeWeight(0));
        var baked = new Mesh();
        skin.BakeMesh(baked);
        // Without bones the baked shape stays in the object's own space.
        Approx.Equal(mesh.vertices[0] + Vector3.up * expectedLift, baked.vertices[0]);
    }

    [Fact]
    public void Bones_carry_weighted_vertices_into_world_space()
    {
        var mesh = new Mesh { vertices = [new Vector3(0, 0, 0), new Vector3(0, 1, 0), new Vector3(0, 2, 0)] };
        mesh.triangles = [0, 1, 2];
        mesh.boneWeights =
        [
            new BoneWeight { boneIndex0 = 0, weight0 = 1f },
            new BoneWeight { boneIndex0 = 0, weight0 = 0.5f, boneIndex1 = 1, weight1 = 0.5f },
            new BoneWeight { boneIndex0 = 1, weight0 = 1f },
        ];
        var a = new SceneObject("a").transform;
        var b = new SceneObject("b").transform;
        b.SetParent(a);
        b.localPosition = new Vector3(0, 2, 0);
        // Bind poses must be taken while the bones are at rest, before the moves below; each one
        // turns a rest position into its bone's own space.
        mesh.bindposes = [a.worldToLocalMatrix, b.worldToLocalMatrix];
        var skin = new SceneObject("s").AddComponent<SkinnedMeshRenderer>();
        skin.sharedMesh = mesh;
        skin.bones = [a, b];

        // The child b moves along with a, so all three vertices shift by 5 in x.
        a.position = new Vector3(5, 0, 0);
        var baked = new Mesh();
        skin.BakeMesh(baked);
        var v = baked.vertices;
        Approx.Equal(new Vector3(5, 0, 0), v[0]);
        Approx.Equal(new Vector3(5, 2, 0), v[2]);
        Approx.Equal(new Vector3(5, 1, 0), v[1]);
        // Bone b now stands at (8, 2, 0). Vertex 1 hangs half on each bone: half of (5, 1, 0) plus
        // half of (8, 1, 0) gives (6.5, 1, 0).
        b.localPosition = new Vector3(3, 2, 0);
        skin.BakeMesh(baked);
        Approx.Equal(new Vector3(6.5f, 1, 0), baked.vertices[1]);
        Approx.Equal(new Vector3(8, 2, 0), baked.vertices[2]);
        // The bounds follow the deformed vertices: x from 5 to 8 and y from 0 to 2.
        Approx.Equal(new Vector3(6.5f, 1f, 0f), skin.bounds.center);
        Approx.Equal(new Vector3(3f, 2f, 0f), skin.bounds.size);
    }

    [Fact]
    public void Line_widths_and_curve()
    {
        var line = new SceneObject("l").AddComponent<LineRenderer>();
        Assert.NotNull(line.sharedMaterial);
        line.startWidth = 0.2f;
        line.endWidth = 0.6f;
        Assert.Equal(0.4f, line.widthCurve.Evaluate(0.5f), 5);
        // The multiplier scales the width read back: 0.6 × 2 = 1.2.
        line.widthMultiplier = 2f;
        Assert.Equal(1.2f, line.endWidth, 5);
        line.widthCurve = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(1f, 0f));
        Assert.Equal(0.5f, line.widthCurve.Evaluate(0.5f), 5);
        // Outside its keys the curve holds the value of the nearest one.
        Assert.Equal(1f, line.widthCurve.Evaluate(-3f));
        Assert.Equal(0f, line.widthCurve.Evaluate(3f));
        line.useWorldSpace = false;
        line.transform.position = new Vector3(0, 5, 0);
        line.positionCount = 2;
        line.SetPosition(1, new Vector3(2, 0, 0));
        Approx.Equal(new Vector3(2, 5, 0), line.WorldPoints()[1]);
        // With two positions the last valid index is 1.
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(2, Vector3.zero));
    }
}
