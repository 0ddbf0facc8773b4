using NorvexVR.Engine;
using NorvexVR.Tests.Support;

namespace NorvexVR.Tests.Audio;

/// <summary>The real-time mixer on its own thread: the frame loop goes on while a block is held up, and the thread ends with the host.</summary>
[Collection("Engine")]
public sealed class MixerThreadTests : IDisposable
{
    readonly string dataDir = Directory.CreateTempSubdirectory("nvx-mixer-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    sealed class HoldingTap : Behaviour
    {
        public readonly SemaphoreSlim Entered = new(0);
        public readonly ManualResetEventSlim Release = new(false);
        public volatile string? Thread;

        void OnAudioFilterRead(float[] data, int channels)
        {
            Thread = System.Threading.Thread.CurrentThread.Name;
            Entered.Release();
            Release.Wait();
        }
    }

    [Fact]
    public void The_frame_loop_goes_on_while_the_mixer_is_held_in_a_block()
    {
        using var log = new LogCapture();
        HoldingTap tap;
        using (var host = new RealtimeHost(EngineOptions.FromCommandLine(["--data-dir", dataDir])))
        {
            Time.targetFrameRate = 0;
            var so = new SceneObject("held");
            var source = so.AddComponent<AudioSource>();
            tap = so.AddComponent<HoldingTap>();
            source.Play();
            host.Run(2);
            Assert.True(tap.Entered.Wait(TimeSpan.FromSeconds(10)), "the mixer called the tap");
            Assert.Equal("Audio mixer", tap.Thread);

            // the mixer sits inside a block: settings, starts, stops and destroys still go through
            for (int i = 0; i < 20; i++)
            {
                source.volume = i / 20f;
                source.Pause();
                source.Play();
                var other = new SceneObject("other" + i).AddComponent<AudioSource>();
                other.Play();
                EngineObject.Destroy(other.sceneObject);
                host.Run(1);
            }
            Assert.Equal(0, tap.Entered.CurrentCount);
            tap.Release.Set();
        }
        Assert.Null(AudioMixer.Current);
        // A thread may end between listing and reading; the mixer's own thread is given a moment to finish.
        static bool MixerThreadAlive() => Directory.GetDirectories("/proc/self/task").Any(t =>
        {
            try { return File.ReadAllText(Path.Combine(t, "comm")).Trim() == "Audio mixer"; }
            catch (IOException) { return false; }
        });
        Assert.False(MixerThreadAlive() && !SpinWait.SpinUntil(() => !MixerThreadAlive(), TimeSpan.FromSeconds(5)), "the mixer thread outlived the mixer");
        if (!RaylibAudioSink.DeviceLikely())
            Assert.Equal(1, log.Count("Audio: no output device, mixing into nothing", LogType.Log));
    }
}
