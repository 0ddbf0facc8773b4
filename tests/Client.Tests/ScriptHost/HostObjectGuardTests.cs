/*
 * Checks that a guarded script domain refuses operations that would destroy or change fixed host
 * objects, while the main domain carries them out. Each case builds the same small scene, runs one
 * script operation in both kinds of domain, and compares the effect and the error lines with what
 * the row expects. Run performs the operation and hands back a check of its effect. The remaining
 * tests look at the rewriting behind the guard: stack traces must keep their line numbers, the
 * number of rewritten call sites is fixed, and a repeated rewrite comes from the cache.
 */
using System.Text.RegularExpressions;
using NorvexVR.Client.ScriptHost;
using NorvexVR.Engine;

namespace NorvexVR.Tests.ScriptHost;

/// <summary>The keep-alive marker, found by its type name.</summary>
internal sealed class DonotDesroyController : Behaviour
{
}

/// <summary>
/// A component without the marker's role. Destroying it is allowed even on Host/Child, where
/// destroying the object itself is refused.
/// </summary>
internal sealed class Payload : Behaviour
{
}

public sealed class HostObjectGuardTests : ScriptDomainTest
{
    const string Ops = "Dll_Project.GuardOps";
    /// <summary>
    /// Both constants are only the start of an error line. A row appends the member the script
    /// called, for example "SceneObject.SetActive".
    /// </summary>
    const string Deleted = "The fixed object of the main project cannot be deleted ! function : NorvexVR.Engine.";
    const string Modified = "The fixed object of the main project cannot be modified ! function : NorvexVR.Engine.";

    // Host (kept) / Child / Grandchild; _WsAvatarsRoot (kept) / Avatar; Free / Sub, Free / Dispatcher
    static void BuildScene()
    {
        var host = new SceneObject("Host");
        host.AddComponent<DonotDesroyController>();
        var child = Under(host, "Child");
        child.AddComponent<Payload>();
        Under(child, "Grandchild");
        var avatars = new SceneObject("_WsAvatarsRoot");
        avatars.AddComponent<DonotDesroyController>();
        Under(avatars, "Avatar");
        var free = new SceneObject("Free");
        Under(free, "Sub");
        Under(free, "Dispatcher");
    }

    static SceneObject Under(SceneObject parent, string name)
    {
        var so = new SceneObject(name);
        so.transform.SetParent(parent.transform);
        return so;
    }

    /// <summary>
    /// A path that is not in the scene throws here, so a mistyped row cannot pass as a case with a
    /// null object.
    /// </summary>
    static SceneObject Find(string path) => SceneObject.Find(path) ?? throw new InvalidOperationException(path);

    /// <summary>
    /// The domain returned is the one DllManager holds, so the tests do not release it themselves,
    /// unlike the separate domain from MainDomain.
    /// </summary>
    ScriptDomain GuardedDomain()
    {
        DllManager.LoadHotFixAssembly2(SceneScripts.Dll, SceneScripts.Pdb);
        return DllManager.appdomain!;
    }

    /// <summary>
    /// Loads the same library as GuardedDomain into a domain of the main kind, so that a difference
    /// in outcome comes from the guard and not from the scripts. The caller releases it.
    /// </summary>
    static ScriptDomain MainDomain()
    {
        var main = new ScriptDomain(ScriptDomainKind.Main, "HotFix_Project");
        main.LoadAssembly(new MemoryStream(SceneScripts.Dll), new MemoryStream(SceneScripts.Pdb));
        return main;
    }

