/*
 * Checks the order in which LanguageChoice settles on a language: Resolve takes a known --language
 * value first, then the stored choice, and asks FromLocale last. The environment is passed in as a
 * lookup function built by Env, so the results do not depend on the machine that runs the tests.
 */
namespace NorvexVR.Tests.Core;

/// <summary>The start language from the run's switch, the stored choice and the locale.</summary>
public class LanguageChoiceTests
{
    /// <summary>
    /// Names outside these three answer null, as an unset variable would.
    /// </summary>
    static Func<string, string?> Env(string? lcAll = null, string? lcMessages = null, string? lang = null) => name => name switch
    {
        "LC_ALL" => lcAll,
        "LC_MESSAGES" => lcMessages,
        "LANG" => lang,
        _ => null,
    };

    public static TheoryData<string?, LanguageType?, LanguageType> LocaleCases()
    {
        var cases = new TheoryData<string?, LanguageType?, LanguageType>();
        // Four locales with three stored states give twelve cases; a missing locale and "C" both
        // count as English.
        foreach (var (lang, fromLocale) in new (string?, LanguageType)[]
                 { (null, LanguageType.English), ("C", LanguageType.English), ("en_US.UTF-8", LanguageType.English), ("zh_CN.UTF-8", LanguageType.Chinese) })
        {
            cases.Add(lang, null, fromLocale);
            cases.Add(lang, LanguageType.English, LanguageType.English);
            cases.Add(lang, LanguageType.Chinese, LanguageType.Chinese);
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(LocaleCases))]
    public void The_locale_decides_only_without_a_stored_choice(string? lang, LanguageType? stored, LanguageType expected) =>
        Assert.Equal(expected, LanguageChoice.Resolve([], stored, Env(lang: lang)));

    /// <summary>
    /// An empty value counts as unset and passes the question on, but "C" is a real value and ends
    /// the search: with LC_ALL "C", the zh_TW in LC_MESSAGES is not consulted and the answer is
    /// English.
    /// </summary>
    [Theory]
    [InlineData("zh_CN.UTF-8", "en_US.UTF-8", "en_US.UTF-8", LanguageType.Chinese)]
    [InlineData("C", "zh_TW.UTF-8", "zh_CN.UTF-8", LanguageType.English)]
    [InlineData("", "zh_TW.UTF-8", "en_GB.UTF-8", LanguageType.Chinese)]
    [InlineData(null, null, "zh_HK", LanguageType.Chinese)]
    [InlineData(null, "", "", LanguageType.English)]
    public void LC_ALL_goes_before_LC_MESSAGES_before_LANG(string? lcAll, string? lcMessages, string? lang, LanguageType expected) =>
        Assert.Equal(expected, LanguageChoice.FromLocale(Env(lcAll, lcMessages, lang)));

    /// <summary>
    /// The value is matched without regard to case and found behind other arguments. An unknown one
    /// such as "fr" is ignored, so the stored choice decides.
    /// </summary>
    [Theory]
    [InlineData("en", LanguageType.Chinese, LanguageType.English)]
    [InlineData("zh", LanguageType.English, LanguageType.Chinese)]
    [InlineData("ZH", null, LanguageType.Chinese)]
    [InlineData("fr", LanguageType.Chinese, LanguageType.Chinese)]
    public void The_language_switch_sets_the_run_over_the_stored_choice(string value, LanguageType? stored, LanguageType expected) =>
        Assert.Equal(expected, LanguageChoice.Resolve(["--frames", "3", "--language", value], stored, Env(lang: "en_US.UTF-8")));
}
