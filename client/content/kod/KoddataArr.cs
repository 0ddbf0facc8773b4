namespace NorvexVR.KodFileSystem;

/// <summary>A list of drive item references, for scripts.</summary>
public class KoddataArr
{
    public List<Koddata> dataarr = new();
}
