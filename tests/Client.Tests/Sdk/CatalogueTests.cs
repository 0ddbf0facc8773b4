using NorvexVR.Tools.SdkGen;

namespace NorvexVR.Tests.Sdk;

public sealed class CatalogueTests
{
    static string SdkFolder()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "NorvexVR.sln"))) dir = dir.Parent;
        Assert.NotNull(dir);
        return Path.Combine(dir.FullName, "client", "sdk");
    }

    [Fact]
    public void CheckedInMembersAreWhatTheCatalogueGenerates()
    {
        var sdk = SdkFolder();
        var generated = SdkCatalogue.Generate(Path.Combine(sdk, "catalogue"));
        var onDisk = Directory.GetFiles(Path.Combine(sdk, SdkCatalogue.OutputFolder)).Select(Path.GetFileName).Order();

        Assert.Equal(generated.Select(g => g.Name).Order(), onDisk);
        foreach (var (name, text) in generated)
            Assert.True(text == File.ReadAllText(Path.Combine(sdk, SdkCatalogue.OutputFolder, name)),
                $"{name} differs from the catalogue: run dotnet run --project tools/sdkgen -- client/sdk");
    }

    [Fact]
    public void ARowNamingAnUnknownEventIsRejected()
    {
        var dir = Directory.CreateTempSubdirectory("nvx-sdkgen-").FullName;
        try
        {
            foreach (var f in Directory.GetFiles(Path.Combine(SdkFolder(), "catalogue")))
                File.Copy(f, Path.Combine(dir, Path.GetFileName(f)));
            File.AppendAllText(Path.Combine(dir, "listeners.txt"), "QBAvatar | \"X\" | none | OnEventNoSuchThing |\n");

            var ex = Assert.Throws<FormatException>(() => SdkCatalogue.Generate(dir));
            Assert.Contains("OnEventNoSuchThing", ex.Message);
        }
        finally { Directory.Delete(dir, true); }
    }
}
