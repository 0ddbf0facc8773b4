using RL = Raylib_cs;
using SN = System.Numerics;

namespace NorvexVR.Engine;

internal sealed unsafe partial class GraphicsDevice
{
    // the six inward-facing unit quads of the sky cube, in face order
    static readonly (Vector3 N, Vector3 R, Vector3 U)[] skyAxes =
    [
        (Vector3.right, Vector3.back, Vector3.up),
        (Vector3.left, Vector3.forward, Vector3.up),
        (Vector3.up, Vector3.right, Vector3.back),
        (Vector3.down, Vector3.right, Vector3.forward),
        (Vector3.forward, Vector3.right, Vector3.up),
        (Vector3.back, Vector3.left, Vector3.up),
    ];

    readonly Mesh?[] skyMeshes = new Mesh?[6];

    Mesh SkyMesh(int face)
    {
        if (EngineObject.IsAlive(skyMeshes[face])) return skyMeshes[face]!;
        var (n, r, u) = skyAxes[face];
        var mesh = new Mesh
        {
            name = "sky " + (CubemapFace)face,
            vertices = [n - r - u, n + r - u, n + r + u, n - r + u],
            uv = [new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(0f, 1f)],
            // clockwise as seen from inside
            triangles = [0, 3, 2, 0, 2, 1],
        };
        skyMeshes[face] = mesh;
        return mesh;
    }

    /// <summary>Draws the sky's cube map around the camera, behind everything the scene draws next.</summary>
    void DrawSky(Camera cam)
    {
        if (RenderSettings.skybox is not { } mat || !EngineObject.IsAlive(mat)) return;
        if (mat.GetTexture("_Tex") is not Cubemap cube || !EngineObject.IsAlive(cube)) return;
        if (cube.DrawableFaces() is not { } faces) return;
        var tint = mat.props.HasColor("_Tint") ? mat.GetColor("_Tint") : Color.white;
        // inside the far plane at the corners, outside the near plane at the face centres
        float half = Math.Max(cam.nearClipPlane * 2f, cam.farClipPlane * 0.5f);
        var model = Matrix4x4.TRS(cam.transform.position, Quaternion.identity, new Vector3(half, half, half));
        RL.Rlgl.DrawRenderBatchActive();
        // drawn after the opaque surfaces at the far end of the depth range: it shows only where the depth
        // buffer is still clear, and the hidden rest costs a depth test, not a shaded and blended pixel
        RL.Rlgl.EnableDepthTest();
        RL.Rlgl.DisableDepthMask();
        glDepthRange(1.0, 1.0);
        // the unlit program without emission: the faces show as they are, tinted (they have no vertex colours)
        var program = UnlitProgram(SurfaceInputs.Texture);
        var none = SN.Vector4.Zero;
        if (program.Emission != none)
        {
            program.Emission = none;
            RL.Raylib.SetShaderValue(program.Shader, program.LocEmission, &none, RL.ShaderUniformDataType.Vec4);
        }
        drawMaterial.Shader = program.Shader;
        for (int i = 0; i < 6; i++)
        {
            if (faces[i] is not { } face) continue;
            var g = Gpu(SkyMesh(i));
            if (g.Parts.Length == 0) continue;
            drawMaterial.Maps[0].Color = ToRaylib(tint);
            drawMaterial.Maps[0].Texture = TextureOf(face);
            SetBlendOff(tint.a >= 1f && face.AllOpaque);
            RL.Raylib.DrawMesh(g.Parts[0], drawMaterial, ToRaylib(model));
        }
        RL.Rlgl.DrawRenderBatchActive();
        SetBlendOff(false);
        glDepthRange(0.0, 1.0);
        RL.Rlgl.EnableDepthMask();
        RL.Rlgl.EnableDepthTest();
    }
}
