using System.Runtime.InteropServices;
using RL = Raylib_cs;

namespace NorvexVR.Engine;

/// <summary>
/// Line strips: two vertices per point, built in one reused array and drawn from one vertex buffer with a fixed
/// index pattern, through the batch renderer's own program, so a long line costs one upload and one draw.
/// </summary>
internal sealed unsafe partial class GraphicsDevice
{
    const uint GL_UNSIGNED_BYTE = 0x1401;
    // 65536 vertices: the reach of 16-bit indices. A longer line is drawn in pieces that share their end points.
    const int LineChunkPoints = 32768;

    [DllImport(GlLib)] static extern void glDrawElements(uint mode, int count, uint type, void* indices);

    [StructLayout(LayoutKind.Sequential)]
    struct LineVertex
    {
        public float X, Y, Z, U, V;
        public RL.Color Color;
    }

    float[] lineAlong = [];
    LineVertex[] lineVertices = [];
    uint lineVao, lineVbo, lineIbo;

    public void DrawLine(LineRenderer line, Material mat, MaterialPropertyBlock? block, Camera cam, bool transparentPass)
    {
        if (mat.renderQueue >= 2500 != transparentPass) return;
        ReadOnlySpan<Vector3> pts = line.WorldPoints();
        int n = pts.Length;
        if (n < 2) return;
        var s = Resolve(mat, block);
        if (lineAlong.Length < n)
        {
            lineAlong = new float[n];
            lineVertices = new LineVertex[2 * n];
        }
        float[] along = lineAlong;
        float total = 0f;
        along[0] = 0f;
        for (int i = 1; i < n; i++) along[i] = total += Vector3.Distance(pts[i - 1], pts[i]);
        BuildLineVertices(line, pts, along, total, s.Color, cam);

        RL.Rlgl.DrawRenderBatchActive();
        EnsureLineBuffers();
        uint shader = RL.Rlgl.GetShaderIdDefault();
        int* locs = RL.Rlgl.GetShaderLocsDefault();
        glUseProgram(shader);
        // What the batch renderer sets for its own draws.
        RL.Rlgl.SetUniformMatrix(locs[(int)RL.ShaderLocationIndex.MatrixMvp],
            RL.Raymath.MatrixMultiply(RL.Rlgl.GetMatrixModelview(), RL.Rlgl.GetMatrixProjection()));
        glUniform4f(locs[(int)RL.ShaderLocationIndex.ColorDiffuse], 1f, 1f, 1f, 1f);
        glUniform1i(locs[(int)RL.ShaderLocationIndex.MapAlbedo], 0);
        glActiveTexture(GL_TEXTURE0);
        glBindTexture(GL_TEXTURE_2D, s.Texture is not null ? TextureOf(s.Texture).Id : RL.Rlgl.GetTextureIdDefault());
        glDisable(GL_CULL_FACE);
        glBindVertexArray(lineVao);
        glBindBuffer(GL_ARRAY_BUFFER, lineVbo);
        for (int first = 0; first < n - 1; first += LineChunkPoints - 1)
        {
            int points = Math.Min(n - first, LineChunkPoints);
            fixed (LineVertex* v = &lineVertices[2 * first])
                // Fresh storage for every draw: the driver need not wait for the draw before that used the buffer.
                glBufferData(GL_ARRAY_BUFFER, 2 * points * sizeof(LineVertex), v, GL_DYNAMIC_DRAW);
            glDrawElements(GL_TRIANGLES, (points - 1) * 6, GL_UNSIGNED_SHORT, null);
        }
        glBindVertexArray(0);
        glBindBuffer(GL_ARRAY_BUFFER, 0);
        glBindTexture(GL_TEXTURE_2D, 0);
        glUseProgram(0);
        glEnable(GL_CULL_FACE);
    }

