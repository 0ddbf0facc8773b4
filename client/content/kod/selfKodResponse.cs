namespace NorvexVR.KodFileSystem;

/// <summary>A drive reply read with a boolean <see cref="code"/>: the login and the photo-folder replies.</summary>
public class selfKodResponse
{
    public bool code;
    public string? data;
}
