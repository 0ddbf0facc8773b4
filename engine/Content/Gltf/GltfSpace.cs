using SN = System.Numerics;

namespace NorvexVR.Engine;

/// <summary>
/// glTF is right-handed with +z towards the viewer of a front-facing model; the engine is left-handed with +z
/// forward. The importer mirrors z only: x and y keep their meaning, a model facing glTF +z faces engine −z,
/// and triangle winding reverses.
/// </summary>
internal static class GltfSpace
{
    static readonly Matrix4x4 Mirror = Matrix4x4.Scale(new Vector3(1f, 1f, -1f));

    public static Vector3 Point(SN.Vector3 v) => new(v.X, v.Y, -v.Z);

    public static Quaternion Rotation(SN.Quaternion q) => new(-q.X, -q.Y, q.Z, q.W);

    /// <summary>System.Numerics matrices act on row vectors; the bit pattern is the engine's column-vector matrix.</summary>
    public static Matrix4x4 Matrix(SN.Matrix4x4 m) => Mirror * (Matrix4x4)m * Mirror;

    public static Vector2 Uv(SN.Vector2 v) => new(v.X, 1f - v.Y);
}
