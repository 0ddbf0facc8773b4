/*
 * Compares what the sources declare with what the compiled assembly references. DeclaringFolders
 * maps type names to client folders by regex, and Collect walks a type with Mono.Cecil to gather
 * the types it names. Add and AddMember break composite references into plain ones, and Outermost
 * lifts nested types to the top-level name that the map knows. A core type naming another folder's
 * type fails the test unless KnownExceptions lists it. The second test guards the walk itself,
 * since a walk that found nothing would pass.
 */
using System.Text.RegularExpressions;
using Mono.Cecil;
using Mono.Cecil.Cil;

namespace NorvexVR.Tests.Core;

/// <summary>
/// The client's core folder is its floor: no type declared under client/core names a type declared in another
/// client folder. The folders come from the sources' top-level declarations, the references from the compiled
/// assembly (signatures, fields, attributes and method bodies).
/// </summary>
public sealed partial class CoreFloorTests
{
    const string Core = "core";

    /// <summary>Calls up still waiting to leave core, as "CoreType -> OtherType (folder)"; each with the change that removes it.</summary>
    static readonly HashSet<string> KnownExceptions = [];

    [Fact]
    public void Core_names_no_type_of_another_client_folder()
    {
        var folders = DeclaringFolders(Path.Combine(RepoRoot(), "client"));
        string dll = typeof(GameManager).Assembly.Location;
        using var module = ModuleDefinition.ReadModule(dll);
        // Holds texts, so a type named many times is reported once, and ordinal sorting keeps the
        // message order stable.
        var found = new SortedSet<string>(StringComparer.Ordinal);
        // Types lists only top-level types; Collect descends into the nested ones.
        foreach (TypeDefinition type in module.Types)
        {
            // A partial type counts as core as soon as one of its declarations lies there.
            if (!folders.TryGetValue(type.FullName, out var own) || !own.Contains(Core)) continue;
            var named = new HashSet<TypeReference>();
            Collect(type, named);
            foreach (TypeReference r in named)
            {
                string full = Outermost(r).FullName;
                // Framework types are absent from the map and pass, as does a type that is also
                // declared in core.
                if (folders.TryGetValue(full, out var theirs) && !theirs.Contains(Core))
                    found.Add($"{type.FullName} -> {full} ({string.Join(",", theirs)})");
            }
        }
        var unexpected = found.Where(f => !KnownExceptions.Contains(f)).ToList();
        Assert.True(unexpected.Count == 0, "core names types of other folders:\n" + string.Join("\n", unexpected));
        // An exception that no longer applies fails as well, so the list cannot keep outdated
        // entries.
        var stale = KnownExceptions.Where(e => !found.Contains(e)).ToList();
        Assert.True(stale.Count == 0, "known exceptions no longer found:\n" + string.Join("\n", stale));
    }

    [Fact]
    public void The_check_sees_a_reference_from_a_method_body()
    {
        var named = new HashSet<TypeReference>();
        using var module = ModuleDefinition.ReadModule(typeof(CoreFloorTests).Assembly.Location);
        // Reflection writes a nested type's name with a plus sign, Cecil with a slash.
        Collect(module.GetType(typeof(Probe).FullName!.Replace('+', '/')), named);
        Assert.Contains(named, r => Outermost(r).FullName == typeof(GameManager).FullName);
    }

    /// <summary>
    /// The signature mentions only object, so GameManager can be found here only by reading the
    /// method's instructions.
    /// </summary>
    static class Probe
    {
        public static object? Reach() => GameManager.Instance;
    }

