/// <summary>The data of <see cref="KodCloudVRLoginEvents.KodCloudVRLogin"/>: the file server's kind, addresses and credentials.</summary>
public class KodCloudVRLoginParames
{
    public string? filekind;
    public string? fileserver;
    public string? fileurl;
    public string? username;
    public string? pass;
}
