/// <summary>Device kinds; the value names are also the texts of <c>nowdevicename</c>.</summary>
public enum CustomVRDevice
{
    quest = 0,
    neo2 = 1,
    phone = 2,
    pc = 3,
    rift = 4,
    steamvr = 5,
    focus = 6,
    g2 = 7,
    hw = 8,
    neo4 = 9,
}
