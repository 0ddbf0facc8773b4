using System.Reflection;
using System.Runtime.Loader;

namespace NorvexVR.Client.ScriptHost;

/// <summary>
/// The collectible load context of one script domain. It resolves nothing itself, so every reference of a
/// script binds to the assembly the host has already loaded: a script class deriving from a host class is
/// the real subclass, and host types keep one identity.
/// </summary>
public sealed class ScriptLoadContext : AssemblyLoadContext
{
    internal ScriptLoadContext(ScriptDomain domain, string name) : base(name, isCollectible: true) => Domain = domain;

    /// <summary>The domain this context belongs to.</summary>
    public ScriptDomain Domain { get; }

    protected override Assembly? Load(AssemblyName assemblyName) => null;
}
