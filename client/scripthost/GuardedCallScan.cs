/*
 * Reads a library image with the metadata reader, without loading it as an assembly, and answers
 * two separate questions about its methods. One scan matches member references by name and then
 * searches raw IL bytes for their tokens. The other walks the IL instruction by instruction, using
 * an operand table built once from the runtime's opcode list. Both open their own reader over the
 * same bytes, pass over methods without a body, and return method definition tokens in ascending
 * order.
 */
using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace NorvexVR.Client.ScriptHost;

/// <summary>A quick look at a library's metadata, so that only methods that may call a guarded member are rewritten.</summary>
internal static class GuardedCallScan
{
    // method definitions (tokens) whose IL holds the token of a member reference, or of its generic
    // instance, named like a guarded member: a superset of the methods calling one, found without decoding IL
    public static SortedSet<int> MethodsReferencing(byte[] dll, IEnumerable<MemberInfo> guarded)
    {
        // Signatures are left out of the key, so one guarded overload selects callers of its other
        // overloads too.
        var names = guarded.Select(m => (m.DeclaringType!.Namespace ?? "", m.DeclaringType.Name, m.Name)).ToHashSet();
        var found = new SortedSet<int>();
        using var pe = new PEReader(new MemoryStream(dll, writable: false));
        var md = pe.GetMetadataReader();
        var tokens = new List<int>();
        foreach (var handle in md.MemberReferences)
        {
            var member = md.GetMemberReference(handle);
            if (member.Parent.Kind != HandleKind.TypeReference) continue;
            var type = md.GetTypeReference((TypeReferenceHandle)member.Parent);
            if (names.Contains((md.GetString(type.Namespace), md.GetString(type.Name), md.GetString(member.Name))))
                tokens.Add(MetadataTokens.GetToken(handle));
        }
        // With no matching reference in the library, the method bodies need not be read at all.
        if (tokens.Count == 0) return found;
        // A call to a generic method carries a MethodSpec token instead of the member's own, so
        // those specs are added to the search. Metadata rows count from 1, hence the inclusive
        // upper bound.
        for (int row = 1; row <= md.GetTableRowCount(TableIndex.MethodSpec); row++)
        {
            var handle = MetadataTokens.MethodSpecificationHandle(row);
            if (tokens.Contains(MetadataTokens.GetToken(md.GetMethodSpecification(handle).Method))) tokens.Add(MetadataTokens.GetToken(handle));
        }
        foreach (var handle in md.MethodDefinitions)
        {
            var method = md.GetMethodDefinition(handle);
            // Abstract and extern methods have address 0 and no IL body to fetch.
            if (method.RelativeVirtualAddress == 0) continue;
            var il = pe.GetMethodBody(method.RelativeVirtualAddress).GetILContent().AsSpan();
            // IL stores tokens in little-endian order, so member reference 0x0A000005 is sought as
            // the bytes 05 00 00 0A. The same bytes may also occur by chance across other
            // operands, which only adds a method to the result.
            foreach (int token in tokens)
                if (il.IndexOf(BitConverter.GetBytes(token)) >= 0)
                {
                    found.Add(MetadataTokens.GetToken(handle));
                    break;
                }
        }
        return found;
    }

    /// <summary>
    /// Keyed by the opcode value as an unsigned number, so two-byte opcodes read as 0xFE00 plus
    /// their second byte: ceq is 0xFE01.
    /// </summary>
    static readonly Dictionary<ushort, System.Reflection.Emit.OperandType> operands = typeof(System.Reflection.Emit.OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (System.Reflection.Emit.OpCode)f.GetValue(null)!)
        .ToDictionary(op => (ushort)op.Value, op => op.OperandType);

    // method definitions (tokens) that call, or make an object of, something outside the library, or call
    // one of the library's delegates: a superset of the methods whose calls can start work elsewhere
    public static SortedSet<int> MethodsCallingOut(byte[] dll)
    {
        var found = new SortedSet<int>();
        using var pe = new PEReader(new MemoryStream(dll, writable: false));
        var md = pe.GetMetadataReader();
        // A delegate's Invoke is defined in the library, but what it runs is unknown, so calls on
        // these types count as calls out.
        var delegates = new HashSet<TypeDefinitionHandle>();
        foreach (var handle in md.TypeDefinitions)
        {
            var type = md.GetTypeDefinition(handle);
            if (type.BaseType.Kind != HandleKind.TypeReference) continue;
            var baseType = md.GetTypeReference((TypeReferenceHandle)type.BaseType);
            if (md.StringComparer.Equals(baseType.Namespace, "System")
                && (md.StringComparer.Equals(baseType.Name, "MulticastDelegate") || md.StringComparer.Equals(baseType.Name, "Delegate")))
                delegates.Add(handle);
        }
        foreach (var handle in md.MethodDefinitions)
        {
            var method = md.GetMethodDefinition(handle);
            if (method.RelativeVirtualAddress == 0) continue;
            var il = pe.GetMethodBody(method.RelativeVirtualAddress).GetILReader();
            if (CallsOut(ref il, md, delegates)) found.Add(MetadataTokens.GetToken(handle));
        }
        return found;
    }

    /// <summary>
    /// The position must stay on instruction boundaries: a wrong operand length would make later
    /// operand bytes read as opcodes.
    /// </summary>
    static bool CallsOut(ref BlobReader il, MetadataReader md, HashSet<TypeDefinitionHandle> delegates)
    {
        while (il.RemainingBytes > 0)
        {
            ushort code = il.ReadByte();
            if (code == 0xFE) code = (ushort)(0xFE00 | il.ReadByte());
            // The length of an unknown opcode's operand is unknown too, so the walk cannot go on
            // and the method is counted as calling out.
            if (!operands.TryGetValue(code, out var operand)) return true;
            switch (operand)
            {
                case System.Reflection.Emit.OperandType.InlineNone:
                    break;
                case System.Reflection.Emit.OperandType.ShortInlineBrTarget or System.Reflection.Emit.OperandType.ShortInlineI or System.Reflection.Emit.OperandType.ShortInlineVar:
                    il.Offset += 1;
                    break;
                case System.Reflection.Emit.OperandType.InlineVar:
                    il.Offset += 2;
                    break;
                case System.Reflection.Emit.OperandType.InlineI8 or System.Reflection.Emit.OperandType.InlineR:
                    il.Offset += 8;
                    break;
                case System.Reflection.Emit.OperandType.InlineSwitch:
                    // A switch holds its target count and then four bytes per target: three
                    // targets take 4 + 12 bytes.
                    int count = il.ReadInt32();
                    il.Offset += 4 * count;
                    break;
                case System.Reflection.Emit.OperandType.InlineMethod when code is 0x28 or 0x6F or 0x73 or 0x27:
                    int token = il.ReadInt32();
                    var target = MetadataTokens.EntityHandle(token);
                    // Only a plain method definition token stays inside the library. Member
                    // references and generic instances count as out, even an instance of the
                    // library's own generic method, and so does jmp (0x27) whatever its target.
                    if (code == 0x27 || target.Kind != HandleKind.MethodDefinition) return true;
                    if (delegates.Contains(md.GetMethodDefinition((MethodDefinitionHandle)target).GetDeclaringType())) return true;
                    break;
                case System.Reflection.Emit.OperandType.InlineSig when code == 0x29:
                    return true;
                default:
                    // The remaining operand kinds are four bytes long. This includes ldftn and
                    // ldvirtftn, which load a method's address without calling it.
                    il.Offset += 4;
                    break;
            }
        }
        return false;
    }
}
