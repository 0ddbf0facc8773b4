/*
 * Draws a skinned quad at rest, deforms it, draws it again and compares the two pictures.
 * BuildSkinnedQuad makes the mesh, its two bones and a blend shape; the tests then move the tip
 * bone or set a weight and look at narrow bands of rows. The expected places come from projecting
 * world points through the same camera, so they follow the picture's size. The shot at rest must
 * come first: it is the reference, and it makes the second shot depend on an update of a mesh
 * already drawn.
 */
using NorvexVR.Engine;
using Xunit.Abstractions;

namespace NorvexVR.Tests.Rendering;

public class SkinningRenderingTests(ITestOutputHelper output) : RenderTest(output)
{
    /// <summary>
    /// A 1 × 2 quad standing on the origin facing the camera: the bottom row follows the root bone, the middle
    /// row both, the top row the tip bone (at y = 1). Blend shape "Stretch" lifts the top row by 1.
    /// </summary>
    static (SkinnedMeshRenderer Skin, Transform Tip) BuildSkinnedQuad()
    {
        // Row r holds vertices 2r on the left and 2r + 1 on the right, so i / 2 below gives the
        // row back.
        var verts = new Vector3[6];
        for (int row = 0; row < 3; row++)
        {
            verts[row * 2] = new Vector3(-0.5f, row, 0f);
            verts[row * 2 + 1] = new Vector3(0.5f, row, 0f);
        }
        var mesh = new Mesh { vertices = verts, uv = new Vector2[6] };
        // The first six indices form the lower square and the last six the upper; the sub-mesh
        // test splits them at that point. The winding faces -z, where the cameras stand.
        mesh.triangles = [0, 2, 3, 0, 3, 1, 2, 4, 5, 2, 5, 3];
        mesh.RecalculateNormals();
        var weights = new BoneWeight[6];
        for (int i = 0; i < 6; i++)
        {
            int row = i / 2;
            // The shared middle row makes the bend gradual: with the tip moved by 1.5 it moves by
            // 0.75.
            weights[i] = row switch
            {
                0 => new BoneWeight { boneIndex0 = 0, weight0 = 1f },
                1 => new BoneWeight { boneIndex0 = 0, weight0 = 0.5f, boneIndex1 = 1, weight1 = 0.5f },
                _ => new BoneWeight { boneIndex0 = 1, weight0 = 1f },
            };
        }
        mesh.boneWeights = weights;
        var rootBone = new SceneObject("Root").transform;
        var tip = new SceneObject("Tip").transform;
        tip.SetParent(rootBone);
        tip.localPosition = new Vector3(0f, 1f, 0f);
        // Taken before a test moves the tip, so that the undeformed quad is the rest pose.
        mesh.bindposes = [rootBone.worldToLocalMatrix, tip.worldToLocalMatrix];
        var delta = new Vector3[6];
        delta[4] = delta[5] = new Vector3(0f, 1f, 0f);
        // The frame weight is 1, so a weight of 1, not 100, gives the full stretch.
        mesh.AddBlendShapeFrame("Stretch", 1f, delta, null, null);

        var so = new SceneObject("Skinned");
        var skin = so.AddComponent<SkinnedMeshRenderer>();
        skin.sharedMesh = mesh;
        skin.bones = [rootBone, tip];
        skin.rootBone = rootBone;
        // Unlit, so the quad shows as pure red without any light in the scene.
        skin.sharedMaterial = new Material(Shader.Find("Unlit/Color")) { color = Color.red };
        return (skin, tip);
    }

