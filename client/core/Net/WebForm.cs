using System.Net.Http.Headers;
using System.Text;

namespace NorvexVR.Net;

/// <summary>Fields of a form posted with <see cref="WebRequest.Post"/>.</summary>
public class WebForm
{
    readonly List<(string Name, string? Text, byte[]? Bytes, string? FileName, string? MimeType)> fields = [];

    public void AddField(string fieldName, string value) => fields.Add((fieldName, value ?? "", null, null, null));

    public void AddField(string fieldName, int i) => AddField(fieldName, i.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public void AddBinaryData(string fieldName, byte[] contents, string? fileName = null, string? mimeType = null) =>
        fields.Add((fieldName, null, contents, fileName ?? fieldName + ".dat", mimeType ?? "application/octet-stream"));

    /// <summary>URL-encoded when every field is text, multipart as soon as one holds bytes.</summary>
    internal HttpContent ToContent()
    {
        if (fields.All(f => f.Bytes is null))
            return new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Name, f.Text!)));
        var multi = new MultipartFormDataContent();
        foreach (var f in fields)
        {
            if (f.Bytes is null)
            {
                multi.Add(new StringContent(f.Text!, Encoding.UTF8), f.Name);
                continue;
            }
            var part = new ByteArrayContent(f.Bytes);
            part.Headers.ContentType = MediaTypeHeaderValue.Parse(f.MimeType!);
            multi.Add(part, f.Name, f.FileName!);
        }
        return multi;
    }
}