    /// <summary>
    /// A row gives the operation, the path of its subject, the path of a second object such as a
    /// new parent, and the error line, or null where the guard lets it through. Host protects its
    /// descendants too, whereas _WsAvatarsRoot protects itself but not Avatar, and Dispatcher is
    /// refused although it lies under Free. For copies into a parent the target decides. For moves
    /// both ends count: leaving Host is refused just as entering it is.
    /// </summary>
    [Theory]
    [InlineData("Destroy", "_WsAvatarsRoot", null, Modified + "EngineObject.Destroy")]
    [InlineData("Destroy", "_WsAvatarsRoot/Avatar", null, null)]
    [InlineData("Destroy", "Host", null, Deleted + "EngineObject.Destroy")]
    [InlineData("Destroy", "Host/Child/Grandchild", null, Deleted + "EngineObject.Destroy")]
    [InlineData("Destroy", "Free/Dispatcher", null, Modified + "EngineObject.Destroy")]
    [InlineData("Destroy", "Free/Sub", null, null)]
    [InlineData("DestroyLater", "Host/Child", null, Deleted + "EngineObject.Destroy")]
    [InlineData("DestroyNow", "Host/Child", null, Deleted + "EngineObject.DestroyImmediate")]
    [InlineData("DestroyPayload", "Host/Child", null, null)]
    [InlineData("DestroyFromLambda", "Host/Child", null, Deleted + "EngineObject.Destroy")]
    [InlineData("DestroyFromRoutine", "Host/Child", null, Deleted + "EngineObject.Destroy")]
    [InlineData("DestroyFromAsync", "Host/Child", null, Deleted + "EngineObject.Destroy")]
    [InlineData("DestroyFromComponent", "Host/Child", null, Deleted + "EngineObject.Destroy")]
    [InlineData("Add", "Host/Child", null, Modified + "SceneObject.AddComponent")]
    [InlineData("AddGeneric", "Host/Child", null, Modified + "SceneObject.AddComponent")]
    [InlineData("Add", "Free/Sub", null, null)]
    [InlineData("CopyInto", "Free/Sub", "Host/Child", Modified + "EngineObject.Instantiate")]
    [InlineData("CopyInto", "Free/Sub", "Free", null)]
    [InlineData("CopyUnder", "Free/Sub", "Host/Child", Modified + "EngineObject.Instantiate")]
    [InlineData("CopyUnderKeepingWorld", "Free/Sub", "Host", Modified + "EngineObject.Instantiate")]
    [InlineData("CopyUnder", "Free/Sub", "_WsAvatarsRoot/Avatar", null)]
    [InlineData("AddLabel", null, "Host/Child", Modified + "UIBuilder.CreateText")]
    [InlineData("AddButton", null, "Host", Modified + "UIBuilder.CreateButton")]
    [InlineData("AddLabel", null, "Free/Sub", null)]
    [InlineData("DestroyMarker", "Host", null, Deleted + "EngineObject.Destroy")]
    [InlineData("DestroyMarkerNow", "Host", null, Deleted + "EngineObject.DestroyImmediate")]
    [InlineData("DestroyMarker", "_WsAvatarsRoot", null, Modified + "EngineObject.Destroy")]
    [InlineData("MoveOut", "Host/Child", null, Modified + "Transform.SetParent")]
    [InlineData("MoveBySetter", "Host/Child/Grandchild", "Free", Modified + "Transform.set_parent")]
    [InlineData("MoveOut", "_WsAvatarsRoot/Avatar", null, null)]
    [InlineData("MoveBySetter", "Free/Sub", "Host/Child", Modified + "Transform.set_parent")]
    [InlineData("MoveInto", "Free/Sub", "Host/Child", Modified + "Transform.SetParent")]
    [InlineData("MoveIntoKeepingLocal", "Free/Sub", "Host", Modified + "Transform.SetParent")]
    [InlineData("MoveInto", "Free/Sub", "_WsAvatarsRoot/Avatar", null)]
    [InlineData("MoveInto", "Host/Child", "Free", Modified + "Transform.SetParent")]
    [InlineData("MoveInto", "Free/Sub", null, null)]
    [InlineData("Detach", "Host/Child", null, Modified + "Transform.DetachChildren")]
    [InlineData("Detach", "Free", null, null)]
    [InlineData("Hide", "Host/Child", null, Modified + "SceneObject.SetActive")]
    [InlineData("Hide", "Host", null, Modified + "SceneObject.SetActive")]
    [InlineData("Hide", "_WsAvatarsRoot", null, Modified + "SceneObject.SetActive")]
    [InlineData("Hide", "_WsAvatarsRoot/Avatar", null, null)]
    [InlineData("Hide", "Free/Sub", null, null)]
    [InlineData("HideThroughDelegate", "Host/Child", null, Modified + "SceneObject.SetActive")]
    [InlineData("HideThroughDelegate", "Free/Sub", null, null)]
    [InlineData("Keep", "Free", null, "NorvexVR.Engine.EngineObject.KeepAcrossSceneLoads is disable")]
    public void A_guarded_domain_skips_the_operation_on_a_fixed_host_object_after_one_error_line_and_the_main_domain_does_not(
        string op, string? subject, string? other, string? blockedLine)
    {
        foreach (bool guarded in new[] { true, false })
        {
            var domain = guarded ? GuardedDomain() : MainDomain();
            // The first round may have destroyed or moved objects, so the world is dropped and the
            // scene built afresh before the operation. The domain is made earlier and lives on
            // across the restart.
            Restart();
            BuildScene();
            // Lines logged while loading the domain and building the scene are left out by
            // counting from here.
            var before = Log.Lines.Count;

            var happened = Run(domain, op, subject is null ? null : Find(subject), other is null ? null : Find(other));

            var errors = Log.Lines.Skip(before).Where(l => l.Type == LogType.Error).Select(l => l.Text).ToList();
            // Only a guarded domain with an expected line counts as blocked. Hide on Host/Child
            // must then leave the object active and log exactly one error, while in the main
            // domain it must hide the object and log none.
            bool blocked = guarded && blockedLine is not null;
            Assert.Equal(!blocked, happened());
            Assert.Equal(blocked ? [blockedLine!] : [], errors);
            if (!guarded) domain.Release();
        }
    }