    /// <summary>
    /// Climbs from the test's output folder to the one holding the solution file. Above the drive
    /// root the parent is null, and the assertion fails.
    /// </summary>
    static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "NorvexVR.sln"))) dir = dir.Parent;
        Assert.NotNull(dir);
        return dir.FullName;
    }

    /// <summary>
    /// Matches file-scoped namespaces only; without a match the type name is recorded with no
    /// prefix.
    /// </summary>
    [GeneratedRegex(@"^namespace\s+([\w.]+)\s*;", RegexOptions.Multiline)]
    private static partial Regex NamespaceLine();

    /// <summary>
    /// Declarations must begin in the first column, which leaves out indented nested types. Group 1
    /// is the name and group 2 the type parameter list: Foo&lt;T, U&gt; gives Foo and &lt;T, U&gt;.
    /// </summary>
    [GeneratedRegex(@"^(?:(?:public|internal|static|sealed|abstract|partial|unsafe|readonly|file|ref)\s+)*(?:class|struct|interface|enum|record(?:\s+struct|\s+class)?|delegate\s+[\w<>\[\]?,. ]+?)\s+(\w+)\s*(<[^>]*>)?", RegexOptions.Multiline)]
    private static partial Regex TopLevelDeclaration();

    /// <summary>Full type name (with its generic arity) to the client folders whose sources declare it.</summary>
    static Dictionary<string, HashSet<string>> DeclaringFolders(string clientRoot)
    {
        var map = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        foreach (string file in Directory.EnumerateFiles(clientRoot, "*.cs", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(clientRoot, file);
            string folder = relative.Split(Path.DirectorySeparatorChar)[0];
            // Skips build folders and also sources lying directly in the root, which belong to no
            // folder.
            if (folder is "obj" or "bin" || !relative.Contains(Path.DirectorySeparatorChar)) continue;
            string text = File.ReadAllText(file);
            string ns = NamespaceLine().Match(text) is { Success: true } m ? m.Groups[1].Value + "." : "";
            foreach (Match d in TopLevelDeclaration().Matches(text))
            {
                // Builds the metadata suffix from the commas: <T, U> has one comma, so the arity
                // is 2 and Foo becomes Foo`2.
                string arity = d.Groups[2].Success ? "`" + (d.Groups[2].Value.Count(c => c == ',') + 1) : "";
                string full = ns + d.Groups[1].Value + arity;
                // A partial type can be declared in several folders, so each name maps to a set.
                if (!map.TryGetValue(full, out var set)) map[full] = set = [];
                set.Add(folder);
            }
        }
        return map;
    }

    static TypeReference Outermost(TypeReference t)
    {
        while (t.DeclaringType is not null) t = t.DeclaringType;
        return t;
    }

    static void Add(TypeReference? t, HashSet<TypeReference> into)
    {
        switch (t)
        {
            case null: return;
            // Must precede TypeSpecification, its base class, or the type arguments would be lost.
            // A List<Foo[]> yields List`1 and Foo.
            case GenericInstanceType g:
                Add(g.ElementType, into);
                foreach (var a in g.GenericArguments) Add(a, into);
                return;
            // Arrays, by-reference types and pointers lose one layer per call until a plain type
            // is left.
            case TypeSpecification s:
                Add(s.ElementType, into);
                return;
            // A type parameter names no type itself; its constraints are gathered in Collect.
            case GenericParameter: return;
            default: into.Add(t); return;
        }
    }

    static void AddMember(MemberReference m, HashSet<TypeReference> into)
    {
        // A static call depends on the declaring type even if its signature does not mention it.
        Add(m.DeclaringType, into);
        switch (m)
        {
            // Tested before MethodReference, which it derives from, so that the type arguments are
            // seen; the element method then supplies the signature.
            case GenericInstanceMethod gm:
                foreach (var a in gm.GenericArguments) Add(a, into);
                AddMember(gm.ElementMethod, into);
                break;
            case MethodReference mr:
                Add(mr.ReturnType, into);
                foreach (var p in mr.Parameters) Add(p.ParameterType, into);
                break;
            case FieldReference fr: Add(fr.FieldType, into); break;
        }
    }

    static void Attributes(ICustomAttributeProvider p, HashSet<TypeReference> into)
    {
        foreach (var a in p.CustomAttributes)
        {
            Add(a.AttributeType, into);
            // A typeof(X) passed to an attribute's constructor appears as a type reference value.
            foreach (var arg in a.ConstructorArguments)
                if (arg.Value is TypeReference tr) Add(tr, into);
        }
    }

    static void Collect(TypeDefinition type, HashSet<TypeReference> into)
    {
        Add(type.BaseType, into);
        Attributes(type, into);
        foreach (var i in type.Interfaces) Add(i.InterfaceType, into);
        foreach (var g in type.GenericParameters)
            foreach (var c in g.Constraints) Add(c.ConstraintType, into);
        foreach (var f in type.Fields)
        {
            Add(f.FieldType, into);
            Attributes(f, into);
        }
        foreach (var p in type.Properties) Add(p.PropertyType, into);
        foreach (var e in type.Events) Add(e.EventType, into);
        foreach (var m in type.Methods)
        {
            Attributes(m, into);
            Add(m.ReturnType, into);
            foreach (var p in m.Parameters) Add(p.ParameterType, into);
            foreach (var g in m.GenericParameters)
                foreach (var c in g.Constraints) Add(c.ConstraintType, into);
            // Abstract and interface methods have no instructions to read.
            if (!m.HasBody) continue;
            foreach (var v in m.Body.Variables) Add(v.VariableType, into);
            // The catch type is null for a finally block, which Add ignores.
            foreach (var h in m.Body.ExceptionHandlers) Add(h.CatchType, into);
            foreach (Instruction ins in m.Body.Instructions)
            {
                // TypeReference is itself a MemberReference, so it has to be tested first.
                if (ins.Operand is TypeReference tr) Add(tr, into);
                else if (ins.Operand is MemberReference mr) AddMember(mr, into);
            }
        }
        // References made by nested types count against the type that contains them.
        foreach (var n in type.NestedTypes) Collect(n, into);
    }
}
