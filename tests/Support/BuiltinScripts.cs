namespace NorvexVR.Tests.Support;

/// <summary>The system-scripts fixture as the build places it beside the tests.</summary>
public static class BuiltinScripts
{
    static readonly string folder = Path.Combine(AppContext.BaseDirectory, "data", "BuiltinScripts");

    public static byte[] Dll => File.ReadAllBytes(Path.Combine(folder, "dll.bytes"));

    public static byte[] Pdb => File.ReadAllBytes(Path.Combine(folder, "pdb.bytes"));
}
