/*
 * Checks script domains that belong to single instance objects: how they are named, loaded,
 * guarded, kept apart and released. The registry gives each instance a unique name and a debug
 * port, and its data later holds the domain loaded from its library. Most tests work directly on
 * registry and data. The one about copies follows the whole path from scene objects through frames
 * to destruction or leaving the channel. Naming happens as soon as an object is created, but its
 * domain appears only after frames have run, so the tests step the host in between.
 */
using NorvexVR.Client.ScriptHost;
using NorvexVR.Engine;

namespace NorvexVR.Tests.ScriptHost;

public sealed class InstanceDomainTests : ScriptDomainTest
{
    static MultiDllManager NewRegistry() => new SceneObject("MultiDllManager").AddComponent<MultiDllManager>();

    /// <summary>
    /// A free name is kept, even when BigDoor_5 is present. A taken one gets the highest number
    /// found after "Door_" in any registered name, plus one, so BigDoor_5 leads to Door_6. Spaces
    /// around the number are ignored, and a suffix that is not a number, as in Door_x, does not
    /// count.
    /// </summary>
    [Theory]
    [InlineData("Door", new string[0], "Door")]
    [InlineData("Door", new[] { "Door" }, "Door_1")]
    [InlineData("Door", new[] { "Door", "Door_1" }, "Door_2")]
    [InlineData("Door", new[] { "Door", "BigDoor_5" }, "Door_6")]
    [InlineData("Door", new[] { "BigDoor_5" }, "Door")]
    [InlineData("Door", new[] { "Door", "Door_ 7 ", "Door_x" }, "Door_8")]
    [InlineData("Gate_1", new[] { "Gate_1", "Gate_1_2" }, "Gate_1_3")]
    public void Registration_makes_a_taken_name_unique_and_hands_out_the_next_debug_port(string name, string[] taken, string expected)
    {
        var registry = NewRegistry();
        // The taken names go straight into the table, so they are neither renamed nor given a port
        // by registration.
        foreach (var t in taken) registry.AllDllInstance.Add(t, new MultiDllInstanceData(t));
        // The counter is static and carries over from earlier registrations. Starting from 0, the
        // two registrations below get ports 56002 and 56003.
        MultiDllManager.portCount = 0;

        var data = new MultiDllInstanceData(name);
        registry.RegisterDllInstance(data);
        var next = new MultiDllInstanceData("Other");
        registry.RegisterDllInstance(next);

        Assert.Equal(expected, data.DllName);
        Assert.Same(data, registry.AllDllInstance[expected]);
        Assert.Equal((56002, 56003), (data.DebugPort, next.DebugPort));
    }

    public enum TableCase { SceneDomain, EmptyRegistry, OtherInstanceRegistered }

    [Theory]
    [InlineData(TableCase.SceneDomain)]
    [InlineData(TableCase.EmptyRegistry)]
    [InlineData(TableCase.OtherInstanceRegistered)]
    public void Every_instance_domain_is_guarded_and_shares_only_a_scene_domain_tables(TableCase tableCase)
    {
        // A main domain exists in each case, so that the assertions can show that the instance
        // neither uses its tables nor adds redirections to them.
        var main = new ScriptDomain(ScriptDomainKind.Main, "HotFix_Project");
        ILManager.appdomain = main;
        var registry = NewRegistry();
        if (tableCase == TableCase.SceneDomain)
        {
            // The scene component brings up the scene domain once a frame has run. That domain
            // must exist before the instance loads, because its tables are picked up at that time.
            NewSceneComponent();
            Host.Step();
        }
        if (tableCase == TableCase.OtherInstanceRegistered) registry.RegisterDllInstance(new MultiDllInstanceData("Other"));

        var data = new MultiDllInstanceData("Door");
        data.LoadHotFixAssembly(SceneScripts.Dll, SceneScripts.Pdb);

        var domain = data.appdomain!;
        Assert.Equal(ScriptDomainKind.Instance, domain.Kind);
        // Loading runs the entry once, and by then the instance name has reached the script's
        // static field.
        Assert.Equal(1, MainCalls(domain));
        Assert.Equal("Door", Static(domain, Entry, "InstanceName"));
        Assert.Equal(8, domain.Adaptors.All.Count);
        Assert.Equal(DllHostBindings.Redirections.Length, domain.Tables.MethodRedirections.Count);
        Assert.Empty(main.Tables.MethodRedirections);
        Assert.NotSame(main.Tables, domain.Tables);
        if (tableCase == TableCase.SceneDomain)
        {
            var scene = DllManager.appdomain!;
            Assert.Same(scene.Tables, domain.Tables);
            // a shared table outlives the release of the scene domain, guard included
            var shared = domain.Tables;
            DllManager.ReleaseDomain();
            Assert.Same(shared, domain.Tables);
            Assert.Equal(DllHostBindings.Redirections.Length, shared.MethodRedirections.Count);
        }
    }

