namespace NorvexVR.Tests.Support;

/// <summary>The scene-library fixture as the build places it beside the tests.</summary>
public static class SceneScripts
{
    static readonly string folder = Path.Combine(AppContext.BaseDirectory, "data", "SceneScripts");
    static byte[]? dll, pdb;

    public static byte[] Dll => dll ??= File.ReadAllBytes(Path.Combine(folder, "dll.bytes"));

    public static byte[] Pdb => pdb ??= File.ReadAllBytes(Path.Combine(folder, "pdb.bytes"));
}
