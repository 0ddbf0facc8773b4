/// <summary>The two parts of a scene's script library.</summary>
public class DllFileInfo
{
    public string DllName = "";
    public FileData DLLFileData = new();
    public FileData PDBFileData = new();
}
