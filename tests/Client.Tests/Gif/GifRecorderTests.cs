/*
 * Runs Recorder and Record on one scene object and talks to them mostly by messages, as a caller
 * would: StartRecordGif and StopAndSaveGif go in, progress and the finished path come back into
 * two lists. Recording advances with Host.Step, while the file is encoded on another thread, so
 * tests that need a file wait with Until. The clock is frozen, which makes the file names
 * predictable.
 */
using NorvexVR.Client.Media;
using NorvexVR.Engine;
using NorvexVR.Tests.Support;
using Record = NorvexVR.Client.Media.Record;

namespace NorvexVR.Tests.Gif;

/// <summary>The GIF recorder and its message glue, headless: rates, budgets, reports, warnings and clean-up.</summary>
public sealed class GifRecorderTests : EngineTest
{
    readonly Recorder recorder;
    readonly Record record;
    readonly List<float> progress = [];
    readonly List<string> paths = [];
    static readonly DateTime Now = new(2024, 3, 9, 14, 5, 7, 123);

    public GifRecorderTests()
    {
        // 4567 ticks of 100 ns add 0.4567 ms to the 123 ms, so the fraction of the second reads
        // 1234567. The file name keeps four digits of it, hence the ending 1234.
        Recorder.LocalNow = () => Now.AddTicks(4567);
        var so = new SceneObject("gif");
        recorder = so.AddComponent<Recorder>();
        record = so.AddComponent<Record>();
        MessageDispatcher.AddListener(nameof(VrDispMessageType.SetGifSaveProgress), m => progress.Add((float)m.Data!), true);
        MessageDispatcher.AddListener(nameof(VrDispMessageType.SetGifLocalPath), m => paths.Add((string)m.Data!), true);
        // One frame runs before any test posts its request, so the new components are already up.
        Host.Step();
    }

    public override void Dispose()
    {
        // The clock is static and would stay frozen for later tests if it were not put back.
        Recorder.LocalNow = () => DateTime.Now;
        base.Dispose();
    }

    /// <summary>
    /// With no delay the message is handled inside Post, so a test can read the recorder's state on
    /// the next line.
    /// </summary>
    static void Request(int fps, int seconds, bool repeat = true, int width = 16, int height = 10) =>
        MessageDispatcher.Post(nameof(VrDispMessageType.StartRecordGif), null,
            new GifRecordData { width = width, height = height, FramePerSecond = fps, TimeSecond = seconds, bRepeat = repeat }, 0f);

    /// <summary>Steps frames, letting the encoding thread run, until the condition holds.</summary>
    void Until(Func<bool> done)
    {
        // The limit is in real time because the encoder thread does not follow the host's steps;
        // the short sleep below leaves it room to work.
        var end = DateTime.UtcNow.AddSeconds(30);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < end, "timed out waiting for the recorder");
            Host.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// The rate is held between 1 and 30, and the budget is the clamped rate times the seconds: 45
    /// for 2 seconds gives 30 × 2 = 60 frames, not 90.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 1, 3)]
    [InlineData(-5, 2, 1, 2)]
    [InlineData(45, 2, 30, 60)]
    [InlineData(10, 2, 10, 20)]
    [InlineData(15, 3, 15, 45)]
    public void A_request_clamps_the_rate_and_sets_the_budget(int fps, int seconds, int rate, int budget)
    {
        Request(fps, seconds);
        Assert.Equal((rate, budget, RecorderState.Recording), (recorder.m_FramePerSecond, recorder.m_MaxFrameCount, recorder.State));
        Assert.Equal(1f / rate, recorder.m_TimePerFrame, 6);
    }

    [Fact]
    public void The_repeat_flag_loops_for_ever_or_plays_once()
    {
        Request(10, 1, repeat: true);
        Assert.Equal(0, recorder.m_Repeat);
        // Pausing ends the first recording, so the second request sets the recorder up from rest.
        recorder.Pause();
        Request(10, 1, repeat: false);
        Assert.Equal(-1, recorder.m_Repeat);
    }

    [Fact]
    public void A_request_of_another_kind_is_ignored()
    {
        MessageDispatcher.Post(nameof(VrDispMessageType.StartRecordGif), null, "go", 0f);
        Assert.Equal(RecorderState.Paused, recorder.State);
    }

