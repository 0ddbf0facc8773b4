using NorvexVR.Tools.SdkGen;

// Usage: NorvexVR.SdkGen <client/sdk folder>. Rewrites <folder>/Generated from <folder>/catalogue.
var sdk = args.Length > 0 ? args[0] : "client/sdk";
var outDir = Path.Combine(sdk, SdkCatalogue.OutputFolder);
Directory.CreateDirectory(outDir);
foreach (var (name, text) in SdkCatalogue.Generate(Path.Combine(sdk, "catalogue")))
{
    File.WriteAllText(Path.Combine(outDir, name), text);
    Console.WriteLine(Path.Combine(outDir, name));
}
