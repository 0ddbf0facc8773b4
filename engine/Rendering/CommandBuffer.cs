namespace NorvexVR.Engine;

/// <summary>
/// A recorded list of drawing commands, run at a camera event (<see cref="Camera.AddCommandBuffer"/>) or at once
/// (<see cref="Graphics.ExecuteCommandBuffer"/>). Recording draws nothing; the same buffer runs every frame until cleared.
/// </summary>
public sealed class CommandBuffer : IDisposable
{
    internal abstract record Command;
    internal sealed record SetTarget(RenderTargetIdentifier Target) : Command;
    internal sealed record ClearTarget(bool Depth, bool Color, Color Background) : Command;
    internal sealed record DrawMeshCmd(Mesh Mesh, Matrix4x4 Matrix, Material Material, int Submesh, MaterialPropertyBlock? Properties) : Command;
    internal sealed record BlitCmd(RenderTargetIdentifier Source, RenderTargetIdentifier Dest, Material? Material) : Command;
    internal sealed record GlobalTexture(string Name, RenderTargetIdentifier Value) : Command;
    internal sealed record GlobalColor(string Name, Color Value) : Command;
    internal sealed record GlobalFloat(string Name, float Value) : Command;
    internal sealed record ViewProjection(Matrix4x4 View, Matrix4x4 Projection) : Command;
    internal sealed record SetTargetWithDepth(RenderTargetIdentifier Color, RenderTargetIdentifier Depth) : Command;
    internal sealed record DrawInstancedCmd(Mesh Mesh, int Submesh, Material Material, int Count, MaterialPropertyBlock? Properties) : Command;

    readonly List<Command> commands = [];

    public string name { get; set; } = "Unnamed command buffer";

    /// <summary>Number of recorded commands.</summary>
    public int sizeInBytes => commands.Count;

    internal IReadOnlyList<Command> Commands => commands;

    public void Clear() => commands.Clear();

    public void SetRenderTarget(RenderTargetIdentifier rt) => commands.Add(new SetTarget(rt));

    public void ClearRenderTarget(bool clearDepth, bool clearColor, Color backgroundColor) =>
        commands.Add(new ClearTarget(clearDepth, clearColor, backgroundColor));

    /// <summary>Draws a sub-mesh with the matrix as its object-to-world; the block overrides the material's properties.</summary>
    public void DrawMesh(Mesh mesh, Matrix4x4 matrix, Material material, int submeshIndex = 0, int shaderPass = -1, MaterialPropertyBlock? properties = null)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(material);
        _ = shaderPass;
        MaterialPropertyBlock? copy = null;
        if (properties is not null) { copy = new MaterialPropertyBlock(); copy.CopyFrom(properties); }
        commands.Add(new DrawMeshCmd(mesh, matrix, material, submeshIndex, copy));
    }

    /// <summary>
    /// Draws into the colour of <paramref name="color"/> with the depth of <paramref name="depth"/> (the camera's
    /// target: its depth buffer is shared, or for the window copied at this point). Depth is tested, not cleared.
    /// </summary>
    public void SetRenderTarget(RenderTargetIdentifier color, RenderTargetIdentifier depth) =>
        commands.Add(new SetTargetWithDepth(color, depth));

    /// <summary>
    /// One instanced draw of a sub-mesh with a program shader (<see cref="Shader.FromSource"/>), <paramref name="count"/>
    /// instances. The block is read when the buffer runs, not copied: values set later in the frame apply.
    /// </summary>
    public void DrawMeshInstancedProcedural(Mesh mesh, int submeshIndex, Material material, int shaderPass, int count, MaterialPropertyBlock? properties = null)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(material);
        _ = shaderPass;
        if (count <= 0) return;
        commands.Add(new DrawInstancedCmd(mesh, submeshIndex, material, count, properties));
    }

    /// <summary>Number of recorded instanced draws (and their instance counts), for inspection.</summary>
    public IReadOnlyList<int> InstancedDrawCounts => commands.OfType<DrawInstancedCmd>().Select(d => d.Count).ToArray();

    /// <summary>Number of recorded blits.</summary>
    public int BlitCount => commands.OfType<BlitCmd>().Count();

    /// <summary>Copies a texture over the whole destination, tinted by the material's colour when one is given.</summary>
    public void Blit(RenderTargetIdentifier source, RenderTargetIdentifier dest, Material? mat = null) =>
        commands.Add(new BlitCmd(source, dest, mat));

    public void Blit(Texture source, RenderTargetIdentifier dest) => Blit(new RenderTargetIdentifier(source), dest);

    public void SetGlobalTexture(string name, RenderTargetIdentifier value) => commands.Add(new GlobalTexture(name, value));

    public void SetGlobalColor(string name, Color value) => commands.Add(new GlobalColor(name, value));

    public void SetGlobalFloat(string name, float value) => commands.Add(new GlobalFloat(name, value));

    /// <summary>Replaces the view and projection for the following draws of this buffer.</summary>
    public void SetViewProjectionMatrices(Matrix4x4 view, Matrix4x4 proj) => commands.Add(new ViewProjection(view, proj));

    public void Release() => Clear();

    public void Dispose() => Clear();
}
