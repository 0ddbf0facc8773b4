/// <summary>A label whose text a <see cref="UILanguage"/> panel sets.</summary>
public interface ILanguageText
{
    string text { get; set; }
}
