using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using NorvexVR.Engine;

namespace NorvexVR.Platform;

/// <summary>
/// The OpenGL ES frame uploader's entry points, with the native library's calls and answers: a texture is
/// registered once, each frame's buffer is taken by <see cref="openGLCopyBuffer"/> (copied at once into the
/// uploader's own reused staging, so the caller may free the buffer after), and the render callback puts the
/// staged frame into the texture.
/// </summary>
public static class GlNative
{
    /// <summary>True where the OpenGL ES drawing path is taken (a platform choice; tests set it).</summary>
    public static bool IsOpenGLES { get; set; }

    static readonly ConcurrentDictionary<int, Uploader> uploaders = new();
    static int nextId;
    static readonly Action<int> renderEvent = Render;

    public static int openGLSetupNativeTextureRender(Texture2D texture, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(texture);
        int id = Interlocked.Increment(ref nextId);
        uploaders[id] = new Uploader(texture, width, height);
        return id;
    }

    /// <summary>Takes the current frame (<c>width × height</c> RGBA bytes at <paramref name="buffer"/>).</summary>
    public static void openGLCopyBuffer(int id, IntPtr buffer)
    {
        if (buffer == IntPtr.Zero || !uploaders.TryGetValue(id, out var u)) return;
        lock (u)
        {
            Marshal.Copy(buffer, u.Staging, 0, u.Staging.Length);
            u.Fresh = true;
        }
    }

    /// <summary>The render-thread callback: uploads the staged frame of an uploader id.</summary>
    public static Action<int> openGLGetRenderEventFunc() => renderEvent;

    public static void openGLFinishNativeTextureRender(int id) => uploaders.TryRemove(id, out _);

    /// <summary>Frames the callback put into textures (for tests).</summary>
    public static int Uploads;

    static void Render(int id)
    {
        if (!uploaders.TryGetValue(id, out var u) || !EngineObject.IsAlive(u.Texture)) return;
        lock (u)
        {
            if (!u.Fresh) return;
            u.Fresh = false;
            if (u.Texture.width != u.Width || u.Texture.height != u.Height) return;
            u.Texture.LoadRawTextureData(u.Staging);
        }
        u.Texture.Apply(false);
        Interlocked.Increment(ref Uploads);
    }

    sealed class Uploader(Texture2D texture, int width, int height)
    {
        public readonly Texture2D Texture = texture;
        public readonly int Width = width, Height = height;
        public readonly byte[] Staging = new byte[width * height * 4];
        public bool Fresh;
    }
}
