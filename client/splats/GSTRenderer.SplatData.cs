using System.Runtime.InteropServices;
using NorvexVR.Engine;

namespace NorvexVR.Client.Splats;

public partial class GSTRenderer
{
    /// <summary>GPU record of one splat with view-dependent colour: 59 floats, 236 bytes.</summary>
    [StructLayout(LayoutKind.Sequential, Pack = 4)]
    public struct SplatData : ISplatRecord
    {
        /// <summary>Centre in the component's local space (the file's y negated).</summary>
        public Vector3 position;
        /// <summary>Unit rotation (x, y, z, w), mirrored to match the negated y.</summary>
        public Quaternion rot;
        /// <summary>Linear scale per axis.</summary>
        public Vector3 scale;
        /// <summary>Base colour and opacity after the sigmoid.</summary>
        public Color color;
        /// <summary>The fifteen higher-order coefficient triples.</summary>
        public SplatSHData sh;

        public readonly Vector3 Position => position;
    }
}
