namespace NorvexVR.Tests.DefaultAvatars;

/// <summary>
/// Pixel tests for the shipped default avatars' plain colours as the walk room lights them: skin, shirts
/// (female rose, male teal), trousers (both a blue), and the walk room's green visor. Lighting scales a
/// colour, so the tests compare ratios; the room's floor, walls, table and sky fail all of them.
/// </summary>
public static class AvatarColours
{
    public static bool Skin((byte R, byte G, byte B) c) =>
        c.R > 110 && c.G >= 0.7f * c.R && c.G <= 0.92f * c.R && c.B <= 0.8f * c.R && c.B >= 0.45f * c.R;

    public static bool Trousers((byte R, byte G, byte B) c) => c.B > 35 && c.B > 1.6f * c.R && c.B > 1.4f * c.G;

    public static bool Shirt((byte R, byte G, byte B) c) =>
        (c.R > 60 && c.R > 1.8f * c.G && c.R > 1.5f * c.B)                                       // rose
        || (c.G > 50 && c.G > 1.6f * c.R && c.G > 1.05f * c.B && c.G < 1.5f * c.B);             // teal

    public static bool Figure((byte R, byte G, byte B) c) => Skin(c) || Trousers(c) || Shirt(c);

    public static bool Visor((byte R, byte G, byte B) c) => c.G > 150 && c.G > 2 * c.R && c.G > 2 * c.B;
}
