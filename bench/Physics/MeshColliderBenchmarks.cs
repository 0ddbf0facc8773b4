/*
 * Measures handing a large wavy grid to a mesh collider and casting one long ray through it. Setup
 * generates the vertex and index arrays and assigns them once, so Beam has a surface to hit
 * without Build having run. Build then repeats that assignment with the same arrays.
 */
using BenchmarkDotNet.Attributes;
using NorvexVR.Engine;

namespace NorvexVR.Bench.Physics;

/// <summary>A one-million-triangle ground mesh: building its tree, and a 300 m beam through it.</summary>
[MemoryDiagnoser]
public class MeshColliderBenchmarks
{
    HeadlessHost host = null!;
    MeshCollider mesh = null!;
    Vector3[] vertices = null!;
    int[] triangles = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(0.02f, EngineOptions.FromCommandLine(["--data-dir", Path.Combine(Path.GetTempPath(), "nvx-bench")]));
        const int n = 708; // 708 x 708 quads, 1,002,528 triangles
        vertices = new Vector3[(n + 1) * (n + 1)];
        for (int i = 0; i <= n; i++)
            for (int j = 0; j <= n; j++)
                vertices[i * (n + 1) + j] = new Vector3(i * 0.1f, MathF.Sin(i * 0.3f) * MathF.Cos(j * 0.2f), j * 0.1f);
        triangles = new int[n * n * 6];
        int k = 0;
        for (int i = 0; i < n; i++)
            for (int j = 0; j < n; j++)
            {
                // Rows hold n + 1 = 709 vertices, so quad i = 1, j = 0 has corners 709, 710, 1418
                // and 1419; its two triangles share the diagonal a–d.
                int a = i * (n + 1) + j, b = a + 1, c = a + n + 1, d = c + 1;
                triangles[k++] = a; triangles[k++] = b; triangles[k++] = d;
                triangles[k++] = a; triangles[k++] = d; triangles[k++] = c;
            }
        mesh = new SceneObject("ground").AddComponent<MeshCollider>();
        mesh.SetTriangles(vertices, triangles);
        NorvexVR.Engine.Physics.queriesHitBackfaces = true;
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Description = "Build a 1M-triangle mesh collider")]
    public void Build() => mesh.SetTriangles(vertices, triangles);

    /// <summary>
    /// Heights stay within ±1, so a ray starting at y = 3 and falling 0.1 per unit of z can cross
    /// the surface only between z = 20 and z = 40.
    /// </summary>
    [Benchmark(Description = "RaycastAll, 300 m beam, 1M triangles")]
    public int Beam() => NorvexVR.Engine.Physics.RaycastAll(new Ray(new Vector3(3, 3, 0), new Vector3(0.3f, -0.1f, 1)), 300f).Length;
}
