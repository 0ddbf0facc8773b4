/// <summary>A dropdown whose caption and option texts a <see cref="UILanguage"/> panel sets.</summary>
public interface ILanguageDropdown
{
    ILanguageText? captionText { get; }
    int optionCount { get; }
    void SetOptionText(int index, string text);
}
