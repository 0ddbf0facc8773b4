namespace NorvexVR.Engine;

/// <summary>The output format of the mixer: 48 kHz, stereo, 32-bit float, in blocks of <see cref="BlockFrames"/> frames.</summary>
public static class AudioSettings
{
    public const int OutputRate = 48000;
    public const int OutputChannels = 2;
    public const int BlockFrames = 1024;

    public static int outputSampleRate => OutputRate;

    public static AudioSpeakerMode speakerMode => AudioSpeakerMode.Stereo;

    public static AudioSpeakerMode driverCapabilities => AudioSpeakerMode.Stereo;

    /// <summary>Seconds of sound the mixer has produced since the host started (the audio clock).</summary>
    public static double dspTime => AudioMixer.Current?.DspTime ?? 0;

    /// <summary>Frames per block and blocks queued at the output.</summary>
    public static void GetDSPBufferSize(out int bufferLength, out int numBuffers)
    {
        bufferLength = BlockFrames;
        numBuffers = 2;
    }
}
