/*
 * Regenerates two sets of C# sources, SDK first; each Generate call finishes before its files are
 * written, so a format error leaves that set's folder untouched.
 */
using NorvexVR.Tools.SdkGen;

// Usage: NorvexVR.SdkGen [client/sdk folder] [client/scripthost/bridges folder]. Rewrites <sdk>/Generated
// from <sdk>/catalogue and <bridges>/Generated from <bridges>/bridges.txt.
var sdk = args.Length > 0 ? args[0] : "client/sdk";
var bridges = args.Length > 1 ? args[1] : "client/scripthost/bridges";
Write(Path.Combine(sdk, SdkCatalogue.OutputFolder), SdkCatalogue.Generate(Path.Combine(sdk, "catalogue")));
Write(Path.Combine(bridges, BridgeCatalogue.OutputFolder), BridgeCatalogue.Generate(bridges));

// Overwrites files of the same name; others already in the folder stay.
static void Write(string outDir, IReadOnlyList<(string Name, string Text)> files)
{
    Directory.CreateDirectory(outDir);
    foreach (var (name, text) in files)
    {
        File.WriteAllText(Path.Combine(outDir, name), text);
        Console.WriteLine(Path.Combine(outDir, name));
    }
}
