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
    public static SortedSet<int> MethodsReferencing(byte[] dll, IEnumerable<MethodBase> guarded)
    {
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
        if (tokens.Count == 0) return found;
        for (int row = 1; row <= md.GetTableRowCount(TableIndex.MethodSpec); row++)
        {
            var handle = MetadataTokens.MethodSpecificationHandle(row);
            if (tokens.Contains(MetadataTokens.GetToken(md.GetMethodSpecification(handle).Method))) tokens.Add(MetadataTokens.GetToken(handle));
        }
        foreach (var handle in md.MethodDefinitions)
        {
            var method = md.GetMethodDefinition(handle);
            if (method.RelativeVirtualAddress == 0) continue;
            var il = pe.GetMethodBody(method.RelativeVirtualAddress).GetILContent().AsSpan();
            foreach (int token in tokens)
                if (il.IndexOf(BitConverter.GetBytes(token)) >= 0)
                {
                    found.Add(MetadataTokens.GetToken(handle));
                    break;
                }
        }
        return found;
    }
}
