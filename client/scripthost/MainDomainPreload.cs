using System.Reflection;
using System.Runtime.CompilerServices;

namespace NorvexVR.Client.ScriptHost;

/// <summary>
/// Loads the built-in system scripts into a main script domain on a pool thread before the host asks for them,
/// and compiles their methods there: code in a collectible load context is always compiled fully optimised, which
/// is slow on first call. <see cref="ILManager"/> takes that domain when it is handed the same bytes and the
/// load has finished; otherwise it loads them itself as before. A preload that fails is dropped without a word:
/// the host's own load then meets the same failure and reports it where it always did.
/// </summary>
public static class MainDomainPreload
{
    const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.Instance | BindingFlags.DeclaredOnly;

    sealed record Loaded(byte[] Dll, byte[] Pdb, ScriptDomain Domain);

    static Task<Loaded?>? pending;
    static volatile bool stopCompiling;

    /// <summary>Starts the preload of "dll.bytes" and "pdb.bytes" in <paramref name="folder"/>; a second call does nothing.</summary>
    public static void Start(string folder)
    {
        if (pending is not null) return;
        stopCompiling = false;
        pending = Task.Run(() => Load(folder));
    }

    static Loaded? Load(string folder)
    {
        ScriptDomain? domain = null;
        try
        {
            byte[] dll = File.ReadAllBytes(Path.Combine(folder, "dll.bytes"));
            byte[] pdb = File.ReadAllBytes(Path.Combine(folder, "pdb.bytes"));
            // symbols that are not a portable PDB draw a warning from the load, which the host's own load gives
            if (dll.Length == 0 || !ScriptDomain.IsPortablePdb(pdb)) return null;
            domain = new ScriptDomain(ScriptDomainKind.Main, ILManager.DomainName);
            var assembly = domain.LoadAssembly(new MemoryStream(dll, writable: false), new MemoryStream(pdb, writable: false));
            _ = Task.Run(() => Compile(assembly));
            return new Loaded(dll, pdb, domain);
        }
        catch (Exception)
        {
            domain?.Release();
            return null;
        }
    }

    /// <summary>
    /// Compiles every non-generic method and constructor with a body. Nothing of the scripts runs: compiling
    /// runs no static constructor. A method that does not compile is left for its first call to report.
    /// </summary>
    static void Compile(Assembly assembly)
    {
        Type[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = [.. e.Types.OfType<Type>()]; }
        var bodies = new List<RuntimeMethodHandle>();
        foreach (var type in types)
        {
            if (type.ContainsGenericParameters) continue;
            try
            {
                foreach (var m in type.GetMethods(Declared))
                    if (!m.IsAbstract && !m.ContainsGenericParameters && m.GetMethodBody() is not null) bodies.Add(m.MethodHandle);
                foreach (var c in type.GetConstructors(Declared))
                    if (!c.IsStatic && c.GetMethodBody() is not null) bodies.Add(c.MethodHandle);
            }
            catch (Exception e) when (e is TypeLoadException or FileNotFoundException or BadImageFormatException or MissingMemberException) { }
        }
        // a few threads share the list: full optimisation is slow enough to keep several busy while the window opens
        int next = -1;
        void Work()
        {
            for (int i; !stopCompiling && (i = Interlocked.Increment(ref next)) < bodies.Count;)
            {
                try { RuntimeHelpers.PrepareMethod(bodies[i]); }
                catch (Exception) { }
            }
        }
        var helpers = new Task[Math.Clamp(Environment.ProcessorCount / 2 - 1, 0, 3)];
        for (int h = 0; h < helpers.Length; h++) helpers[h] = Task.Run(Work);
        Work();
        Task.WaitAll(helpers);
    }

    /// <summary>Waits for the started preload's load (not its compiling); the domain it loaded, or none.</summary>
    internal static ScriptDomain? AwaitLoad()
    {
        var task = pending;
        return task is null ? null : task.GetAwaiter().GetResult()?.Domain;
    }

    /// <summary>
    /// The preloaded domain when its load has finished and it holds exactly <paramref name="dll"/> and
    /// <paramref name="pdb"/>; otherwise none, and the preload is given up. Called once, on the main thread.
    /// </summary>
    internal static ScriptDomain? Take(byte[]? dll, byte[]? pdb)
    {
        var task = pending;
        if (task is null) return null;
        pending = null;
        if (task.IsCompletedSuccessfully && task.Result is { } loaded && dll is not null && pdb is not null
            && loaded.Dll.AsSpan().SequenceEqual(dll) && loaded.Pdb.AsSpan().SequenceEqual(pdb))
            return loaded.Domain;
        stopCompiling = true;
        // released once loaded: nothing refers to it
        task.ContinueWith(static t => { if (t.IsCompletedSuccessfully) t.Result?.Domain.Release(); }, TaskScheduler.Default);
        return null;
    }
}
