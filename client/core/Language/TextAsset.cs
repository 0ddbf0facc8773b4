/// <summary>A text built into the application, such as a language table.</summary>
public class TextAsset(string text, string name = "")
{
    public string text { get; } = text ?? "";
    public string name { get; set; } = name;

    /// <summary>Reads a UTF-8 file (a byte-order mark is recognised); null when the file is missing.</summary>
    public static TextAsset? FromFile(string path) =>
        File.Exists(path) ? new TextAsset(File.ReadAllText(path), Path.GetFileNameWithoutExtension(path)) : null;

    public override string ToString() => text;
}