    [Fact]
    public void Copies_of_one_object_get_their_own_names_domains_and_statics_and_go_with_their_object_or_the_channel()
    {
        var registry = NewRegistry();
        // Listening starts before the objects are made, so that no awake message is missed.
        var heard = ListenForAwake();
        var doors = new[] { NewInstanceObject("Door"), NewInstanceObject("Door"), NewInstanceObject("Window") };
        Assert.Equal(["Door", "Door_1", "Window"], doors.Select(d => d.DllName));
        Assert.Equal(["Door", "Door_1", "Window"], doors.Select(d => d.sceneObject.GetComponentInChildren<GeneralDllBehaviorAdapter>()!.DllName));
        // Creation alone settles the names, in the instance and in the adapter below it. The
        // libraries are loaded only in the frames that follow.
        Assert.All(doors, d => Assert.Null(d.instanceData!.appdomain));

        Host.Step(2);

        var domains = doors.Select(d => d.instanceData!.appdomain!).ToArray();
        Assert.Equal(3, domains.Distinct().Count());
        Assert.All(domains, d => Assert.Equal(1, MainCalls(d)));
        Assert.Equal(["Door", "Door_1", "Window"], domains.Select(d => Static(d, Entry, "InstanceName")));
        // The type has the same name in both domains but is a separate type in each, which is what
        // keeps the static fields of two copies apart.
        Assert.NotSame(domains[0].GetType(Entry), domains[1].GetType(Entry));
        Assert.Equal(["Door", "Door_1", "Window"], heard);
        // each adapter answered only its own domain's broadcast
        for (int i = 0; i < doors.Length; i++)
        {
            var hosted = doors[i].sceneObject.GetComponentInChildren<GeneralDllBehavior>()!.DllClass!;
            Assert.Same(domains[i], ScriptDomains.OfObject(hosted));
        }

        // Destroying an object releases its own domain and frees its name. The other copies of the
        // same library keep running.
        EngineObject.Destroy(doors[0].sceneObject);
        Host.Step();
        Assert.True(domains[0].IsReleased);
        Assert.False(domains[1].IsReleased);
        Assert.Equal(["Door_1", "Window"], registry.AllDllInstance.Keys.Order());

        // Leaving the channel empties the registry and releases the remaining domains, although
        // their objects are still in the scene.
        MessageDispatcher.Post(nameof(VrDispMessageType.VRUserLeaveChanel), null);
        Assert.Empty(registry.AllDllInstance);
        Assert.True(domains[1].IsReleased && domains[2].IsReleased);

        // a later object may take a name again; the old object's destruction leaves the new domain alone
        var again = NewInstanceObject("Window");
        Assert.Equal("Window", again.DllName);
        Host.Step(2);
        EngineObject.Destroy(doors[2].sceneObject);
        Host.Step();
        Assert.False(again.instanceData!.appdomain!.IsReleased);
        Assert.Same(again.instanceData, registry.AllDllInstance["Window"]);
    }

    [Fact]
    public void An_instance_object_without_both_assets_registers_and_names_its_scripts_but_loads_nothing()
    {
        NewRegistry();
        var instance = NewInstanceObject("Lamp", withAssets: false);
        // This is more frames than the copies above need for loading, so a null domain here is not
        // just a load that is still to come.
        Host.Step(3);

        Assert.Null(instance.instanceData!.appdomain);
        Assert.Same(instance.instanceData, MultiDllManager.Instance!.AllDllInstance["Lamp"]);
        Assert.Null(instance.sceneObject.GetComponentInChildren<GeneralDllBehavior>());
    }

    [Fact]
    public void Online_and_test_loads_hold_back_the_entry_when_asked_and_report_missing_bytes()
    {
        var registry = NewRegistry();
        var data = new MultiDllInstanceData("Kiosk");
        registry.RegisterDllInstance(data);

        // The data holds no bytes at all yet, so each mode logs its own message and no domain is
        // made.
        registry.LoadOnlineDllAssembly(data, MultiDllManager.MultiDllLoadType.OnlineMode, callMain: true);
        registry.LoadOnlineDllAssembly(data, MultiDllManager.MultiDllLoadType.TestMode, callMain: true);
        Assert.Equal(["Can't get online dll file data or online pdb file data !", "Can't get test dll file data or test pdb file data !"], ErrorLines());

        (data.TestDll, data.TestPdb) = (SceneScripts.Dll, SceneScripts.Pdb);
        registry.LoadOnlineDllAssembly(data, MultiDllManager.MultiDllLoadType.TestMode, callMain: false);
        var domain = data.appdomain!;
        // The load mode is recorded as 2 for the test load, and the entry count stays at 0 because
        // callMain was false.
        Assert.Equal((2, 0), (data.LoadedMode, MainCalls(domain)));

        // online mode on data holding test bytes runs the loaded test domain's entry
        registry.LoadOnlineDllAssembly(data, MultiDllManager.MultiDllLoadType.OnlineMode, callMain: true);
        Assert.Same(domain, data.appdomain);
        Assert.Equal(1, MainCalls(domain));

        // Unloading by name releases the domain, clears the test mark on the data and removes the
        // entry from the table.
        registry.UnloadAssemblyByName("Kiosk");
        Assert.True(domain.IsReleased);
        Assert.False(data.bTestMode);
        Assert.Empty(registry.AllDllInstance);
    }

    /// <summary>
    /// Builds a root with a script adapter on a child. The adapter is there before MultiDllInstance
    /// is added, because the name is passed down to it at creation. The assets can be set
    /// afterwards, since loading waits for a later frame.
    /// </summary>
    MultiDllInstance NewInstanceObject(string name, bool withAssets = true)
    {
        var root = new SceneObject(name);
        var child = new SceneObject("Script");
        child.transform.SetParent(root.transform);
        child.AddComponent<GeneralDllBehaviorAdapter>().ScriptClassName = "Dll_Project.Recorder";
        var instance = root.AddComponent<MultiDllInstance>();
        if (withAssets)
        {
            instance.DllAsset = SceneScripts.Dll;
            instance.PdbAsset = SceneScripts.Pdb;
        }
        return instance;
    }
}
