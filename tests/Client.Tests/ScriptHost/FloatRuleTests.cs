/*
 * Checks the rule by which JSON mapping writes floats as culture-dependent strings and reads them
 * back from strings or numbers. The constructor installs the rule, and InCulture runs each
 * conversion under a chosen culture. The cases go through JsonCodec and also through plain
 * Newtonsoft calls, because the rule has to hold on both paths. Sample carries a float, a nullable
 * float and a double, so that the double shows what the rule leaves alone.
 */
using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using NorvexVR.Client.ScriptHost;

namespace NorvexVR.Tests.ScriptHost;

[Collection("Engine")]
public sealed class FloatRuleTests
{
    public sealed class Sample
    {
        public float f;
        public float? g;
        public double d;
    }

    /// <summary>
    /// xUnit makes a new instance for each case, so the install runs repeatedly and has to tolerate
    /// that.
    /// </summary>
    public FloatRuleTests() => JsonCodec.InstallFloatRule();

    static T InCulture<T>(string culture, Func<T> body)
    {
        // The culture belongs to the running thread and would leak into later tests, so it is put
        // back even when the body throws, as it does for text that is not a float.
        var saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try { return body(); }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    [Theory]
    [InlineData("en-US", 0.1f, "0.1")]
    [InlineData("en-US", 1f / 3f, "0.3333333")]
    [InlineData("en-US", 123456789f, "1.234568E+08")]
    [InlineData("en-US", 0.00001f, "1E-05")]
    [InlineData("en-US", 0.0001f, "0.0001")]
    [InlineData("en-US", -2.5f, "-2.5")]
    [InlineData("de-DE", 1.5f, "1,5")]
    [InlineData("de-DE", 1f / 3f, "0,3333333")]
    [InlineData("de-DE", 123456789f, "1,234568E+08")]
    public void Floats_are_written_as_strings_with_seven_digits_in_the_current_culture(string culture, float value, string text)
    {
        // JsonConvert.ToString adds the quotes, so 1.5 under de-DE is expected as "1,5" for f and
        // g, while d stays the bare number 0.5.
        string expected = "{\"f\":" + JsonConvert.ToString(text) + ",\"g\":" + JsonConvert.ToString(text) + ",\"d\":0.5}";

        Assert.Equal(expected, InCulture(culture, () => JsonCodec.ToJson(new Sample { f = value, g = value, d = 0.5 })));
        Assert.Equal(expected, InCulture(culture, () => JsonConvert.SerializeObject(new Sample { f = value, g = value, d = 0.5 })));
    }

    [Theory]
    [InlineData("en-US", "\" 2.5 \"", 2.5f)]
    [InlineData("en-US", "\"3e2\"", 300f)]
    [InlineData("en-US", "\"-0.5\"", -0.5f)]
    [InlineData("en-US", "\"1,000.5\"", 1000.5f)]
    [InlineData("en-US", "2.25", 2.25f)]
    [InlineData("de-DE", "\"1,5\"", 1.5f)]
    [InlineData("de-DE", "\"1.000,5\"", 1000.5f)]
    [InlineData("de-DE", "2.25", 2.25f)]
    public void Floats_are_read_from_strings_in_the_current_culture_or_from_numbers(string culture, string json, float value)
    {
        // Quoted text follows the culture, so "1.000,5" under de-DE gives 1000.5. A bare 2.25 is a
        // JSON number and reads the same under both cultures.
        var s = InCulture(culture, () => JsonCodec.ToObject<Sample>("{\"f\":" + json + ",\"g\":" + json + "}"))!;
        Assert.Equal(value, s.f);
        Assert.Equal(value, s.g);
        Assert.Equal(value, InCulture(culture, () => JToken.Parse("{\"f\":" + json + "}").ToObject<Sample>()!.f));
    }

    [Fact]
    public void Text_that_is_not_a_float_fails_the_whole_mapping()
    {
        Assert.Throws<FormatException>(() => InCulture("en-US", () => JsonCodec.ToObject<Sample>("{\"f\":\"abc\"}")));
    }

    [Theory]
    [InlineData("en-US")]
    [InlineData("de-DE")]
    public void A_round_trip_keeps_seven_significant_digits(string culture)
    {
        // The float nearest to one third is about 0.33333334. Seven digits write it as 0.3333333,
        // which reads back as a neighbouring float, so the result equals 0.3333333f but not the
        // start value.
        float third = 1f / 3f;
        var back = InCulture(culture, () => JsonCodec.ToObject<Sample>(JsonCodec.ToJson(new Sample { f = third, g = null })))!;

        Assert.Equal(0.3333333f, back.f);
        Assert.NotEqual(third, back.f);
        Assert.Null(back.g);
    }
}
