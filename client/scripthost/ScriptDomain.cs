using System.Reflection;
using System.Runtime.ExceptionServices;
using NorvexVR.Engine;

namespace NorvexVR.Client.ScriptHost;

/// <summary>
/// One script domain: a script assembly in its own collectible load context, with the binding tables,
/// cross-domain adaptors and delegate registrations the domain declared.
/// </summary>
public sealed class ScriptDomain
{
    const BindingFlags AnyMethod = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.Instance;
    static int created;

    readonly Dictionary<(Type, string, int), MethodInfo?> methods = new();
    ScriptLoadContext? context;

    public ScriptDomain(ScriptDomainKind kind, string name)
    {
        Kind = kind;
        Name = name;
        context = new ScriptLoadContext(this, $"{kind.ToString().ToLowerInvariant()}:{name}#{Interlocked.Increment(ref created)}");
    }

    public ScriptDomainKind Kind { get; }

    public string Name { get; }

    /// <summary>The loaded script assembly; none before a load and after a failed one.</summary>
    public Assembly? Assembly { get; private set; }

    /// <summary>The domain's load context; none once the domain is released.</summary>
    public ScriptLoadContext? LoadContext => context;

    /// <summary>The binding tables; another domain's object when this domain shares them.</summary>
    public BindingTables Tables { get; private set; } = new();

    public AdaptorRegistry Adaptors { get; } = new();

    public DelegateRegistry Delegates { get; } = new();

    /// <summary>The loopback debug listener of this domain, when one was started.</summary>
    public ScriptDebugService? Debug { get; internal set; }

    public bool IsReleased { get; private set; }

    /// <summary>
    /// Loads the script assembly from <paramref name="dll"/> with its portable debug symbols from
    /// <paramref name="pdb"/> (optional), so stack traces show script files and lines. Throws when the bytes are
    /// not an assembly; a second load into one domain is refused.
    /// </summary>
    public Assembly LoadAssembly(Stream dll, Stream? pdb)
    {
        var ctx = context ?? throw new ObjectDisposedException(nameof(ScriptDomain));
        if (Assembly is not null) throw new InvalidOperationException($"Script domain '{Name}' already holds {Assembly.GetName().Name}.");
        dll.Position = 0;
        Stream? symbols = null;
        if (pdb is not null)
        {
            pdb.Position = 0;
            if (IsPortablePdb(pdb)) symbols = pdb;
            else NorvexVR.Engine.Debug.LogWarning($"Script domain '{Name}': the debug symbols are not a portable PDB; loading without them.");
            pdb.Position = 0;
        }
        Assembly = ctx.LoadFromStream(dll, symbols);
        return Assembly;
    }

    internal static bool IsPortablePdb(ReadOnlySpan<byte> head) => head.Length >= 4 && head[..4].SequenceEqual("BSJB"u8);

    static bool IsPortablePdb(Stream s)
    {
        Span<byte> head = stackalloc byte[4];
        int n = s.Read(head);
        return n == 4 && head[0] == (byte)'B' && head[1] == (byte)'S' && head[2] == (byte)'J' && head[3] == (byte)'B';
    }

    /// <summary>A type of the script assembly by full name ('/' or '+' for nested types), or none.</summary>
    public Type? GetType(string fullName) => Assembly?.GetType(fullName.Replace('/', '+'), throwOnError: false);

    /// <summary>
    /// Calls the method of that name and argument count on the script class; returns its result. Nothing
    /// happens (none is returned) when the class or method does not exist. The script's own exception
    /// leaves this call unchanged.
    /// </summary>
    public object? Invoke(string typeName, string methodName, object? instance, params object?[]? args)
    {
        var type = GetType(typeName);
        if (type is null) return null;
        int argc = args?.Length ?? 0;
        var key = (type, methodName, argc);
        if (!methods.TryGetValue(key, out var method))
        {
            foreach (var m in type.GetMethods(AnyMethod))
                if (m.Name == methodName && m.GetParameters().Length == argc && !m.IsGenericMethodDefinition) { method = m; break; }
            methods[key] = method;
        }
        if (method is null) return null;
        try
        {
            return method.Invoke(method.IsStatic ? null : instance, BindingFlags.DoNotWrapExceptions, null, args is { Length: > 0 } ? args : null, null);
        }
        catch (TargetInvocationException wrapped) when (wrapped.InnerException is not null)
        {
            ExceptionDispatchInfo.Capture(wrapped.InnerException).Throw();
            throw;
        }
    }

    /// <summary>Creates an object of the script class with its parameterless constructor.</summary>
    public object CreateInstance(string fullName)
    {
        var type = GetType(fullName) ?? throw new TypeLoadException($"Cannot find class '{fullName}' in script domain '{Name}'.");
        try
        {
            return Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (TargetInvocationException wrapped) when (wrapped.InnerException is not null)
        {
            ExceptionDispatchInfo.Capture(wrapped.InnerException).Throw();
            throw;
        }
    }

    /// <summary>Shares another domain's binding tables by reference.</summary>
    public void ShareTables(ScriptDomain other) => Tables = other.Tables;

    /// <summary>Takes a copy of <paramref name="main"/>'s tables in which this domain's earlier entries win.</summary>
    public void CopyTables(ScriptDomain main) => Tables = Tables.CopyWithOwnEntriesOver(main.Tables);

    /// <summary>
    /// Releases the domain: stops its debug listener, gives it new empty tables (tables shared with other
    /// domains stay intact), forgets its registrations and unloads its context. The assembly goes away once
    /// nothing holds its objects, types or delegates any more.
    /// </summary>
    public void Release()
    {
        if (IsReleased) return;
        IsReleased = true;
        Debug?.Dispose();
        Debug = null;
        Tables = new BindingTables();
        Adaptors.Clear();
        Delegates.Clear();
        methods.Clear();
        Assembly = null;
        var ctx = context;
        context = null;
        if (ctx is null) return;
        ctx.Unload();
    }

    public override string ToString() => $"{Kind} script domain '{Name}'";
}