    /// <summary>
    /// Two vertices per point, offset to either side across the line as seen from the camera; the texture runs
    /// along the line (u) and across it (v).
    /// </summary>
    void BuildLineVertices(LineRenderer line, ReadOnlySpan<Vector3> pts, float[] along, float total, Color tint, Camera cam)
    {
        int n = pts.Length;
        LineVertex[] vertices = lineVertices;
        AnimationCurve curve = line.widthCurve;
        float halfWidth = line.widthMultiplier * 0.5f;
        Color startColor = line.startColor, endColor = line.endColor;
        bool orthographic = cam.orthographic;
        Vector3 camPos = cam.transform.position;
        Vector3 back = orthographic ? -cam.transform.forward : default;
        for (int i = 0; i < n; i++)
        {
            Vector3 p = pts[i];
            var dir = pts[Math.Min(i + 1, n - 1)] - pts[Math.Max(i - 1, 0)];
            var toCam = orthographic ? back : camPos - p;
            float t = total > 0f ? along[i] / total : 0f;
            Vector3 side = Vector3.Cross(dir, toCam).normalized * (curve.Evaluate(t) * halfWidth);
            RL.Color color = ToRaylib(Color.Lerp(startColor, endColor, t) * tint);
            Vector3 a = p - side, b = p + side;
            vertices[2 * i] = new LineVertex { X = a.x, Y = a.y, Z = a.z, U = t, V = 0f, Color = color };
            vertices[2 * i + 1] = new LineVertex { X = b.x, Y = b.y, Z = b.z, U = t, V = 1f, Color = color };
        }
    }

    void EnsureLineBuffers()
    {
        if (lineVao != 0) return;
        int* locs = RL.Rlgl.GetShaderLocsDefault();
        uint id;
        glGenVertexArrays(1, &id); lineVao = id;
        glBindVertexArray(id);
        glGenBuffers(1, &id); lineVbo = id;
        glBindBuffer(GL_ARRAY_BUFFER, id);
        int stride = sizeof(LineVertex);
        Attribute(locs[(int)RL.ShaderLocationIndex.VertexPosition], 3, GL_FLOAT, 0, stride, 0);
        Attribute(locs[(int)RL.ShaderLocationIndex.VertexTexcoord01], 2, GL_FLOAT, 0, stride, 12);
        Attribute(locs[(int)RL.ShaderLocationIndex.VertexColor], 4, GL_UNSIGNED_BYTE, 1, stride, 20);
        glGenBuffers(1, &id); lineIbo = id;
        glBindBuffer(GL_ELEMENT_ARRAY_BUFFER, id);
        // Segment k joins points k and k + 1 with the triangles (a0, a1, b1) and (a0, b1, b0).
        var indices = new ushort[(LineChunkPoints - 1) * 6];
        for (int k = 0; k < LineChunkPoints - 1; k++)
        {
            ushort a0 = (ushort)(2 * k), a1 = (ushort)(2 * k + 1), b0 = (ushort)(2 * k + 2), b1 = (ushort)(2 * k + 3);
            int at = 6 * k;
            indices[at] = a0; indices[at + 1] = a1; indices[at + 2] = b1;
            indices[at + 3] = a0; indices[at + 4] = b1; indices[at + 5] = b0;
        }
        fixed (ushort* ix = indices)
            glBufferData(GL_ELEMENT_ARRAY_BUFFER, indices.Length * sizeof(ushort), ix, GL_STATIC_DRAW);
        glBindVertexArray(0);
        glBindBuffer(GL_ARRAY_BUFFER, 0);
        glBindBuffer(GL_ELEMENT_ARRAY_BUFFER, 0);
    }

    static void Attribute(int location, int size, uint type, byte normalized, int stride, int offset)
    {
        if (location < 0) return;
        glEnableVertexAttribArray((uint)location);
        glVertexAttribPointer((uint)location, size, type, normalized, stride, (void*)offset);
    }

    void ReleaseLineBuffers()
    {
        if (lineVao == 0) return;
        uint id = lineVao;
        glDeleteVertexArrays(1, &id);
        id = lineVbo;
        glDeleteBuffers(1, &id);
        id = lineIbo;
        glDeleteBuffers(1, &id);
        lineVao = lineVbo = lineIbo = 0;
    }
}
