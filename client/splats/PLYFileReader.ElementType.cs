namespace NorvexVR.Client.Splats;

public static partial class PLYFileReader
{
    /// <summary>Property types with a size; any other type word is <see cref="None"/> (size 0).</summary>
    public enum ElementType
    {
        None = 0,
        Float = 1,
        Double = 2,
        UChar = 3,
    }
}
