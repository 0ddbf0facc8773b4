using System.Reflection;
using System.Security.Cryptography;
using Mono.Cecil;
using Mono.Cecil.Cil;
using Mono.Cecil.Rocks;

namespace NorvexVR.Client.ScriptHost;

/// <summary>
/// Rewrites, before a guarded domain loads a library, every call of a redirected host member in the library's
/// code (nested and compiler-generated methods included) into a call of its replacement, and a delegate made
/// over such a member into one over the replacement. Every method that calls out of the library is wrapped so
/// that it runs under the script mark (<see cref="ScriptFlowMark"/>): entered at its start, left in a finally
/// block. The debug symbols are read and written again with the library, so stack traces keep their lines.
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
        sha.AppendData("marked\n"u8);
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
        var fieldReads = DllHostBindings.FieldReads;
        var byField = fieldReads.ToDictionary(f => FieldKey(f.Key.DeclaringType!.FullName!.Replace('+', '/'), f.Key.Name), f => f.Value, StringComparer.Ordinal);
        var candidates = GuardedCallScan.MethodsReferencing(dll, redirections.Keys.Concat<MemberInfo>(fieldReads.Keys));
        var callingOut = GuardedCallScan.MethodsCallingOut(dll);
        if (candidates.Count == 0 && callingOut.Count == 0) return (dll, pdb, 0);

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
        MethodReference Import(MethodInfo m) => imported.TryGetValue(m, out var r) ? r : imported[m] = module.ImportReference(m);
        int sites = 0;
        // only the methods that may call a guarded member or call out of the library are decoded; the writer
        // copies the others as they are
        foreach (int token in candidates.Union(callingOut))
        {
            if (module.LookupToken(token) is not MethodDefinition { HasBody: true } method) continue;
            if (candidates.Contains(token)) sites += Redirect(method, bySignature, byField, Import);
            if (callingOut.Contains(token) && CallsOut(method)) Mark(method, Import(enter), Import(leave));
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

    static readonly MethodInfo enter = typeof(ScriptFlowMark).GetMethod(nameof(ScriptFlowMark.Enter))!;
    static readonly MethodInfo leave = typeof(ScriptFlowMark).GetMethod(nameof(ScriptFlowMark.Leave))!;
    static readonly MethodInfo flowControlDispose = typeof(GuardedFlowCalls).GetMethod(nameof(GuardedFlowCalls.Dispose))!;

    // the guarded calls and delegates of one method replaced; returns how many
    static int Redirect(MethodDefinition method, Dictionary<string, MethodInfo> bySignature, Dictionary<string, MethodInfo> byField, Func<MethodInfo, MethodReference> import)
    {
        var il = method.Body.Instructions;
        int sites = 0;
        for (int i = 0; i < il.Count; i++)
        {
            var ins = il[i];
            if (ins.Operand is FieldReference field && byField.TryGetValue(FieldKey(field.DeclaringType.GetElementType().FullName, field.Name), out var read))
            {
                // a read of a guarded field becomes a call that leaves the same value kind on the stack
                if (ins.OpCode == OpCodes.Ldsfld || ins.OpCode == OpCodes.Ldfld)
                {
                    ins.OpCode = OpCodes.Call;
                    ins.Operand = import(read);
                    sites++;
                }
                else if (ins.OpCode == OpCodes.Ldsflda || ins.OpCode == OpCodes.Ldflda)
                {
                    NorvexVR.Engine.Debug.LogWarning($"{method.FullName}: the address of {field.FullName} is not intercepted.");
                }
                continue;
            }
            if (ins.Operand is not MethodReference target) continue;
            bool constrained = i > 0 && il[i - 1].OpCode == OpCodes.Constrained;
            // "using" on the flow control a suppression answered disposes it through the interface
            if (constrained && ins.OpCode == OpCodes.Callvirt && il[i - 1].Operand is TypeReference { FullName: "System.Threading.AsyncFlowControl" }
                && SignatureOf(target) == "System.IDisposable::Dispose`0()")
            {
                il[i - 1].OpCode = OpCodes.Nop;
                il[i - 1].Operand = null;
                ins.OpCode = OpCodes.Call;
                ins.Operand = import(flowControlDispose);
                sites++;
                continue;
            }
            if (!bySignature.TryGetValue(SignatureOf(target), out var shim)) continue;
            if (ins.OpCode == OpCodes.Ldvirtftn || (ins.OpCode == OpCodes.Ldftn && target.HasThis && shim.GetParameters()[0].ParameterType.IsByRef))
            {
                NorvexVR.Engine.Debug.LogWarning($"{method.FullName}: a delegate to {target.FullName} is not intercepted.");
                continue;
            }
            if (ins.OpCode != OpCodes.Call && ins.OpCode != OpCodes.Callvirt && ins.OpCode != OpCodes.Ldftn) continue;
            if (constrained)
            {
                NorvexVR.Engine.Debug.LogWarning($"{method.FullName}: a call of {target.FullName} on a generic receiver is not intercepted.");
                continue;
            }
            MethodReference replacement = import(shim);
            var typeArgs = target.DeclaringType is GenericInstanceType git ? git.GenericArguments : null;
            var methodArgs = target is GenericInstanceMethod generic ? generic.GenericArguments : null;
            if (typeArgs is not null || methodArgs is not null)
            {
                var instance = new GenericInstanceMethod(replacement);
                foreach (var arg in typeArgs ?? []) instance.GenericArguments.Add(arg);
                foreach (var arg in methodArgs ?? []) instance.GenericArguments.Add(arg);
                replacement = instance;
            }
            // a delegate over an instance member becomes one closed over the shim's first parameter
            if (ins.OpCode != OpCodes.Ldftn) ins.OpCode = OpCodes.Call;
            ins.Operand = replacement;
            sites++;
        }
        return sites;
    }

    // whether the method calls anything outside the library: only such calls can start work elsewhere
    static bool CallsOut(MethodDefinition method)
    {
        foreach (var ins in method.Body.Instructions)
        {
            switch (ins.OpCode.Code)
            {
                case Code.Jmp:
                    return false;
                case Code.Calli:
                    return true;
                case Code.Call or Code.Callvirt or Code.Newobj when !IsOwn((MethodReference)ins.Operand, method.Module):
                    return true;
            }
        }
        return false;
    }

    // a method of the library itself, other than a delegate's (a delegate may point anywhere)
    static bool IsOwn(MethodReference m, ModuleDefinition module)
    {
        var element = m is GenericInstanceMethod g ? g.ElementMethod : m;
        if (element.DeclaringType.GetElementType() is not TypeDefinition type || type.Module != module) return false;
        return type.BaseType?.FullName is not ("System.MulticastDelegate" or "System.Delegate");
    }

    // body => Enter; try { body, each return a leave } finally { Leave }; return
    static void Mark(MethodDefinition method, MethodReference enterRef, MethodReference leaveRef)
    {
        var body = method.Body;
        body.SimplifyMacros();
        var il = body.Instructions;
        var scope = new VariableDefinition(method.Module.TypeSystem.Object);
        body.Variables.Add(scope);
        VariableDefinition? result = null;
        if (method.ReturnType.MetadataType != MetadataType.Void)
        {
            result = new VariableDefinition(Unmodified(method.ReturnType));
            body.Variables.Add(result);
        }
        var end = result is null ? Instruction.Create(OpCodes.Ret) : Instruction.Create(OpCodes.Ldloc, result);
        var handler = Instruction.Create(OpCodes.Ldloc, scope);
        var first = il[0];
        for (int i = 0; i < il.Count; i++)
        {
            var ins = il[i];
            if (ins.OpCode == OpCodes.Tail)
            {
                ins.OpCode = OpCodes.Nop;
                ins.Operand = null;
            }
            else if (ins.OpCode == OpCodes.Ret)
            {
                // changed in place, so branches to the return still land on it
                if (result is null)
                {
                    ins.OpCode = OpCodes.Leave;
                    ins.Operand = end;
                }
                else
                {
                    ins.OpCode = OpCodes.Stloc;
                    ins.Operand = result;
                    il.Insert(++i, Instruction.Create(OpCodes.Leave, end));
                }
            }
        }
        il.Add(handler);
        il.Add(Instruction.Create(OpCodes.Call, leaveRef));
        il.Add(Instruction.Create(OpCodes.Endfinally));
        il.Add(end);
        if (result is not null) il.Add(Instruction.Create(OpCodes.Ret));
        il.Insert(0, Instruction.Create(OpCodes.Ldtoken, method.DeclaringType));
        il.Insert(1, Instruction.Create(OpCodes.Call, enterRef));
        il.Insert(2, Instruction.Create(OpCodes.Stloc, scope));
        // the outermost block comes last
        body.ExceptionHandlers.Add(new ExceptionHandler(ExceptionHandlerType.Finally)
        {
            TryStart = first,
            TryEnd = handler,
            HandlerStart = handler,
            HandlerEnd = end,
        });
        body.OptimizeMacros();
    }

    static TypeReference Unmodified(TypeReference t) => t switch
    {
        RequiredModifierType r => Unmodified(r.ElementType),
        OptionalModifierType o => Unmodified(o.ElementType),
        _ => t,
    };

    static string FieldKey(string type, string name) => type + "::" + name;

    // declaring type, name, generic arity and parameter types, without resolving any assembly
    static string SignatureOf(MethodReference m)
    {
        var element = m is GenericInstanceMethod g ? g.ElementMethod : m;
        var parts = element.Parameters.Select(p => TypeName(p.ParameterType));
        return $"{element.DeclaringType.GetElementType().FullName}::{element.Name}`{element.GenericParameters.Count}({string.Join(",", parts)})";
    }

    static string TypeName(TypeReference t) => t switch
    {
        GenericParameter gp => (gp.Type == GenericParameterType.Method ? "!!" : "!") + gp.Position,
        ByReferenceType r => TypeName(r.ElementType) + "&",
        ArrayType a => TypeName(a.ElementType) + "[]",
        PointerType p => TypeName(p.ElementType) + "*",
        GenericInstanceType g => $"{g.ElementType.FullName}<{string.Join(",", g.GenericArguments.Select(TypeName))}>",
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
        if (t.IsPointer) return TypeName(t.GetElementType()!) + "*";
        if (t.IsGenericType)
            return $"{t.GetGenericTypeDefinition().FullName!.Replace('+', '/')}<{string.Join(",", t.GetGenericArguments().Select(TypeName))}>";
        return t.FullName!.Replace('+', '/');
    }
}
