/*
 * Checks how TextForms turns dictionaries and lists into text and back. Entries of a dictionary
 * are separated by semicolons with a comma between key and value, and list items by commas; the
 * script form adds a closing separator. The reader takes both forms and changes the container it
 * is given, and a last test covers which field names count as secret.
 */
using QBVR_Debug;

namespace NorvexVR.Tests.Debugger;

/// <summary>The container texts both sides write, and how they read back.</summary>
public sealed class TextFormTests
{
    [Fact]
    public void Host_and_script_forms_differ_only_in_the_trailing_separator()
    {
        var d = new Dictionary<string, int> { ["a"] = 1, ["b"] = 2 };
        var l = new List<float> { 1, 0.5f };
        Assert.Equal(("a,1;b,2", "a,1;b,2;"), (TextForms.ContainerText(d, false), TextForms.ContainerText(d, true)));
        Assert.Equal(("1,0.5", "1,0.5,"), (TextForms.ContainerText(l, false), TextForms.ContainerText(l, true)));
        // With no entry there is nothing to close, so even the script form stays empty.
        Assert.Equal("", TextForms.ContainerText(new List<int>(), true));
    }

    /// <summary>
    /// Each row holds the container before, the text and the container after. Old entries go, even
    /// when the text is empty. A missing value or an unreadable number becomes the default, as in
    /// "a" giving 0 and "x,5" giving key 0, while an entry with three parts is skipped. On
    /// duplicates a dictionary keeps the last value and a list keeps the first occurrence.
    /// </summary>
    public static TheoryData<object, string, object> Writes => new()
    {
        { new Dictionary<string, int> { ["c"] = 3 }, "a,1;b,2", new Dictionary<string, int> { ["a"] = 1, ["b"] = 2 } },
        { new Dictionary<string, int>(), "a,1;b,2;", new Dictionary<string, int> { ["a"] = 1, ["b"] = 2 } },
        { new Dictionary<int, int> { [0] = 9 }, "0,5;1,6;", new Dictionary<int, int> { [0] = 5, [1] = 6 } },
        { new Dictionary<string, int>(), "a", new Dictionary<string, int> { ["a"] = 0 } },
        { new Dictionary<string, int>(), "a,1,2", new Dictionary<string, int>() },
        { new Dictionary<int, string>(), "x,5", new Dictionary<int, string> { [0] = "5" } },
        { new Dictionary<string, bool>(), "a,true;a,false", new Dictionary<string, bool> { ["a"] = false } },
        { new List<int>(), "3,1,3,2", new List<int> { 3, 1, 2 } },
        { new List<int>(), "1,2,3,", new List<int> { 1, 2, 3 } },
        { new List<int>(), "0,1,", new List<int> { 0, 1 } },
        { new List<bool>(), "true,false,true", new List<bool> { true, false } },
        { new List<string>(), "a,,b", new List<string> { "a", "", "b" } },
        { new List<string> { "z" }, "", new List<string>() },
    };

    [Theory]
    [MemberData(nameof(Writes))]
    public void Writers_change_the_container_in_place(object container, string text, object expected)
    {
        var before = container;
        TextForms.WriteContainer(container, text);
        Assert.Same(before, container);
        Assert.Equal(expected, container);
    }

    [Fact]
    public void Every_form_the_readers_write_reads_back_to_the_same_entries()
    {
        // A whole and a fractional value, and the key 0, which must not be taken for a missing
        // entry.
        var d = new Dictionary<int, float> { [0] = 5, [1] = 0.25f };
        foreach (bool script in new[] { false, true })
        {
            var copy = new Dictionary<int, float>();
            TextForms.WriteContainer(copy, TextForms.ContainerText(d, script));
            Assert.Equal(d, copy);
        }
    }

    /// <summary>
    /// The word "key" alone is not enough: VoiceAppKey counts as secret, keyCode does not.
    /// </summary>
    [Theory]
    [InlineData("password", true)]
    [InlineData("apiToken", true)]
    [InlineData("roomPass", true)]
    [InlineData("VoiceAppKey", true)]
    [InlineData("keyCode", false)]
    [InlineData("label", false)]
    public void Secret_field_names_are_recognised(string name, bool secret) => Assert.Equal(secret, TextForms.IsSecretName(name));
}
