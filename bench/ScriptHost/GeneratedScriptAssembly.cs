/*
 * Emits a .NET library in memory with Mono.Cecil, so that load benchmarks can have input of a
 * chosen size. Build makes the entry class, then classes of up to 50 static methods, and writes
 * the entry's body last because it calls the first of those methods. Size is steered by method
 * count alone, so the result only approximates the request.
 */
using Mono.Cecil;
using Mono.Cecil.Cil;

namespace NorvexVR.Bench.ScriptHost;

/// <summary>Builds a system-scripts assembly of about the requested size: the entry class plus filler classes of arithmetic methods.</summary>
public static class GeneratedScriptAssembly
{
    /// <param name="destroyInEveryMethod">Each filler method also calls the engine's destroy, a guarded member.</param>
    public static byte[] Build(int targetBytes, bool destroyInEveryMethod = false)
    {
        var name = new AssemblyNameDefinition("HotFix_Project", new Version(1, 0, 0, 0));
        using var asm = AssemblyDefinition.CreateAssembly(name, "HotFix_Project", ModuleKind.Dll);
        var module = asm.MainModule;
        var obj = module.ImportReference(typeof(object));
        var voidType = module.ImportReference(typeof(void));
        var intType = module.ImportReference(typeof(int));
        // Looked up by name alone, which throws if the engine type has more than one public
        // overload of this name.
        var destroy = module.ImportReference(typeof(NorvexVR.Engine.EngineObject).GetMethod("Destroy")!);

        var main = new TypeDefinition("HotFix_Project", "DllMain", TypeAttributes.Public | TypeAttributes.Abstract | TypeAttributes.Sealed, obj);
        module.Types.Add(main);
        var entry = new MethodDefinition("Main", MethodAttributes.Public | MethodAttributes.Static, voidType);
        main.Methods.Add(entry);

        // each filler method is about 200 bytes of IL and a few of metadata
        int methods = targetBytes / 215;
        MethodDefinition? first = null;
        // For 1 MB, 1048576 / 215 gives 4877 methods in 98 classes, the last holding 27.
        for (int c = 0; c * 50 < methods; c++)
        {
            var filler = new TypeDefinition("HotFix_Project.Filler", "Part" + c, TypeAttributes.Public | TypeAttributes.Abstract | TypeAttributes.Sealed, obj);
            module.Types.Add(filler);
            for (int m = 0; m < 50 && c * 50 + m < methods; m++)
            {
                var method = new MethodDefinition("Step" + m, MethodAttributes.Public | MethodAttributes.Static, intType);
                method.Parameters.Add(new ParameterDefinition("x", ParameterAttributes.None, intType));
                var il = method.Body.GetILProcessor();
                for (int k = 0; k < 22; k++)
                {
                    il.Emit(OpCodes.Ldarg_0);
                    // Ldc_I4 takes five bytes whatever the value, so each round is 9 bytes and 22
                    // rounds make 198.
                    il.Emit(OpCodes.Ldc_I4, c * 1000 + m * 31 + k);
                    il.Emit(k % 2 == 0 ? OpCodes.Add : OpCodes.Xor);
                    il.Emit(OpCodes.Starg_S, method.Parameters[0]);
                }
                // Adds 11 bytes of IL per method, which the 215 estimate leaves out.
                if (destroyInEveryMethod)
                {
                    il.Emit(OpCodes.Ldnull);
                    il.Emit(OpCodes.Ldc_R4, 0f);
                    il.Emit(OpCodes.Call, destroy);
                }
                il.Emit(OpCodes.Ldarg_0);
                il.Emit(OpCodes.Ret);
                filler.Methods.Add(method);
                first ??= method;
            }
        }

        // Needs at least one filler method, so targetBytes must be 215 or more. Pop drops the
        // returned int, as a void method must return with an empty stack.
        var body = entry.Body.GetILProcessor();
        body.Emit(OpCodes.Ldc_I4_1);
        body.Emit(OpCodes.Call, first!);
        body.Emit(OpCodes.Pop);
        body.Emit(OpCodes.Ret);

        using var output = new MemoryStream();
        asm.Write(output);
        return output.ToArray();
    }
}
