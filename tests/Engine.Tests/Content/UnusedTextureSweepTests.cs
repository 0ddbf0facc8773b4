using System.Runtime.CompilerServices;
using NorvexVR.Engine;
using NorvexVR.Tests.Support;

namespace NorvexVR.Tests.Content;

public class UnusedTextureSweepTests : EngineTest
{
    static void Sweep()
    {
        ContentBundle.UnloadUnusedAssets();
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static void MakeAndForget(int count)
    {
        for (int i = 0; i < count; i++)
        {
            var t = new Texture2D(8, 8);
            t.Apply();
        }
    }

    [Fact]
    public void Forgotten_textures_are_freed_by_the_sweep_and_held_ones_stay()
    {
        Sweep();
        int start = GpuCounts.Live.Textures;
        var held = new Texture2D(4, 4);
        MakeAndForget(20);
        Assert.Equal(start + 21, GpuCounts.Live.Textures);

        Sweep();
        Assert.Equal(start + 1, GpuCounts.Live.Textures);
        Assert.True(EngineObject.IsAlive(held));
        GC.KeepAlive(held);
    }

    [Fact]
    public void A_destroyed_texture_is_not_freed_twice()
    {
        Sweep();
        int start = GpuCounts.Live.Textures;
        var t = new Texture2D(4, 4);
        EngineObject.DestroyImmediate(t);
        t = null;
        Sweep();
        Assert.Equal(start, GpuCounts.Live.Textures);
    }

    [Fact]
    public void Many_forgotten_textures_between_sweeps_do_not_pile_up()
    {
        Sweep();
        int start = GpuCounts.Live.Textures;
        for (int round = 0; round < 5; round++)
        {
            MakeAndForget(1000);
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        Sweep();
        Assert.Equal(start, GpuCounts.Live.Textures);
    }
}
