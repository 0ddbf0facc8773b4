using NorvexVR.Tools.SdkGen;

namespace NorvexVR.Tests.Sdk;

public sealed class CatalogueTests
{
    static string RepoFolder(params string[] parts)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "NorvexVR.sln"))) dir = dir.Parent;
        Assert.NotNull(dir);
        return Path.Combine([dir.FullName, .. parts]);
    }

    static string SdkFolder() => RepoFolder("client", "sdk");

    static string BridgesFolder() => RepoFolder("client", "scripthost", "bridges");

    static void AssertCheckedIn(IReadOnlyList<(string Name, string Text)> generated, string outDir, string command)
    {
        var onDisk = Directory.GetFiles(outDir).Select(Path.GetFileName).Order();
        Assert.Equal(generated.Select(g => g.Name).Order(), onDisk);
        foreach (var (name, text) in generated)
            Assert.True(text == File.ReadAllText(Path.Combine(outDir, name)), $"{name} differs from its table: run {command}");
    }

    [Fact]
    public void CheckedInMembersAreWhatTheCatalogueGenerates()
    {
        var sdk = SdkFolder();
        AssertCheckedIn(SdkCatalogue.Generate(Path.Combine(sdk, "catalogue")), Path.Combine(sdk, SdkCatalogue.OutputFolder),
            "dotnet run --project tools/sdkgen -- client/sdk");
    }

    [Fact]
    public void CheckedInBridgesAreWhatTheBridgeTableGenerates()
    {
        var bridges = BridgesFolder();
        AssertCheckedIn(BridgeCatalogue.Generate(bridges), Path.Combine(bridges, BridgeCatalogue.OutputFolder),
            "dotnet run --project tools/sdkgen -- client/sdk client/scripthost/bridges");
    }

    [Theory]
    [InlineData("listeners.txt", "QBAvatar | \"X\" | none | OnEventNoSuchThing |", "OnEventNoSuchThing")]
    [InlineData("listeners.txt", "QBTeleport | \"X\" | strict string, sender strict bool | OnEventSelfPlaceTo |", "gives 2 arguments")]
    [InlineData("listeners.txt", "QBTeleport | \"X\" | guess string | OnEventSelfPlaceTo |", "unknown data kind")]
    [InlineData("commands.txt", "QBNoSuchModule | void Go(float delay) | \"Go\" | none | none | delay", "QBNoSuchModule")]
    [InlineData("accessors.txt", "GetX | none | x | string | everywhere", "static or instance")]
    public void ABadRowIsRejectedWithItsReason(string file, string row, string reason) =>
        AssertRejected(Path.Combine(SdkFolder(), "catalogue"), file, row, reason, dir => SdkCatalogue.Generate(dir));

    [Theory]
    [InlineData("GeneratedDllLoop | loop | DllLoopBase | library", "unknown kind 'loop'")]
    [InlineData("GeneratedOtherAction | action | HFOtherBase | guest", "unknown domain 'guest'")]
    [InlineData("GeneratedDllAction | action | DllOtherBase | library", "GeneratedDllAction named twice")]
    public void ABadBridgeRowIsRejectedWithItsReason(string row, string reason) =>
        AssertRejected(BridgesFolder(), BridgeCatalogue.TableFile, row, reason, dir => BridgeCatalogue.Generate(dir));

    static void AssertRejected(string source, string file, string row, string reason, Action<string> generate)
    {
        var dir = Directory.CreateTempSubdirectory("nvx-sdkgen-").FullName;
        try
        {
            foreach (var f in Directory.GetFiles(source))
                File.Copy(f, Path.Combine(dir, Path.GetFileName(f)));
            File.AppendAllText(Path.Combine(dir, file), row + "\n");

            var ex = Assert.Throws<FormatException>(() => generate(dir));
            Assert.Contains(reason, ex.Message);
        }
        finally { Directory.Delete(dir, true); }
    }
}
