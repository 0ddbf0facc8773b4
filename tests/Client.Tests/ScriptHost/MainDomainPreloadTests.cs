/*
 * Checks that the script manager adopts a domain preloaded from a folder only when it is handed
 * the same bytes. Each case writes files, starts the preload, waits for it, and then gives the
 * manager the same, altered or broken bytes. Whichever domain ends up in use, the entry must run
 * once and failures must be reported as in a load without preloading.
 */
using System.Reflection;
using NorvexVR.Client.ScriptHost;
using NorvexVR.Engine;

namespace NorvexVR.Tests.ScriptHost;

public sealed class MainDomainPreloadTests : EngineTest
{
    const string Marker = "HotFix_Project.DllMain.Main ran";
    const string LoadFailure = "ILManager: could not load the system scripts";

    readonly LogCapture log = new();
    readonly string folder = Directory.CreateTempSubdirectory("nvx-preload-").FullName;

    public override void Dispose()
    {
        // a preload a case left untaken is given up
        MainDomainPreload.Take(null, null);
        log.Dispose();
        // The manager keeps these in static fields, which would otherwise carry a domain over into
        // the next test.
        ILManager.appdomain = null;
        ILManager.assembly = null;
        Directory.Delete(folder, recursive: true);
        base.Dispose();
    }

    static byte[] NotAnAssembly => "not an assembly"u8.ToArray();

    public static TheoryData<string, bool, bool> Cases => new()
    {
        // the folder's files, the bytes handed to the host, whether the host runs the preloaded domain
        { "same", true, true },
        { "other", true, false },
        { "broken", false, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_host_runs_the_preloaded_domain_only_for_the_same_bytes_and_reports_as_without_it(string handed, bool loads, bool taken)
    {
        byte[] dll = handed == "broken" ? NotAnAssembly : BuiltinScripts.Dll, pdb = BuiltinScripts.Pdb;
        File.WriteAllBytes(Path.Combine(folder, "dll.bytes"), dll);
        File.WriteAllBytes(Path.Combine(folder, "pdb.bytes"), pdb);
        MainDomainPreload.Start(folder);
        // Waits for the preload to finish. The result is null when the library could not be
        // loaded, as in the broken case.
        var preloaded = MainDomainPreload.AwaitLoad();
        Assert.Equal(loads, preloaded is not null);
        // loading and compiling run none of the scripts
        Assert.Equal(0, log.Count(Marker, LogType.Log));

        // Flipping the lowest bit of the last byte keeps the length equal and the library
        // loadable, so only a comparison of the contents can tell the two apart.
        if (handed == "other") dll = [.. dll.Take(dll.Length - 1), (byte)(dll[^1] ^ 1)];
        new SceneObject("SceneStart").AddComponent<ILManager>().LoadHotFixAssemblyBytes(dll, pdb);

        // In the broken case preloaded is null, so the expression is false without comparing two
        // null references as equal.
        Assert.Equal(taken, preloaded is not null && ReferenceEquals(ILManager.appdomain, preloaded));
        bool runs = handed != "broken";
        Assert.Equal(runs ? 1 : 0, log.Count(Marker, LogType.Log));
        Assert.Equal(runs ? 0 : 1, log.Texts(LogType.Error).Count(t => t.StartsWith(LoadFailure, StringComparison.Ordinal)));
        if (runs)
        {
            Assert.Same(ILManager.appdomain!.Assembly, ILManager.assembly);
            var calls = ILManager.appdomain.GetType("HotFix_Project.DllMain")!.GetField("MainCalls", BindingFlags.Public | BindingFlags.Static)!;
            Assert.Equal(1, calls.GetValue(null));
        }
        // a preload the host did not take is released
        if (preloaded is not null && !taken)
            Assert.True(SpinWait.SpinUntil(() => preloaded.IsReleased, TimeSpan.FromSeconds(10)));
    }
}
