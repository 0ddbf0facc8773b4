using System.Runtime.InteropServices;
using NorvexVR.Engine;

namespace NorvexVR.Client.Splats;

public partial class GSTRenderer
{
    /// <summary>One PLY splat vertex: 62 floats, 248 bytes.</summary>
    [StructLayout(LayoutKind.Sequential, Pack = 4)]
    public struct InputSplatData
    {
        public Vector3 pos;
        /// <summary>Normal; not used.</summary>
        public Vector3 nor;
        /// <summary>Degree-0 coefficients (r, g, b).</summary>
        public Vector3 dc0;
        /// <summary>Coefficient triples 1 to 15 once reordered; planar (15 red, 15 green, 15 blue) as stored in the file.</summary>
        public Vector3 sh1, sh2, sh3, sh4, sh5, sh6, sh7, sh8, sh9, shA, shB, shC, shD, shE, shF;
        /// <summary>Opacity before the sigmoid.</summary>
        public float opacity;
        /// <summary>Logarithm of the scale per axis.</summary>
        public Vector3 scale;
        /// <summary>Rotation stored w first: (w, x, y, z) in (x, y, z, w) of this vector; not necessarily unit length.</summary>
        public Vector4 rot;
    }
}