    /// <summary>
    /// Performs the operation at once and returns a check to be evaluated afterwards. Values the
    /// check needs from before the call, such as a child count or the component to be destroyed,
    /// are captured first.
    /// </summary>
    Func<bool> Run(ScriptDomain domain, string op, SceneObject? subjectOrNone, SceneObject? other)
    {
        object? Call(string name, params object?[] args) => domain.Invoke(Ops, name, null, args);
        var parent = other?.transform;
        if (op is "AddLabel" or "AddButton")
        {
            // These two operations have no subject, only a parent, so they are handled before
            // subjectOrNone is taken as present. Success means one child more than before the
            // call.
            int before = parent!.childCount;
            var made = Call(op, parent);
            return () => made is not null && parent.childCount == before + 1;
        }
        var subject = subjectOrNone!;
        switch (op)
        {
            case "DestroyMarker" or "DestroyMarkerNow":
                // The marker is fetched before the call, because after a successful destruction it
                // could no longer be found on the object.
                var marker = subject.GetComponent("DonotDesroyController")!;
                Call(op, subject);
                // Destruction can take effect frames after the call, as with a delayed destroy or
                // one made from a routine, so the check is only meaningful after stepping.
                Host.Step(2);
                return () => !EngineObject.IsAlive(marker);
            case "MoveOut":
                Call(op, subject.transform);
                return () => subject.transform.parent is null;
            case "DestroyPayload":
                var payload = subject.GetComponent<Payload>()!;
                // The operation name exists only in this test. The script method called is the
                // ordinary Destroy, given a component instead of an object.
                Call("Destroy", payload);
                Host.Step(2);
                return () => !EngineObject.IsAlive(payload);
            case "DestroyFromComponent":
                Call(op, Find("Free"), subject);
                Host.Step(2);
                return () => !EngineObject.IsAlive(subject);
            // Takes the remaining names that begin with Destroy, so the special ones have to stand
            // above it. DestroyMarker would match here as well, and the check would then look at
            // the object instead of the marker.
            case var _ when op.StartsWith("Destroy", StringComparison.Ordinal):
                Call(op, subject);
                Host.Step(2);
                return () => !EngineObject.IsAlive(subject);
            case "Add" or "AddGeneric":
                var added = Call(op, subject);
                // Both the returned component and its presence on the object are checked, since a
                // skipped call must neither return a component nor attach one.
                return () => added is not null && subject.GetComponent("ScriptMarker") is not null;
            case "CopyInto" or "CopyUnder" or "CopyUnderKeepingWorld":
                // Copying Free/Sub into Free takes the count from 2 to 3. A refused copy under
                // Host/Child leaves it at 1 and returns null to the script.
                int children = parent!.childCount;
                var copy = Call(op, subject, parent);
                return () => copy is not null && parent.childCount == children + 1;
            case "MoveBySetter" or "MoveInto" or "MoveIntoKeepingLocal":
                Call(op, subject.transform, parent);
                // A row without a second object has a null parent here, so the check then asks
                // whether the subject became a root object.
                return () => subject.transform.parent == parent;
            case "Detach":
                Call(op, subject.transform);
                return () => subject.transform.childCount == 0;
            case "Hide" or "HideThroughDelegate":
                Call(op, subject);
                return () => !subject.activeSelf;
            case "Keep":
                Call(op, subject);
                // An object kept across scene loads is moved to a scene of this name, which makes
                // the effect visible without loading another scene.
                return () => subject.scene.name == "KeepAcrossSceneLoads";
            default:
                throw new ArgumentException(op);
        }
    }

