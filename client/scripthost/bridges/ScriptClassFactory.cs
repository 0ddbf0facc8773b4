using System.Reflection;
using System.Runtime.ExceptionServices;
using NorvexVR.Engine;

namespace NorvexVR.Client.ScriptHost;

/// <summary>
/// Creates a script object by class name, typed as a host base. The class is resolved and checked first
/// (it derives from the base, and the domain registered an adaptor for that base); only then does its
/// constructor run, so a name from a scene file can never run the constructor of an unrelated class.
/// </summary>
public static class ScriptClassFactory
{
    /// <summary>
    /// An object of <paramref name="fullName"/> from <paramref name="domain"/>. Throws
    /// <see cref="TypeLoadException"/> for an unknown class and <see cref="InvalidCastException"/> for a class
    /// that does not derive from <typeparamref name="TBase"/> or whose base this domain does not adapt; the
    /// constructor's own exception passes out unchanged.
    /// </summary>
    public static TBase Create<TBase>(ScriptDomain domain, string fullName) where TBase : class
    {
        ArgumentNullException.ThrowIfNull(domain);
        var type = domain.GetType(fullName) ?? throw new TypeLoadException($"Cannot find class '{fullName}' in {domain}.");
        if (!typeof(TBase).IsAssignableFrom(type) || type.IsAbstract)
            throw new InvalidCastException($"'{fullName}' is not a concrete {typeof(TBase).Name}.");
        if (!Adapts(domain, typeof(TBase)))
            throw new InvalidCastException($"{domain} registers no adaptor for {typeof(TBase).Name}; '{fullName}' cannot be hosted there.");
        try
        {
            return (TBase)Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (TargetInvocationException wrapped) when (wrapped.InnerException is not null)
        {
            ExceptionDispatchInfo.Capture(wrapped.InnerException).Throw();
            throw;
        }
    }

    /// <summary>
    /// A hosting component's bind step in the main script domain: makes the script object once from
    /// <paramref name="className"/>, hands it its host through <paramref name="setHost"/>, runs its Init, and its
    /// Awake when <paramref name="awake"/>. None when there is no domain or no class name, or, logged with
    /// <paramref name="failurePrefix"/>, when making or initialising it throws.
    /// </summary>
    internal static T? Bind<T>(ref T? made, string className, SceneObject host, Action<T> setHost, bool awake, string failurePrefix)
        where T : HostedScript
    {
        if (ILManager.appdomain is not { } domain)
        {
            NorvexVR.Engine.Debug.LogError("Please init appdomain first !");
            return null;
        }
        try
        {
            if (made is null && !string.IsNullOrEmpty(className))
                made = Create<T>(domain, className);
            if (made is null) return null;
            setHost(made);
            made.Init();
            if (awake) made.Awake();
            return made;
        }
        catch (Exception e)
        {
            NorvexVR.Engine.Debug.LogError(failurePrefix + className + " sceneObject.name : " + host.name + "\r\n" + e);
            return null;
        }
    }

    /// <summary>True when the domain registered an adaptor for <paramref name="hostBase"/> or one of its bases.</summary>
    public static bool Adapts(ScriptDomain domain, Type hostBase)
    {
        foreach (var a in domain.Adaptors.All)
            if (a.AdaptedType is { } t && t.IsAssignableFrom(hostBase)) return true;
        return false;
    }
}