    [Fact]
    public void Three_frames_report_0_33_and_67_percent_then_the_path()
    {
        Request(10, 1);
        // The request set a budget of 10; lowering it afterwards keeps the test short and gives
        // thirds as percentages.
        recorder.m_MaxFrameCount = 3;
        Until(() => paths.Count == 1);
        // One report comes per frame, with the share done before it: 0, 1/3 and 2/3. No report of
        // 100 follows; the path message marks the end.
        Assert.Equal(3, progress.Count);
        Assert.Equal(0f, progress[0], 3);
        Assert.Equal(100f / 3, progress[1], 3);
        Assert.Equal(200f / 3, progress[2], 3);
        string path = paths[0];
        Assert.Equal(Path.Combine(Path.GetFullPath(DataDir), "GifCapture-202403091405071234.gif"), path);
        Assert.Matches(@"^GifCapture-\d{18}\.gif$", Path.GetFileName(path));
        Assert.True(File.Exists(path));
        // The encoder's working file must be gone once the path is announced.
        Assert.False(File.Exists(path + ".part"));
        Assert.Equal((path, false, RecorderState.Paused), (record.m_LastFile, record.m_IsSaving, recorder.State));
        var frames = StbImageSharp.ImageResult.AnimatedGifFramesFromStream(File.OpenRead(path)).Count();
        Assert.Equal(3, frames);
    }

    [Fact]
    public void The_budget_fills_then_the_recording_saves_by_itself()
    {
        Request(10, 2);
        // 0.1 s frames at 10 fps: a frame per step, the save on the step after the twentieth
        Host.Step(20);
        Assert.Equal((20, RecorderState.Recording), (recorder.m_Frames_Tex.Count, recorder.State));
        // The twentieth frame only fills the budget; the next step sees it full and starts the
        // save.
        Host.Step();
        Assert.NotEqual(RecorderState.Recording, recorder.State);
        Until(() => paths.Count == 1);
        Assert.Equal(20, StbImageSharp.ImageResult.AnimatedGifFramesFromStream(File.OpenRead(paths[0])).Count());
    }

    [Fact]
    public void Stopping_with_nothing_recorded_warns_and_posts_nothing()
    {
        using var log = new LogCapture();
        MessageDispatcher.Post(nameof(VrDispMessageType.StopAndSaveGif), null, null, 0f);
        Host.Step(3);
        // The warning must come once, not again on each later step.
        Assert.Equal(1, log.Count("Nothing to save. Maybe you forgot to start the recorder ?", LogType.Warning));
        Assert.Empty(progress);
        Assert.Empty(paths);
        Assert.Empty(Directory.GetFiles(DataDir, "*.gif"));
    }

    [Fact]
    public void During_pre_processing_save_resume_pause_and_setup_are_refused()
    {
        Request(10, 1);
        Host.Step(3);
        using var log = new LogCapture();
        // Save enters pre-processing at once and stays there until the host steps, so the calls
        // that follow, made without a step, all meet that state.
        recorder.Save();
        Assert.Equal(RecorderState.PreProcessing, recorder.State);
        MessageDispatcher.Post(nameof(VrDispMessageType.StopAndSaveGif), null, null, 0f);
        Request(20, 5);
        recorder.Pause();
        recorder.Setup(false, 64, 64, 5, 1f, 0, 10);
        Assert.Equal(1, log.Count("Attempting to save during the pre-processing step.", LogType.Warning));
        Assert.Equal(1, log.Count("Attempting to resume recording during the pre-processing step.", LogType.Warning));
        Assert.Equal(1, log.Count("Attempting to pause recording during the pre-processing step. The recorder is automatically paused when pre-processing.", LogType.Warning));
        Assert.Equal(1, log.Count("Attempting to setup the component during the pre-processing step.", LogType.Warning));
        // The rate of 20 from the second request and the width of 64 from Setup left no trace.
        Assert.Equal((10, 16), (recorder.m_FramePerSecond, recorder.m_Width));
        // The refused calls must not disturb the save already under way.
        Until(() => paths.Count == 1);
    }

