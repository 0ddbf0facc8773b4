using NorvexVR.Tools.ModelGen;

// modelgen <folder>: writes the test humanoid and the exporter variants there.
// modelgen defaults <folder>: writes the shipped avatars male.glb, female.glb and orange.glb there.
if (args.Length == 2 && args[0] == "defaults")
{
    Directory.CreateDirectory(args[1]);
    foreach (var look in new[] { DefaultAvatars.Male, DefaultAvatars.Female, DefaultAvatars.Orange })
        File.WriteAllBytes(Path.Combine(args[1], look.Name + ".glb"), DefaultAvatars.Write(look));
    Console.WriteLine($"wrote {args[1]}");
    return 0;
}
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: modelgen <output folder> | modelgen defaults <output folder>");
    return 2;
}
Directory.CreateDirectory(args[0]);
File.WriteAllBytes(Path.Combine(args[0], "humanoid.glb"), TestModels.Humanoid());
foreach (var kind in Enum.GetValues<ExporterVariant>()) ExporterVariants.Write(kind, Path.Combine(args[0], kind.ToString()));
Console.WriteLine($"wrote {args[0]}");
return 0;
