/*
 * Tests recording across two programs in one room. Bob runs as a separate headless process that
 * sends a tone; Ann's program runs inside the test, where the Recorder component presses the
 * buttons step by step. The test gives Recorder its conditions as delegates that read the captured
 * log and Bob's error output. When Ann's program has quit and Bob is stopped, the saved video and
 * sound files are examined with ffprobe, and the video's audio is decoded with ffmpeg to find the
 * tone.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using Newtonsoft.Json.Linq;
using NorvexVR.Engine;
using NorvexVR.Platform;
using NorvexVR.Tests.Support;
using NorvexVR.Tools.RoomServer;
using Xunit.Abstractions;

namespace NorvexVR.Tests.Capture;

/// <summary>
/// Recording in a room of the loopback room server: Ann's program (in this process) records with the panel's
/// Record and Stop buttons while Bob's program speaks a tone, then records sound through the scripts' facade.
/// </summary>
public sealed class CaptureInRoomTests(ITestOutputHelper output) : RenderTest(output)
{
    /// <summary>
    /// The start of the log lines that announce a saved file; the rest of the line is its path.
    /// </summary>
    const string Saved = "HotFix_Project: capture video saved to ", SoundSaved = "HotFix_Project: capture sound saved to ";

    // Ann: waits for Bob's voice, Record, some seconds, Stop, reads the info line, then a sound take through the facade.
    sealed class Recorder : Behaviour
    {
        /// <summary>
        /// False until the test sets them, so the steps cannot move on before the conditions are
        /// wired up.
        /// </summary>
        public Func<bool> Ready = () => false, VideoSaved = () => false, SoundDone = () => false;
        public string InfoText = "";
        public string? SoundPath;
        /// <summary>
        /// The current step and the seconds spent in it; Next resets the time, so each limit in
        /// Update counts from the start of its own step.
        /// </summary>
        int step;
        float since;

        /// <summary>
        /// Takes at most one step per frame, in unscaled time. The last step also quits after 20
        /// seconds without a sound file, so a failed take ends in an assert instead of a hang.
        /// After that no case matches and the component idles.
        /// </summary>
        protected override void Update()
        {
            since += Time.unscaledDeltaTime;
            switch (step)
            {
                case 0 when Ready(): Find("Record").onClick.Invoke(); Next(); break;
                case 1 when since > 6: Find("Stop").onClick.Invoke(); Next(); break;
                case 2 when VideoSaved():
                    InfoText = string.Join("|", FindObjectsOfType<Text>().Where(t => t.name == "InfoText" && t.sceneObject.activeInHierarchy).Select(t => t.text));
                    // Registered before the take starts, so the message with the path cannot be
                    // missed.
                    MessageDispatcher.AddListener("SDKFfmpegGetCollectAudioPath", m => SoundPath = m.Data as string, immediate: true);
                    // the name is reduced to a file name in the capture folder
                    QuenbySDK.VEVuzezo.Instance.CollectAudioStart("../../outside/sound take", 0f);
                    Next();
                    break;
                case 3 when since > 3: QuenbySDK.VEVuzezo.Instance.CollectAudioStop(0f); Next(); break;
                case 4 when SoundDone() || since > 20: Application.Quit(); Next(); break;
            }
        }

        void Next()
        {
            step++;
            since = 0;
        }

        /// <summary>
        /// Skips inactive buttons of the same name, and throws if none is active, which points to a
        /// closed or changed panel.
        /// </summary>
        static Button Find(string name) => FindObjectsOfType<Button>().First(b => b.name == name && b.sceneObject.activeInHierarchy);
    }

    [RenderToolFact("ffmpeg", "ffprobe")]
    public async Task Ann_records_the_room_while_Bob_speaks_a_tone_and_her_file_carries_his_voice()
    {
        await using var server = new RoomServerHost(new RoomServerOptions { Address = IPAddress.Parse("127.0.0.2") });
        await server.StartAsync();
        using var log = new LogCapture();
        // Filled from the process's reader thread and read from Ann's frames, hence a concurrent
        // queue.
        var bobLines = new ConcurrentQueue<string>();
        using Process bob = RoomPrograms.Start(server.Port, "Bob", 100000, 320, 240, Path.Combine(Dir, "Bob"), "--headless", "--mic", "tone", "--mic-on");
        bob.ErrorDataReceived += (_, e) => { if (e.Data is not null) bobLines.Enqueue(e.Data); };
        bob.BeginErrorReadLine();
        // Drains the output; a full pipe would otherwise block Bob.
        _ = bob.StandardOutput.ReadToEndAsync();
        string annData = Path.Combine(Dir, "Ann");
        Recorder? recorder = null;
        int code;
        try
        {
            code = RoomPrograms.RunHere<Recorder>(server.Port, "Ann", 6000, 480, 360, annData,
                line => line.StartsWith("HotFix_Project: in the room ", StringComparison.Ordinal), r =>
                {
                    // Both are needed: Ann must list Bob as a member and his microphone must be
                    // on, or the recording could begin with silence.
                    r.Ready = () => log.Texts(LogType.Log).Contains("HotFix_Project: members Ann, Bob") && bobLines.Any(l => l.Contains("Voice engine: microphone on", StringComparison.Ordinal));
                    r.VideoSaved = () => log.Texts(LogType.Log).Any(l => l.StartsWith(Saved, StringComparison.Ordinal));
                    r.SoundDone = () => log.Texts(LogType.Log).Any(l => l.StartsWith(SoundSaved, StringComparison.Ordinal));
                    recorder = r;
                });
        }
        finally
        {
            // In the finally block so that Bob's process tree does not outlive a failed run of
            // Ann's program.
            bob.Kill(true);
            bob.WaitForExit(10_000);
            // the program run here read the shipped configuration into the process-wide one
            AppConfigLoad.aPPConfigs = new APPConfigs();
        }
        Assert.Equal(0, code);
        string info = recorder?.InfoText ?? "";
        string? soundPath = recorder?.SoundPath;
        // Cuts the prefix off to leave the path, or gives null when no such line was logged.
        string? saved = log.Texts(LogType.Log).FirstOrDefault(l => l.StartsWith(Saved, StringComparison.Ordinal))?[Saved.Length..];
        Assert.NotNull(saved);
        Output.WriteLine($"saved {saved}; info line \"{info}\"; sound {soundPath}");
        string folder = Path.Combine(annData, "Capture");
        Assert.Equal(Path.GetFullPath(folder), Path.GetDirectoryName(saved));
        Assert.Contains(saved, info);

        var probe = JObject.Parse(System.Text.Encoding.UTF8.GetString(ToolPrograms.Run("ffprobe", "-v", "error", "-show_streams", "-show_format", "-of", "json", saved!)));
        var streams = (JArray)probe["streams"]!;
        Assert.Contains(streams, s => (string?)s["codec_name"] == "h264");
        Assert.Contains(streams, s => (string?)s["codec_name"] == "aac");
        var video = streams.First(s => (string?)s["codec_type"] == "video");
        Assert.Equal(0, (int)video["width"]! % 2);
        double duration = double.Parse((string)probe["format"]!["duration"]!, CultureInfo.InvariantCulture);
        // Stop is pressed a little over 6 seconds after Record; the range leaves room for the
        // start and end of the encoder.
        Assert.InRange(duration, 5, 8);

        // Bob's voice in Ann's file, after the lead-in
        var pcm = ToolPrograms.Run("ffmpeg", "-v", "error", "-ss", "1.5", "-i", saved!, "-t", "3", "-f", "f32le", "-ac", "1", "-ar", "48000", "-");
        // Raw floats take 4 bytes each, so 3 seconds of mono at 48,000 Hz are 576,000 bytes and
        // 144,000 samples.
        var samples = new float[pcm.Length / 4];
        Buffer.BlockCopy(pcm, 0, samples, 0, samples.Length * 4);
        double peak = Spectrum.PeakHz(samples, 48000), rms = Spectrum.Rms(samples);
        Output.WriteLine($"Ann's file: peak {peak:0.0} Hz, rms {rms:0.0000}");
        Assert.InRange(peak, 436, 444);
        // The peak frequency says nothing about loudness, so the level is checked on its own.
        Assert.True(rms > 0.002, "Bob's voice is too faint in Ann's file");

        // the sound take through the facade: its path came back, inside the capture folder, and ffprobe reads it
        Assert.NotNull(soundPath);
        // Of the requested "../../outside/sound take" just the last part remains, with the
        // extension added.
        Assert.Equal(Path.Combine(Path.GetFullPath(folder), "sound take.m4a"), soundPath);
        var sound = JObject.Parse(System.Text.Encoding.UTF8.GetString(ToolPrograms.Run("ffprobe", "-v", "error", "-show_streams", "-of", "json", soundPath!)));
        Assert.Equal("aac", (string?)((JArray)sound["streams"]!)[0]["codec_name"]);
        // From Ann/Capture two levels up is the test's own folder, so this is where the requested
        // path would have led had it been followed.
        Assert.False(Directory.Exists(Path.Combine(Dir, "outside")));
    }
}
