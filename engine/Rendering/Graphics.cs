namespace NorvexVR.Engine;

/// <summary>Immediate drawing outside the camera passes. Without a window these do nothing.</summary>
public static class Graphics
{
    /// <summary>True while a window (and so a GPU) is open: cameras draw and textures read back.</summary>
    public static bool deviceAvailable => GraphicsDevice.Current is not null;

    /// <summary>
    /// Copies source over the whole of dest (the window when dest is null; within an image effect, the camera's
    /// viewport), tinted by the material's colour; a material with an image-effect shader ("invert")
    /// runs that shader over the copy.
    /// </summary>
    public static void Blit(Texture source, RenderTexture? dest, Material? mat = null)
    {
        ArgumentNullException.ThrowIfNull(source);
        var cb = new CommandBuffer();
        cb.Blit(new RenderTargetIdentifier(source), dest is null ? BuiltinRenderTextureType.CameraTarget : dest, mat);
        // inside a camera's image effect, the window means that camera's viewport
        GraphicsDevice.Current?.Execute(cb, Camera.current);
    }

    public static void ExecuteCommandBuffer(CommandBuffer buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        GraphicsDevice.Current?.Execute(buffer, null);
    }
}
