using System.Text.Json;

namespace NorvexVR.Engine;

/// <summary>
/// Reads every string and property name of a JSON text once, so that invalid UTF-8 or a lone surrogate escape
/// is found while the file is checked rather than later, when a value is first read.
/// </summary>
internal static class JsonTextCheck
{
    /// <summary>Throws <see cref="JsonException"/> for malformed JSON and <see cref="InvalidDataException"/> for a string that is not valid text.</summary>
    public static void CheckStrings(ReadOnlySpan<byte> utf8, JsonReaderOptions options)
    {
        var reader = new Utf8JsonReader(utf8, options);
        while (reader.Read())
        {
            if (reader.TokenType is not (JsonTokenType.String or JsonTokenType.PropertyName)) continue;
            try { reader.GetString(); }
            catch (InvalidOperationException)
            {
                throw new InvalidDataException($"the text at byte {reader.TokenStartIndex} is not valid UTF-8 (or holds a lone surrogate escape)");
            }
        }
    }
}
