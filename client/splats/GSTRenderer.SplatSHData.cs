using System.Runtime.InteropServices;
using NorvexVR.Engine;

namespace NorvexVR.Client.Splats;

public partial class GSTRenderer
{
    /// <summary>Spherical-harmonics coefficients of bands 1 to 3: fifteen (r, g, b) triples.</summary>
    [StructLayout(LayoutKind.Sequential, Pack = 4)]
    public struct SplatSHData
    {
        public Vector3 sh1, sh2, sh3, sh4, sh5, sh6, sh7, sh8, sh9, sh10, sh11, sh12, sh13, sh14, sh15;
    }
}
