/// <summary>One offered language: its type, its name in the language dropdowns and its table.</summary>
[Serializable]
public class LanguageContent
{
    public LanguageType languageType;
    public string DropDownName = "";
    public TextAsset? data;
}
