/*
 * Loads script libraries into main, scene or instance domains and gives the tests reflection
 * helpers to examine the script objects made there. A test calls a Load method, creates a script
 * in the returned domain, invokes hooks found by HooksOf with arguments from ArgumentsFor, then
 * reads what the script recorded through Calls or Names. The main and scene domains are held in
 * static managers, while instance domains belong to a registry under a name.
 */
using System.Reflection;
using NorvexVR.Client.ScriptHost;
using NorvexVR.Engine;

namespace NorvexVR.Tests.ScriptHost.Bridges;

/// <summary>A headless engine with helpers that load the main, scene and instance script domains from the fixtures.</summary>
public abstract class BridgeTest : ScriptDomainTest
{
    public enum Domain { Main, Scene, Instance }

    protected const string InstanceName = "Lib";

    /// <summary>
    /// The dispatcher is shared by the whole process, so handlers left by an earlier test would
    /// otherwise still receive messages.
    /// </summary>
    protected BridgeTest() => MessageDispatcher.ClearAll();

    public override void Dispose()
    {
        // A static reference to the loaded assembly would carry over into the next test if it were
        // left set.
        ILManager.assembly = null;
        base.Dispose();
    }

    protected static ScriptDomain LoadMain()
    {
        // The domain is read back from a static property, so it is the one from the latest load.
        new SceneObject("SceneStart").AddComponent<ILManager>().LoadHotFixAssemblyBytes(BuiltinScripts.Dll, BuiltinScripts.Pdb);
        return ILManager.appdomain!;
    }

    protected static ScriptDomain LoadScene()
    {
        DllManager.LoadHotFixAssembly2(SceneScripts.Dll, SceneScripts.Pdb);
        return DllManager.appdomain!;
    }

    protected static ScriptDomain LoadInstance(string name = InstanceName)
    {
        // Uses the existing registry if there is one, so a test can load several instances under
        // different names. The data is registered before its library is loaded.
        var registry = MultiDllManager.Instance ?? new SceneObject("MultiDllManager").AddComponent<MultiDllManager>();
        var data = new MultiDllInstanceData(name);
        registry.RegisterDllInstance(data);
        data.LoadHotFixAssembly(SceneScripts.Dll, SceneScripts.Pdb);
        return data.appdomain!;
    }

    protected static ScriptDomain Load(Domain d) => d switch
    {
        Domain.Main => LoadMain(),
        Domain.Scene => LoadScene(),
        _ => LoadInstance(),
    };

    /// <summary>The fixture namespace of the domain's library.</summary>
    protected static string Ns(Domain d) => d == Domain.Main ? "HotFix_Project" : "Dll_Project";

    /// <summary>
    /// The script's type is known only at run time, so its public field is read by reflection. The
    /// cast fails for scripts that record plain names; use Names for those.
    /// </summary>
    protected static List<(string Hook, object?[] Args)> Calls(object script) =>
        (List<(string, object?[])>)script.GetType().GetField("Calls")!.GetValue(script)!;

    /// <summary>
    /// Accepts both ways the fixtures record calls, as bare names or as names with arguments, and
    /// reduces them to names.
    /// </summary>
    protected static List<string> Names(object script) =>
        script.GetType().GetField("Calls")!.GetValue(script) switch
        {
            List<string> names => names,
            List<(string Hook, object?[] Args)> calls => calls.Select(c => c.Hook).ToList(),
            _ => throw new InvalidOperationException(),
        };

    /// <summary>
    /// Names the hook whose next call the script should refuse with an exception.
    /// </summary>
    protected static void FailNext(object script, string hook) => script.GetType().GetField("FailNext")!.SetValue(script, hook);

    protected static T Field<T>(object script, string name) => (T)script.GetType().GetField(name)!.GetValue(script)!;

    /// <summary>The overridable hooks a host base declares (its own and inherited ones), in declaration order.</summary>
    protected static MethodInfo[] HooksOf(Type hostBase) =>
        hostBase.GetMethods(BindingFlags.Public | BindingFlags.Instance)
            .Where(m => m.IsVirtual && !m.IsFinal && m.GetBaseDefinition().DeclaringType != typeof(object))
            .OrderBy(m => m.MetadataToken)
            .ToArray();

    /// <summary>One distinct argument per parameter type, so a test can check the same object or value arrives.</summary>
    protected static object?[] ArgumentsFor(MethodInfo m) => m.GetParameters().Select(p => Sample(p.ParameterType, p.Position)).ToArray();

    /// <summary>
    /// Adding the position keeps two parameters of the same number type apart: ints at positions 0
    /// and 1 get 40 and 41. The exact types are tested before the general enum and array cases, so
    /// float[] and byte[] arrive with real content instead of two default elements.
    /// </summary>
    static object? Sample(Type t, int position)
    {
        if (t == typeof(int)) return 40 + position;
        if (t == typeof(uint)) return (uint)(50 + position);
        if (t == typeof(ushort)) return (ushort)(60 + position);
        if (t == typeof(long)) return 70L + position;
        if (t == typeof(float)) return 1.5f + position;
        // Alternates with position, so swapped neighbouring flags would be noticed.
        if (t == typeof(bool)) return position % 2 == 0;
        if (t == typeof(string)) return "text" + position;
        if (t == typeof(object)) return new object();
        if (t == typeof(float[])) return new float[] { 0.25f, 0.5f };
        if (t == typeof(byte[])) return new byte[] { 1, 2, 3 };
        if (t == typeof(SceneObject)) return new SceneObject("Other");
        if (t == typeof(Collider)) return new SceneObject("Hit").AddComponent<BoxCollider>();
        if (t == typeof(Collider2D)) return new SceneObject("Hit2D").AddComponent<Collider2D>();
        if (t == typeof(Joint2D)) return new SceneObject("Joint2D").AddComponent<Joint2D>();
        if (t == typeof(RenderTexture)) return new RenderTexture(8 + position, 8, 0);
        // ToObject accepts numbers that the enum does not define, so this works for any enum.
        if (t.IsEnum) return Enum.ToObject(t, 3 + position);
        if (t.IsArray) return Array.CreateInstance(t.GetElementType()!, 2);
        // Covers the remaining structs and classes; a class without a public parameterless
        // constructor would throw here and needs a case of its own above.
        return Activator.CreateInstance(t);
    }

    /// <summary>
    /// Without DoNotWrapExceptions, an exception thrown by a script would arrive inside a
    /// TargetInvocationException and tests for its own type would fail.
    /// </summary>
    protected static object? Call(object target, MethodInfo m, object?[] args) =>
        m.Invoke(target, BindingFlags.DoNotWrapExceptions, null, args, null);
}
