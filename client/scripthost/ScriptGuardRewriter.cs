using System.Reflection;
using System.Security.Cryptography;
using Mono.Cecil;
using Mono.Cecil.Cil;

namespace NorvexVR.Client.ScriptHost;

/// <summary>
/// Rewrites, before a guarded domain loads a library, every call of a redirected host member in the library's
/// code (nested and compiler-generated methods included) into a call of its replacement. A call and its
/// replacement have the same size, so IL offsets, and with them the debug symbols' line mapping, stay as they
/// were; the symbols are read and written again with the library.
/// </summary>
public static class ScriptGuardRewriter
{
    static readonly Dictionary<string, (byte[] Dll, byte[]? Pdb, int Sites)> cache = new(StringComparer.Ordinal);

    /// <summary>
    /// Rewritten bytes of <paramref name="dll"/> and <paramref name="pdb"/>, with the number of call sites
    /// changed; throws when the library cannot be read. Results are kept by content, so many instance objects
    /// sharing one library are rewritten once, unless <paramref name="useCache"/> is false.
    /// </summary>
    public static (byte[] Dll, byte[]? Pdb, int Sites) Rewrite(byte[] dll, byte[]? pdb, IReadOnlyDictionary<MethodBase, MethodInfo> redirections, bool useCache = true)
    {
        if (!useCache) return RewriteUncached(dll, pdb, redirections);
        string key = CacheKey(dll, pdb, redirections);
        lock (cache)
            if (cache.TryGetValue(key, out var hit)) return hit;
        var result = RewriteUncached(dll, pdb, redirections);
        lock (cache) cache[key] = result;
        return result;
    }

    static string CacheKey(byte[] dll, byte[]? pdb, IReadOnlyDictionary<MethodBase, MethodInfo> redirections)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        sha.AppendData(dll);
        sha.AppendData(BitConverter.GetBytes(pdb?.Length ?? -1));
        if (pdb is not null) sha.AppendData(pdb);
        foreach (var key in redirections.Keys.Select(SignatureOf).Order(StringComparer.Ordinal))
            sha.AppendData(System.Text.Encoding.UTF8.GetBytes(key + "\n"));
        return Convert.ToHexString(sha.GetHashAndReset());
    }

    static (byte[], byte[]?, int) RewriteUncached(byte[] dll, byte[]? pdb, IReadOnlyDictionary<MethodBase, MethodInfo> redirections)
    {
        var bySignature = new Dictionary<string, MethodInfo>(StringComparer.Ordinal);
        foreach (var (engine, shim) in redirections) bySignature[SignatureOf(engine)] = shim;
        var candidates = GuardedCallScan.MethodsReferencing(dll, redirections.Keys);
        if (candidates.Count == 0) return (dll, pdb, 0);

        using var dllIn = new MemoryStream(dll, writable: false);
        using var pdbIn = pdb is null ? null : new MemoryStream(pdb, writable: false);
        using var resolver = new DefaultAssemblyResolver();
        resolver.AddSearchDirectory(AppContext.BaseDirectory);
        var read = new ReaderParameters { InMemory = true, AssemblyResolver = resolver, ReadingMode = ReadingMode.Deferred };
        if (pdbIn is not null)
        {
            read.ReadSymbols = true;
            read.SymbolStream = pdbIn;
            read.SymbolReaderProvider = new PortablePdbReaderProvider();
        }
        using var module = ModuleDefinition.ReadModule(dllIn, read);

        var imported = new Dictionary<MethodInfo, MethodReference>();
        int sites = 0;
        // only the methods that may call a guarded member are decoded; the writer copies the others as they are
        foreach (int token in candidates)
        {
            if (module.LookupToken(token) is not MethodDefinition { HasBody: true } method) continue;
            var il = method.Body.Instructions;
            for (int i = 0; i < il.Count; i++)
            {
                var ins = il[i];
                if (ins.Operand is not MethodReference target || !bySignature.TryGetValue(SignatureOf(target), out var shim)) continue;
                if (ins.OpCode == OpCodes.Ldftn || ins.OpCode == OpCodes.Ldvirtftn)
                {
                    NorvexVR.Engine.Debug.LogWarning($"{method.FullName}: a delegate to {target.FullName} is not intercepted.");
                    continue;
                }
                if (ins.OpCode != OpCodes.Call && ins.OpCode != OpCodes.Callvirt) continue;
                if (i > 0 && il[i - 1].OpCode == OpCodes.Constrained)
                {
                    NorvexVR.Engine.Debug.LogWarning($"{method.FullName}: a call of {target.FullName} on a generic receiver is not intercepted.");
                    continue;
                }
                if (!imported.TryGetValue(shim, out var shimRef)) imported[shim] = shimRef = module.ImportReference(shim);
                MethodReference replacement = shimRef;
                if (target is GenericInstanceMethod generic)
                {
                    var instance = new GenericInstanceMethod(shimRef);
                    foreach (var arg in generic.GenericArguments) instance.GenericArguments.Add(arg);
                    replacement = instance;
                }
                // same size as the call it replaces: offsets and sequence points stay valid
                ins.OpCode = OpCodes.Call;
                ins.Operand = replacement;
                sites++;
            }
        }

        using var dllOut = new MemoryStream();
        using var pdbOut = pdbIn is null ? null : new MemoryStream();
        var write = new WriterParameters();
        if (pdbOut is not null)
        {
            write.WriteSymbols = true;
            write.SymbolStream = pdbOut;
            write.SymbolWriterProvider = new PortablePdbWriterProvider();
        }
        module.Write(dllOut, write);
        return (dllOut.ToArray(), pdbOut?.ToArray(), sites);
    }

    // declaring type, name, generic arity and parameter types, without resolving any assembly
    static string SignatureOf(MethodReference m)
    {
        var element = m is GenericInstanceMethod g ? g.ElementMethod : m;
        var parts = element.Parameters.Select(p => TypeName(p.ParameterType));
        return $"{element.DeclaringType.FullName}::{element.Name}`{element.GenericParameters.Count}({string.Join(",", parts)})";
    }

    static string TypeName(TypeReference t) => t switch
    {
        GenericParameter gp => (gp.Type == GenericParameterType.Method ? "!!" : "!") + gp.Position,
        ByReferenceType r => TypeName(r.ElementType) + "&",
        ArrayType a => TypeName(a.ElementType) + "[]",
        _ => t.FullName,
    };

    static string SignatureOf(MethodBase m)
    {
        var parts = m.GetParameters().Select(p => TypeName(p.ParameterType));
        int arity = m.IsGenericMethod ? m.GetGenericArguments().Length : 0;
        return $"{m.DeclaringType!.FullName!.Replace('+', '/')}::{m.Name}`{arity}({string.Join(",", parts)})";
    }

    static string TypeName(Type t)
    {
        if (t.IsGenericMethodParameter) return "!!" + t.GenericParameterPosition;
        if (t.IsGenericTypeParameter) return "!" + t.GenericParameterPosition;
        if (t.IsByRef) return TypeName(t.GetElementType()!) + "&";
        if (t.IsArray) return TypeName(t.GetElementType()!) + "[]";
        return t.FullName!.Replace('+', '/');
    }
}
