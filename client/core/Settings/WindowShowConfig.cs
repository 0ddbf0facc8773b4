/// <summary>Desktop window placement offered to the system scripts.</summary>
public class WindowShowConfig
{
    /// <summary>1: apply this placement.</summary>
    public int bUseConfig;
    public string? windowName;
    public int x;
    public int y;
    public int cx;
    public int cy;
}
