using NorvexVR.Engine;
using static MixedAudioProviderManager;

namespace NorvexVR.Tests.Capture;

public sealed class MixedAudioTests : EngineTest
{
    static AudioData Piece(float[]? data, int channels = 2, int samples = 0) =>
        new() { data = data, channels = channels, Length = data?.Length ?? 0, samples = samples == 0 ? (data?.Length ?? 0) / channels : samples };

    [Fact]
    public void TheAverageMixWorksInPlaceOnTheSecondPieceAndStopsAtTheShorter()
    {
        var listener = new float[2048];
        var voice = new float[960];
        (voice[0], listener[0]) = (0.6f, 0.8f);
        (voice[1], listener[1]) = (0f, 0.5f);
        (voice[2], listener[2]) = (0.5f, 0f);
        (voice[3], listener[3]) = (-0.9f, -0.9f);
        (voice[4], listener[4]) = (0.9f, 0.9f);
        listener[1500] = 0.3f;

        var mixed = CombineData3([Piece(listener), Piece(voice)]);

        Assert.Same(voice, mixed);
        Assert.Equal(960, mixed!.Length);
        Assert.Equal([0.7f, 0.5f, 0.5f, -0.9f, 0.9f], mixed[..5], new ToleranceComparer(1e-6f));
    }

    [Fact]
    public void WithAMissingPieceTheLongerDataComesBackUnchanged()
    {
        var listener = new float[] { 0.1f, 0.2f, 0.3f, 0.4f };
        var shorter = new float[] { 0.9f, 0.9f };

        Assert.Null(CombineData3(null));
        Assert.Null(CombineData3([]));
        Assert.Null(CombineData3([Piece(listener), Piece(listener), Piece(listener)]));
        Assert.Same(listener, CombineData3([Piece(listener), Piece(null)]));
        Assert.Same(listener, CombineData3([Piece(null), Piece(listener)]));
        Assert.Same(listener, CombineData3([Piece(listener)]));
        Assert.Null(CombineData3([Piece(null), Piece(null)]));
        Assert.Same(listener, CombineData4([Piece(null), Piece(listener)]));
        Assert.Same(shorter, CombineData4([Piece(shorter), Piece(null)]));
        Assert.Equal([0.1f, 0.2f, 0.3f, 0.4f], listener);
    }

    [Fact]
    public void TheSaturatingMixAddsAndBendsTowardsFullScale()
    {
        var a = new[] { 0.5f, -0.5f, 0.9f, 0f, 0.5f };
        var b = new[] { 0.5f, -0.5f, 0.9f, 0.25f, -0.5f };

        var mixed = CombineData4([Piece(b), Piece(a)])!;

        Assert.Equal(1f - 0.25f / 32767f, mixed[0], 1e-7f);
        Assert.Equal(-1f + 0.25f / 32767f, mixed[1], 1e-7f);
        Assert.Equal(1f, mixed[2]);
        Assert.Equal(0.25f, mixed[3]);
        Assert.Equal(0.25f / 32767f, mixed[4], 1e-9f);
        Assert.Equal(0.25f / 32767f, date_mix, 1e-9f);
    }

    [Fact]
    public void TheJoinsCopyWhatEachPieceSays()
    {
        var one = new float[] { 1, 2, 3, 4 };
        var two = new float[] { 5, 6, 7 };

        Assert.Equal([1f, 2, 3, 4, 0, 0, 5, 6], CombineData([Piece(one, 2, 3), Piece(null), Piece(two, 1, 2)])!);
        Assert.Null(CombineData([Piece(null)]));
        Assert.Null(CombineData(null));
        Assert.Equal([1f, 2, 5, 6, 7], CombineData2([new AudioData { data = one, Length = 2 }, Piece(null), Piece(two)])!);
        Assert.Equal([1f, 2, 3, 4, 0, 0], CombineData2([new AudioData { data = one, Length = 6 }])!);
        Assert.Null(CombineData2([new AudioData { data = one, Length = 0 }]));
        Assert.Null(CombineData2([]));
    }

    [Fact]
    public void CombiningClipsGivesOneStereoClipOfAllTheirValues()
    {
        var stereo = AudioClip.Create("s", 100, 2, 48000, false);
        var values = Enumerable.Range(0, 200).Select(i => i / 200f).ToArray();
        stereo.SetData(values, 0);
        var mono = AudioClip.Create("m", 4, 1, 16000, false);
        mono.SetData([0.5f, 0.5f, 0.5f, 0.5f], 0);

        var one = Combine([stereo])!;
        var both = Combine([null, stereo, mono])!;

        Assert.Equal(("Combine", 100, 2, 44100), (one.name, one.samples, one.channels, one.frequency));
        var back = new float[200];
        one.GetData(back, 0);
        Assert.Equal(values, back);
        Assert.Equal(102, both.samples);
        Assert.Null(Combine([]));
        Assert.Null(Combine([null]));
        Assert.Null(Combine([AudioClip.Create("one value", 1, 1, 16000, false)]));
    }

    sealed class ToleranceComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => Math.Abs(x - y) <= tolerance;
        public int GetHashCode(float obj) => 0;
    }
}