    [Fact]
    public void A_recording_started_while_the_last_file_encodes_keeps_its_frames()
    {
        Request(10, 1);
        recorder.m_MaxFrameCount = 2;
        // The flag shows that the first file has reached the encoder, so the next request starts a
        // second recording beside it.
        Until(() => record.m_IsSaving);
        Request(10, 1);
        // A budget this large keeps the second recording from saving by itself before the clean-up
        // has run.
        recorder.m_MaxFrameCount = 50;
        Until(() => paths.Count == 1);
        // the clean-up of the first file runs two fixed steps later
        Host.Step(5);
        Assert.True(recorder.m_Frames_Tex.Count >= 5);
        // The clean-up may destroy only the first recording's textures; a dead one here would mean
        // it took the new frames as well.
        Assert.All(recorder.m_Frames_Tex, t => Assert.True(EngineObject.IsAlive(t)));
        recorder.Save();
        Until(() => paths.Count == 2);
        // Both saves see the same frozen time, so the second name gets a -2 and the first file is
        // not overwritten.
        Assert.Equal(Path.Combine(Path.GetFullPath(DataDir), "GifCapture-202403091405071234-2.gif"), paths[1]);
        Assert.True(File.Exists(paths[0]) && File.Exists(paths[1]));
    }

    [Fact]
    public void With_the_rolling_buffer_the_oldest_frame_drops_at_the_budget()
    {
        // Switches from m_Frames_Tex, which saves by itself when full, to the m_Frames queue,
        // which drops its oldest frame and goes on.
        recorder.bUseUrp = false;
        Request(10, 1);
        Host.Step(10);
        Assert.Equal(10, recorder.m_Frames.Count);
        var oldest = recorder.m_Frames.Peek();
        var second = recorder.m_Frames.ElementAt(1);
        Host.Step();
        Assert.Equal(10, recorder.m_Frames.Count);
        Assert.Same(second, recorder.m_Frames.Peek());
        // the dropped target is reused for the newest frame
        Assert.Same(oldest, recorder.m_Frames.Last());
        // Thirty steps past the budget change neither the count nor the state: this mode saves
        // only when told.
        Host.Step(30);
        Assert.Equal((10, RecorderState.Recording), (recorder.m_Frames.Count, recorder.State));
        recorder.Save();
        Until(() => paths.Count == 1);
        Assert.Empty(recorder.m_Frames);
        Assert.Equal(10, StbImageSharp.ImageResult.AnimatedGifFramesFromStream(File.OpenRead(paths[0])).Count());
    }

    [Fact]
    public void An_unwritable_folder_logs_an_error_and_ends_the_save()
    {
        // A plain file under the folder's name makes it impossible to create that folder.
        File.WriteAllText(Path.Combine(DataDir, "blocked"), "a file where the folder should be");
        recorder.SaveFolder = "blocked";
        using var log = new LogCapture();
        Request(10, 1);
        recorder.m_MaxFrameCount = 2;
        // Waiting for the flag to rise first is needed, since it is also false before the save
        // begins and the second wait would pass at once.
        Until(() => record.m_IsSaving);
        Until(() => !record.m_IsSaving);
        Host.Step(3);
        Assert.Contains(log.Texts(LogType.Error), t => t.StartsWith("Record: the GIF could not be written:", StringComparison.Ordinal));
        Assert.Empty(paths);
        Assert.Equal(RecorderState.Paused, recorder.State);
        // the recorder saves again once the folder can be written
        recorder.SaveFolder = "gifs";
        Request(10, 1);
        recorder.m_MaxFrameCount = 2;
        Until(() => paths.Count == 1);
        Assert.Equal(Path.Combine(Path.GetFullPath(DataDir), "gifs"), Path.GetDirectoryName(paths[0]));
    }

    /// <summary>
    /// One row climbs out by a relative path and one is absolute; both resolve to the data folder.
    /// </summary>
    [Theory]
    [InlineData("../outside")]
    [InlineData("/tmp")]
    public void A_save_folder_outside_the_data_folder_falls_back_to_it(string folder)
    {
        recorder.SaveFolder = folder;
        Assert.Equal(Path.GetFullPath(DataDir), recorder.ResolveSaveFolder());
    }

    [Fact]
    public void A_file_name_with_a_folder_in_it_is_replaced()
    {
        Request(10, 1);
        Host.Step(3);
        // The given name is dropped whole, not trimmed to its last part: the file gets the usual
        // time-stamped name.
        recorder.Save("../../evil");
        Until(() => paths.Count == 1);
        Assert.Equal(Path.Combine(Path.GetFullPath(DataDir), "GifCapture-202403091405071234.gif"), paths[0]);
    }
}
