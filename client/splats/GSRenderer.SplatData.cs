using System.Runtime.InteropServices;
using NorvexVR.Engine;

namespace NorvexVR.Client.Splats;

public partial class GSRenderer
{
    /// <summary>GPU record of one splat of a raw splat file: 14 floats, 56 bytes.</summary>
    [StructLayout(LayoutKind.Sequential, Pack = 4)]
    public struct SplatData : ISplatRecord
    {
        /// <summary>Centre in the component's local space.</summary>
        public Vector3 position;
        /// <summary>Rotation (x, y, z, w), not normalised.</summary>
        public Quaternion rot;
        /// <summary>Scale of the three axes, as stored.</summary>
        public Vector3 scale;
        /// <summary>Colour and opacity, 0 to 1.</summary>
        public Color color;

        public readonly Vector3 Position => position;
    }
}
