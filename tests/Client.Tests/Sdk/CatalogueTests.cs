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

    [Theory]
    [InlineData("listeners.txt", "QBAvatar | \"X\" | none | OnEventNoSuchThing |", "OnEventNoSuchThing")]
    [InlineData("listeners.txt", "QBTeleport | \"X\" | strict string, sender strict bool | OnEventSelfPlaceTo |", "gives 2 arguments")]
    [InlineData("listeners.txt", "QBTeleport | \"X\" | guess string | OnEventSelfPlaceTo |", "unknown data kind")]
    [InlineData("commands.txt", "QBNoSuchModule | void Go(float delay) | \"Go\" | none | none | delay", "QBNoSuchModule")]
    [InlineData("accessors.txt", "GetX | none | x | string | everywhere", "static or instance")]
    public void ABadRowIsRejectedWithItsReason(string file, string row, string reason)
    {
        var dir = Directory.CreateTempSubdirectory("nvx-sdkgen-").FullName;
        try
        {
            foreach (var f in Directory.GetFiles(Path.Combine(SdkFolder(), "catalogue")))
                File.Copy(f, Path.Combine(dir, Path.GetFileName(f)));
            File.AppendAllText(Path.Combine(dir, file), row + "\n");

            var ex = Assert.Throws<FormatException>(() => SdkCatalogue.Generate(dir));
            Assert.Contains(reason, ex.Message);
        }
        finally { Directory.Delete(dir, true); }
    }
}
