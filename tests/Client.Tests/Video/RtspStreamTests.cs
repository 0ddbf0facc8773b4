/*
 * Plays a live stream from end to end with real programs. An RTSP server is started on loopback
 * ports, ffmpeg pushes a numbered clip into it, and ffprobe confirms that the stream can be read.
 * Only then does QBMediaController set up a player, whose texture is followed on a surface until
 * enough different frames were seen. Each stage waits for the one before, so the order of the
 * steps matters. Start records the long-running processes, and Dispose ends them.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using NorvexVR.Engine;
using NorvexVR.Tests.Support;
using QuenbySDK;

namespace NorvexVR.Tests.Video;

/// <summary>A stream pushed into a loopback RTSP server plays on a player a script makes through the media module.</summary>
public sealed class RtspStreamTests : CoreStateTest
{
    readonly List<Process> started = [];

    /// <summary>
    /// Runs after a failed test too, so no server or endless push is left behind. A process can end
    /// between the check and the kill, which raises InvalidOperationException; that is ignored
    /// because the goal is already reached.
    /// </summary>
    public override void Dispose()
    {
        foreach (var p in started)
        {
            try { if (!p.HasExited) p.Kill(true); } catch (InvalidOperationException) { }
            p.Dispose();
        }
        base.Dispose();
    }

    /// <summary>
    /// Binding to port 0 lets the system choose an unused port. The socket is closed on return, so
    /// the server can then bind the number itself.
    /// </summary>
    static int FreePort(SocketType type, ProtocolType protocol)
    {
        using var s = new Socket(AddressFamily.InterNetwork, type, protocol);
        s.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)s.LocalEndPoint!).Port;
    }

    /// <summary>
    /// Both outputs are redirected and must be read, even though the text is thrown away: a child
    /// blocks once its pipe is full.
    /// </summary>
    Process Start(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        var p = Process.Start(start)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        started.Add(p);
        return p;
    }

    /// <summary>
    /// The limit can be raised per call, since opening a network stream takes longer than most
    /// waits.
    /// </summary>
    void Until(Func<bool> ready, string what, int seconds = 20)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!ready())
        {
            if (DateTime.UtcNow > until) throw new TimeoutException("waited for " + what);
            Host.Step();
            Thread.Sleep(5);
        }
    }

    /// <summary>
    /// True only when ffprobe ends with code 0 and lists a video stream. Errors are read in the
    /// background while the output is read to its end, so neither pipe can fill and stall the
    /// probe. The read timeout is in microseconds, so 2000000 is 2 seconds.
    /// </summary>
    static bool Answers(string url)
    {
        var probe = new ProcessStartInfo("ffprobe") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-v", "error", "-rw_timeout", "2000000", "-show_streams", url }) probe.ArgumentList.Add(a);
        using var p = Process.Start(probe)!;
        _ = p.StandardError.ReadToEndAsync();
        string streams = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(10_000)) p.Kill(true);
        return p.HasExited && p.ExitCode == 0 && streams.Contains("codec_type=video");
    }

    [ToolFact("ffmpeg", "ffprobe", "rtsp-server-perl")]
    public void A_pushed_stream_plays_on_a_player_made_through_the_media_module()
    {
        // The server needs two ports: one where players connect and one where the source pushes
        // its stream.
        int clients = FreePort(SocketType.Stream, ProtocolType.Tcp), sources = FreePort(SocketType.Stream, ProtocolType.Tcp);
        // the server hands out RTP ports upwards from here
        int rtp = 20000 + Random.Shared.Next(0, 20000) * 2;
        Start("rtsp-server-perl", "--clientport", clients.ToString(), "--serverport", sources.ToString(),
            "--client_listen_address", "127.0.0.1", "--source_listen_address", "127.0.0.1", "--rtp_start_port", rtp.ToString(), "--loglevel", "1");
        // A successful connection shows that the server is listening. A refused one counts as not
        // ready yet and is tried again.
        Until(() =>
        {
            using var c = new TcpClient();
            try { c.Connect(IPAddress.Loopback, sources); return true; }
            catch (SocketException) { return false; }
        }, "the RTSP server");

        // frames numbered in their grey level, pushed in real time, round and round
        string clip = TestMovies.Make(DataDir, "clip.mp4", seconds: 2);
        Start("ffmpeg", "-nostdin", "-v", "error", "-re", "-stream_loop", "-1", "-i", clip, "-c", "copy", "-f", "rtsp", $"rtsp://127.0.0.1:{sources}/live");
        string url = $"rtsp://127.0.0.1:{clients}/live";
        // A listening server does not yet have the stream, and a player opened too early would
        // find nothing, so the test waits until a client can read it.
        Until(() => Answers(url), "the stream on the server", 30);

        new SceneObject("sdk players").AddComponent<VRSDKVideoPlayerController>();
        var tv = new SceneObject("tv");
        var surface = new SceneObject("surface");
        surface.AddComponent<MeshFilter>().sharedMesh = Primitives.GetMesh(PrimitiveType.Quad);
        surface.AddComponent<MeshRenderer>().material = new Material(Shader.Find("Unlit/Texture"));
        Host.Step();
        // The controller created above must already have had a frame to start. The frame after
        // this call lets the player be in place before it is looked up.
        QBMediaController.InitVideoPlayer(tv, VideoPlayerKind.StreamPlayer, url, [surface], 60f, true, true, false, 0f);
        Host.Step();
        var player = tv.GetComponent<MediaPlayer>();
        Assert.NotNull(player);
        string? error = null;
        player!.Failed += e => error = e;

        var seen = new HashSet<int>();
        Until(() =>
        {
            // Throwing from inside the condition ends the wait at once with the player's own
            // message, where a plain wait would run out with no reason given.
            if (error is not null) throw new InvalidOperationException("the player failed: " + error);
            // A frame counts only while the surface shows the player's own texture. The set keeps
            // distinct numbers, so one frozen picture never adds up to five, and negative numbers
            // are left out.
            if (player.Texture is { } t && ReferenceEquals(t, surface.GetComponent<MeshRenderer>()!.material!.mainTexture))
            {
                int n = TestMovies.FrameNumber(t);
                if (n >= 0) seen.Add(n);
            }
            return seen.Count >= 5;
        }, "five different frames of the stream", 30);
        Assert.True(player.IsPlaying);
        Assert.Equal(60f, player.Volume);
    }
}
