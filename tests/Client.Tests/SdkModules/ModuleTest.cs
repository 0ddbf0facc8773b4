using System.Globalization;
using Newtonsoft.Json.Linq;
using NorvexVR.Tests.Sdk;

namespace NorvexVR.Tests.SdkModules;

/// <summary>A JSON object text expected in a post: its members in order, each value by its invariant text form.</summary>
public sealed record JsonText(params (string Name, string? Value)[] Members)
{
    public static void AssertMatches(JsonText expected, object? actual)
    {
        var text = Assert.IsType<string>(actual);
        var obj = JObject.Parse(text);
        Assert.Equal(expected.Members.Select(m => m.Name), obj.Properties().Select(p => p.Name));
        foreach (var (name, value) in expected.Members)
        {
            var token = obj[name]!;
            string? got = token.Type == JTokenType.Null ? null : Convert.ToString(((JValue)token).Value, CultureInfo.InvariantCulture);
            Assert.True(value == got, $"{name}: expected {value ?? "null"}, got {got ?? "null"} in {text}");
        }
    }
}

/// <summary>One command row: the call and the one post it must make.</summary>
public sealed record Post(string Label, Action<QuenbySDK.VEVuzezo> Call, string Message, object? Sender, object? Data, float Delay)
{
    public override string ToString() => Label;
}

public abstract class ModuleTest : SdkTest
{
    /// <summary>Runs the call and checks its single post: name, sender, data (by value, by identity or as JSON) and delay.</summary>
    protected void AssertPosts(Post c, params string[] alsoRecorded)
    {
        Record([.. alsoRecorded.Prepend(c.Message).Distinct()]);

        c.Call(QuenbySDK.VEVuzezo.Instance);
        Host.StepSeconds(c.Delay + 0.1);

        var (name, sender, data, delay) = Assert.Single(Posted);
        Assert.Equal((c.Message, c.Delay), (name, delay));
        AssertValue(c.Sender, sender);
        AssertValue(c.Data, data);
    }

    static void AssertValue(object? expected, object? actual)
    {
        switch (expected)
        {
            case JsonText j: JsonText.AssertMatches(j, actual); break;
            case null or string or ValueType: Assert.Equal(expected, actual); break;
            default: Assert.Same(expected, actual); break;
        }
    }
}
