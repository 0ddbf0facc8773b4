using NorvexVR.Engine;

namespace NorvexVR.Tests.Video;

/// <summary>What a player may open, the protocols ffmpeg then gets, and how an address is logged.</summary>
public sealed class MediaInputTests : IDisposable
{
    readonly string root = Directory.CreateTempSubdirectory("nvx-media-").FullName;
    readonly string outside = Directory.CreateTempSubdirectory("nvx-outside-").FullName;

    public void Dispose()
    {
        Directory.Delete(root, true);
        Directory.Delete(outside, true);
    }

    [Theory]
    [InlineData("http://example.org/a.mp4", "http,https,tcp,tls,crypto")]
    [InlineData("HTTPS://example.org/a.m3u8", "http,https,tcp,tls,crypto")]
    [InlineData("rtsp://127.0.0.1:8554/live", "rtsp,rtp,srtp,tcp,udp")]
    [InlineData("rtmp://127.0.0.1/live/s", "rtmp,tcp")]
    public void Addresses_of_the_allowed_kinds_get_their_protocols_only(string url, string protocols)
    {
        var c = MediaInput.Check(url, [root]);
        Assert.Equal((url, protocols, false), (c.Input, c.Protocols, c.IsFile));
    }

    [Theory]
    [InlineData("ftp://example.org/a.mp4")]
    [InlineData("concat:/etc/passwd|/etc/hosts")]
    [InlineData("data://text/plain;base64,AAAA")]
    [InlineData("subfile,,start,0,end,10,,:/etc/passwd")]
    [InlineData("")]
    [InlineData("/etc/passwd")]
    public void Other_kinds_and_files_outside_the_folders_are_refused(string input)
    {
        Assert.Throws<MediaException>(() => MediaInput.Check(input, [root]));
    }

    [Fact]
    public void A_file_inside_a_folder_is_played_but_not_one_reached_by_dots_or_a_link()
    {
        File.WriteAllText(Path.Combine(root, "m.mp4"), "x");
        File.WriteAllText(Path.Combine(outside, "secret.mp4"), "x");
        var c = MediaInput.Check(Path.Combine(root, "m.mp4"), [root]);
        Assert.Equal(("file", true), (c.Protocols, c.IsFile));
        Assert.Throws<MediaException>(() => MediaInput.Check(Path.Combine(root, "..", Path.GetFileName(outside), "secret.mp4"), [root]));
        File.CreateSymbolicLink(Path.Combine(root, "link.mp4"), Path.Combine(outside, "secret.mp4"));
        Assert.Throws<MediaException>(() => MediaInput.Check(Path.Combine(root, "link.mp4"), [root]));
        Directory.CreateSymbolicLink(Path.Combine(root, "dir"), outside);
        Assert.Throws<MediaException>(() => MediaInput.Check(Path.Combine(root, "dir", "secret.mp4"), [root]));
        Assert.Equal(Path.Combine(root, "m.mp4"), MediaInput.Check("file://" + Path.Combine(root, "m.mp4"), [root]).Input);
    }

    [Theory]
    [InlineData("rtsp://user:pass@10.0.0.2:554/live?token=abc&x=1", "rtsp://10.0.0.2:554/live?token=…&x=…")]
    [InlineData("https://example.org/v.mp4", "https://example.org/v.mp4")]
    [InlineData("/data/movie.mp4", "/data/movie.mp4")]
    public void Logged_addresses_lose_their_user_part_and_query_values(string input, string logged)
    {
        Assert.Equal(logged, MediaInput.ForLog(input));
    }
}