    [Theory]
    [InlineData("FailAfterGuardedCall")]
    [InlineData("FailInsideGuardedCall")]
    public void Line_numbers_in_stack_traces_of_the_rewritten_library_are_unchanged(string method)
    {
        // The main domain runs the library without the guard's redirections and so gives the line
        // number to compare with.
        var plain = MainDomain();
        var guarded = GuardedDomain();

        var plainError = Assert.ThrowsAny<Exception>(() => plain.Invoke(Entry, method, null));
        var guardedError = Assert.ThrowsAny<Exception>(() => guarded.Invoke(Entry, method, null));
        string plainTrace = plainError.StackTrace!, guardedTrace = guardedError.StackTrace!;

        // The path before DllMain.cs depends on the build machine, so the pattern skips it and
        // captures only the line number.
        var line = new Regex($@"Dll_Project\.DllMain\.{method}\(\) in .*DllMain\.cs:line (\d+)");
        var plainLine = line.Match(plainTrace);
        Assert.True(plainLine.Success, plainTrace);
        // If the guarded trace lacks the line, its group is an empty string and the comparison
        // fails, so no separate success check is needed.
        Assert.Equal(plainLine.Groups[1].Value, line.Match(guardedTrace).Groups[1].Value);
        // a call on a null receiver fails in the replacement as it failed in the engine member
        Assert.Equal(plainError.GetType(), guardedError.GetType());
        plain.Release();
    }

    [Fact]
    public void Every_guarded_call_site_is_rewritten_once_and_a_second_rewrite_of_one_library_is_taken_from_the_cache()
    {
        var redirections = new Dictionary<System.Reflection.MethodBase, System.Reflection.MethodInfo>();
        // The indexer lets a later entry for the same engine member replace an earlier one, where
        // Add would throw.
        foreach (var (engine, shim) in DllHostBindings.Redirections) redirections[engine] = shim;

        var first = ScriptGuardRewriter.Rewrite(SceneScripts.Dll, SceneScripts.Pdb, redirections);
        var second = ScriptGuardRewriter.Rewrite(SceneScripts.Dll, SceneScripts.Pdb, redirections);

        // Reference equality is what shows the cache at work, because a second rewrite would give
        // a new array even if its bytes were equal.
        Assert.Same(first.Dll, second.Dll);
        // every call site of a guarded member in the fixture, compiler-generated bodies included: 26 engine
        // operations and a delegate over one, five secret reads, a read of a secret's field and two delegates over secret getters, the
        // suppressed flow and its disposal, and four unsafe scheduling calls
        Assert.Equal(41, first.Sites);
    }
}
