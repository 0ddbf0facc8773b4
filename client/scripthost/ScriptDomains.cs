using System.Reflection;
using System.Runtime.Loader;

namespace NorvexVR.Client.ScriptHost;

/// <summary>Tells which script domain a type, object or delegate comes from; none means host code.</summary>
public static class ScriptDomains
{
    public static ScriptDomain? Of(Assembly? assembly) =>
        assembly is null ? null : (AssemblyLoadContext.GetLoadContext(assembly) as ScriptLoadContext)?.Domain;

    public static ScriptDomain? Of(Type? type) => Of(type?.Assembly);

    /// <summary>The domain of the delegate's method (a script lambda's closure class lives in the script too).</summary>
    public static ScriptDomain? Of(Delegate? callback) =>
        callback is null ? null : Of(callback.Method.DeclaringType) ?? Of(callback.Target?.GetType());

    public static ScriptDomain? OfObject(object? obj) => obj switch
    {
        null => null,
        Delegate d => Of(d),
        Type t => Of(t),
        _ => Of(obj.GetType()),
    };
}
