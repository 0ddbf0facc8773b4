/// <summary>Parameters of an audio recording.</summary>
public class AudioRecodingInfo
{
    public int maxlenth;
    public string? speachlang;
    public string? translang;
}
