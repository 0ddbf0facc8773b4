using System.Runtime.InteropServices;

namespace NorvexVR.Engine;

/// <summary>
/// A typed GPU buffer of <see cref="count"/> elements of <see cref="stride"/> bytes, bound to programs by property
/// name (<see cref="MaterialPropertyBlock.SetBuffer"/>). Without storage buffers on the GL 3.3 device, the device
/// chooses the GPU form from the program: a per-instance vertex attribute of that name reads the elements as
/// 32-bit unsigned integers (one per instance), a sampler of that name reads them as RGBA32F texels, each element
/// padded to whole texels, 4096 texels per row. The CPU copy stays until the buffer is released.
/// </summary>
public sealed class ComputeBuffer : IDisposable
{
    /// <summary>Texels per row of the texture form.</summary>
    public const int TextureWidth = 4096;

    static int liveBuffers, liveGpuObjects;

    internal byte[] data;
    internal int version = 1;
    internal uint vbo, texture;
    internal int vboVersion, textureVersion, gpuGeneration;
    bool released;

    public ComputeBuffer(int count, int stride)
    {
        if (count <= 0) throw new ArgumentOutOfRangeException(nameof(count), "A buffer needs at least one element.");
        if (stride <= 0 || stride % 4 != 0) throw new ArgumentOutOfRangeException(nameof(stride), "The stride must be a positive multiple of 4.");
        if ((long)count * stride > int.MaxValue) throw new ArgumentOutOfRangeException(nameof(count), "The buffer is too large.");
        this.count = count;
        this.stride = stride;
        data = new byte[count * stride];
        Interlocked.Increment(ref liveBuffers);
    }

    public int count { get; }
    public int stride { get; }

    /// <summary>Buffers created and not yet released, process-wide.</summary>
    public static int liveBufferCount => Volatile.Read(ref liveBuffers);

    /// <summary>GL objects (vertex buffers and textures) held by buffers, process-wide.</summary>
    public static int liveGpuObjectCount => Volatile.Read(ref liveGpuObjects);

    /// <summary>Texels one element takes in the texture form.</summary>
    public int texelsPerElement => (stride + 15) / 16;

    public bool IsValid() => !released;

    /// <summary>Copies the whole array (at most <see cref="count"/> elements) into the buffer.</summary>
    public void SetData<T>(T[] source) where T : unmanaged => SetData(source, 0, 0, source.Length);

    public void SetData<T>(T[] source, int managedStart, int bufferStart, int elementCount) where T : unmanaged
    {
        ArgumentNullException.ThrowIfNull(source);
        ObjectDisposedException.ThrowIf(released, this);
        ReadOnlySpan<byte> bytes = MemoryMarshal.AsBytes(source.AsSpan(managedStart, elementCount));
        int offset = checked(bufferStart * Marshal.SizeOf<T>());
        if (offset + bytes.Length > data.Length) throw new ArgumentException("The data does not fit into the buffer.");
        bytes.CopyTo(data.AsSpan(offset));
        version++;
    }

    /// <summary>Copies the buffer's contents into <paramref name="target"/>.</summary>
    public void GetData<T>(T[] target) where T : unmanaged
    {
        ArgumentNullException.ThrowIfNull(target);
        var span = MemoryMarshal.AsBytes(target.AsSpan());
        data.AsSpan(0, Math.Min(span.Length, data.Length)).CopyTo(span);
    }

    internal static void CountGpuObject(int delta) => Interlocked.Add(ref liveGpuObjects, delta);

    /// <summary>Frees the GPU objects and the CPU copy; the buffer can no longer be used.</summary>
    public void Release()
    {
        if (released) return;
        released = true;
        GraphicsDevice.Current?.ReleaseBuffer(this);
        if (vbo != 0 || texture != 0)
        {
            // A closed window took its GL objects with it.
            CountGpuObject(-((vbo != 0 ? 1 : 0) + (texture != 0 ? 1 : 0)));
            vbo = texture = 0;
        }
        data = [];
        Interlocked.Decrement(ref liveBuffers);
    }

    public void Dispose() => Release();
}
