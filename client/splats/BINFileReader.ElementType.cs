namespace NorvexVR.Client.Splats;

public static partial class BINFileReader
{
    /// <summary>Element types of the reader's table of sizes.</summary>
    public enum ElementType
    {
        None = 0,
        Float = 1,
        Double = 2,
        UChar = 3,
    }
}
