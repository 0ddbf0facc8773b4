using NorvexVR.Platform;

namespace NorvexVR.Tests.Capture;

/// <summary>How run options become an argument list, and which outputs a capture may write.</summary>
public sealed class CaptureOutputRuleTests
{
    const string Folder = "/home/u/.local/share/NorvexVR/Capture";

    [Theory]
    [InlineData(" -y -re  -loglevel quiet ", new[] { "-y", "-re", "-loglevel", "quiet" })]
    [InlineData("-i \"/tmp/a b/c.pipe\" out.mp4", new[] { "-i", "/tmp/a b/c.pipe", "out.mp4" })]
    [InlineData("-vf 'scale=trunc(iw/2)*2:trunc(ih/2)*2' x", new[] { "-vf", "scale=trunc(iw/2)*2:trunc(ih/2)*2", "x" })]
    [InlineData("a\"b c\"d  ''  e", new[] { "ab cd", "e" })]
    [InlineData("", new string[0])]
    public void Options_split_at_blanks_keeping_quoted_stretches(string options, string[] expected) =>
        Assert.Equal(expected, FfmpegCommand.SplitOptions(options));

    [Theory]
    [InlineData("take.mp4", null)]
    [InlineData(Folder + "/take.mp4", null)]
    [InlineData("rtmp://127.0.0.1:1935/live/key", null)]
    [InlineData("RTMPS://example.org/live/key", null)]
    [InlineData("srt://127.0.0.1:9000", null)]
    [InlineData("/tmp/take.mp4", "capture folder")]
    [InlineData("../take.mp4", "capture folder")]
    [InlineData(Folder + "/../x.mp4", "capture folder")]
    [InlineData("~/take.mp4", "capture folder")]
    [InlineData("file:take.mp4", "capture folder")]
    [InlineData("http://example.org/up", "only rtmp")]
    [InlineData("tcp://127.0.0.1:9/", "only rtmp")]
    public void Outputs_stay_in_the_capture_folder_or_go_to_a_push_address(string output, string? refusal)
    {
        string? why = FfmpegCommand.CheckOutputs(["-y", "-c:v", "libx264", "-vf", "scale=trunc(iw/2)*2:trunc(ih/2)*2", output], Folder);
        if (refusal is null) Assert.Null(why);
        else Assert.Contains(refusal, why);
    }

    [Fact]
    public void A_second_output_inside_the_options_is_checked_too() =>
        Assert.Contains("capture folder", FfmpegCommand.CheckOutputs(["-f", "mp4", "/etc/cron.d/x", "take.mp4"], Folder));

    [Fact]
    public void A_refused_address_hides_its_credentials() =>
        Assert.DoesNotContain("hunter2", FfmpegCommand.CheckOutputs(["ftp://me:hunter2@example.org/x"], Folder));
}
