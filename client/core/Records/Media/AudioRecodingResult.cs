/// <summary>Result of an audio recording.</summary>
public class AudioRecodingResult
{
    public int code;
    public string? fileid;
    public string? filePath;
    public string? result;
}
