/// <summary>One part of a scene's script library; <see cref="fileMd5"/> holds the part's cache sign.</summary>
public class FileData
{
    public string? fileId;
    public string? fileName;
    public string? fileUrl;
    public string? fileMd5;
    public string? fileType;
    public int fileSize;
}
