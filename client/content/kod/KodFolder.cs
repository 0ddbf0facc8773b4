namespace NorvexVR.KodFileSystem;

/// <summary>A folder entry of a listing.</summary>
public class KodFolder : KodFileBase
{
}
