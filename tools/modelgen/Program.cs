using NorvexVR.Tools.ModelGen;

// modelgen <folder>: writes the test humanoid and the exporter variants there.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: modelgen <output folder>");
    return 2;
}
Directory.CreateDirectory(args[0]);
File.WriteAllBytes(Path.Combine(args[0], "humanoid.glb"), TestModels.Humanoid());
foreach (var kind in Enum.GetValues<ExporterVariant>()) ExporterVariants.Write(kind, Path.Combine(args[0], kind.ToString()));
Console.WriteLine($"wrote {args[0]}");
return 0;