    [RenderTheory]
    [InlineData("bone")]
    [InlineData("blend-index")]
    [InlineData("blend-name")]
    public void Deformation_changes_the_picture(string how)
    {
        WithHost(host =>
        {
            var cam = AddCamera(new Vector3(0f, 1.5f, -6f), new Vector3(0f, 1.5f, 0f), Color.black);
            var (skin, tip) = BuildSkinnedQuad();
            var rest = Shot(host, name: "rest");
            var restTop = cam.WorldToScreenPoint(new Vector3(0f, 2f, 0f));
            var liftedTop = cam.WorldToScreenPoint(new Vector3(0f, 3f, 0f));
            // Screen points count y from the bottom but picture rows count from the top, hence
            // Height minus y. The band covers six rows around that height.
            int Band(Picture p, float yFromBottom) => p.Count(Picture.Red, 0, Height - (int)yFromBottom - 3, Width, Height - (int)yFromBottom + 3);
            // Halfway between the top edge at rest and the lifted one: empty before the stretch,
            // red after it.
            float between = (restTop.y + liftedTop.y) / 2f;
            Assert.True(Band(rest, restTop.y - 10f) > 0, "quad not drawn");
            Assert.Equal(0, Band(rest, between));

            switch (how)
            {
                case "bone": tip.localPosition = new Vector3(1.5f, 1f, 0f); break;
                case "blend-index": skin.SetBlendShapeWeight(0, 1f); break;
                default: skin.SetBlendShapeWeight("Stretch", 1f); break;
            }
            var moved = Shot(host, name: how);
            if (how == "bone")
            {
                // The top row follows the tip bone to the right; the bottom row stays with the root.
                var bottom = cam.WorldToScreenPoint(new Vector3(0f, 0.03f, 0f));
                // Four rows below the top edge, so that the rows counted lie inside the quad.
                int topRow = Height - (int)restTop.y + 4, bottomRow = Height - (int)bottom.y;
                // The tip's move of 1.5 units, measured in pixels at the height of the top edge.
                double shift = cam.WorldToScreenPoint(new Vector3(1.5f, 2f, 0f)).x - restTop.x;
                Assert.Equal(rest.MeanX(Picture.Red, topRow, topRow + 3) + shift, moved.MeanX(Picture.Red, topRow, topRow + 3), 8.0);
                // Just above the bottom the tip has almost no pull: at y = 0.03 the shape moves by
                // 0.03 × 0.75, about 0.02 units.
                Assert.Equal(rest.MeanX(Picture.Red, bottomRow - 3, bottomRow), moved.MeanX(Picture.Red, bottomRow - 3, bottomRow), 3.0);
            }
            else Assert.True(Band(moved, between) > 10, "blend shape did not lift the top edge");
        });
    }

    [RenderFact]
    public void Each_sub_mesh_of_a_deforming_shape_follows_its_bones()
    {
        WithHost(host =>
        {
            var cam = AddCamera(new Vector3(0f, 1.5f, -6f), new Vector3(0f, 1.5f, 0f), Color.black);
            var (skin, tip) = BuildSkinnedQuad();
            // the lower row of squares red, the upper green: the parts share the middle row's vertices
            var mesh = skin.sharedMesh!;
            // The count must be raised before index 1 can be filled; the vertices, weights and
            // bones stay as they were built.
            mesh.subMeshCount = 2;
            mesh.SetTriangles([0, 2, 3, 0, 3, 1], 0);
            mesh.SetTriangles([2, 4, 5, 2, 5, 3], 1);
            // Materials are matched to sub-meshes by index: red for the lower part, green for the
            // upper.
            skin.sharedMaterials =
            [
                new Material(Shader.Find("Unlit/Color")) { color = Color.red },
                new Material(Shader.Find("Unlit/Color")) { color = Color.green },
            ];
            // Slightly inside the top and bottom edges, so that the sampled rows are covered by
            // the shape.
            var top = cam.WorldToScreenPoint(new Vector3(0f, 1.9f, 0f));
            var bottom = cam.WorldToScreenPoint(new Vector3(0f, 0.05f, 0f));
            int topRow = Height - (int)top.y, bottomRow = Height - (int)bottom.y;
            var rest = Shot(host, name: "parts-rest");
            Assert.True(rest.Count(Picture.Green, 0, topRow - 2, Width, topRow + 2) > 0, "upper part not drawn");
            Assert.True(rest.Count(Picture.Red, 0, bottomRow - 2, Width, bottomRow + 2) > 0, "lower part not drawn");

            // a frame drawn, then the tip bone moved: the upper part's buffers are updated in place
            tip.localPosition = new Vector3(1.5f, 1f, 0f);
            var moved = Shot(host, name: "parts-moved");
            // at y = 1.9 the edge lies nine tenths of the way from the middle row (moved by half) to the top row
            double shift = cam.WorldToScreenPoint(new Vector3(0.75f + 0.9f * 0.75f, 1.9f, 0f)).x - top.x;
            Assert.Equal(rest.MeanX(Picture.Green, topRow - 2, topRow + 2) + shift, moved.MeanX(Picture.Green, topRow - 2, topRow + 2), 8.0);
            Assert.Equal(rest.MeanX(Picture.Red, bottomRow - 2, bottomRow + 2), moved.MeanX(Picture.Red, bottomRow - 2, bottomRow + 2), 3.0);
            // Green near the bottom would mean that the upper part was drawn with the wrong
            // indices or vertices after the update.
            Assert.Equal(0, moved.Count(Picture.Green, 0, bottomRow - 2, Width, bottomRow + 2));
        });
    }
}
