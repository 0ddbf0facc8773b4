/// <summary>The data of <see cref="KodCloudVRLoginEvents.KodUploadFileBytes"/>: a file about to be uploaded.</summary>
public class KodCloudVRFileParames
{
    public string? filename;
    /// <summary>The MIME type.</summary>
    public string? ext;
    public byte[]? bytes;
}
