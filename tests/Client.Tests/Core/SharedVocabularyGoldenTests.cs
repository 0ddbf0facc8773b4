/*
 * Compares the client's types, by reflection, with two text fixtures. The loaders parse the
 * fixtures, theory data turns each type name into a test case, and each case loads the fixture
 * again, so cases share no parsed state. For records, both sides are rendered by the same line
 * format and compared as ordered lists, so a changed name, type, order or default shows as a
 * differing line. Fixture types that cannot be resolved yet are tolerated only when the fixture
 * lists them as awaited.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using Newtonsoft.Json.Linq;
using NorvexVR.Engine;

namespace NorvexVR.Tests.Core;

/// <summary>
/// The script-visible names of the shared vocabulary against hand-written fixtures: enumeration values,
/// record and component members with their kinds, types, order and defaults.
/// </summary>
public class SharedVocabularyGoldenTests : CoreStateTest
{
    static readonly Assembly ClientAssembly = typeof(mStaticThings).Assembly;
    static readonly Assembly EngineAssembly = typeof(Vector3).Assembly;
    /// <summary>
    /// The fixtures are read from the test output folder, so they must be copied there by the
    /// build.
    /// </summary>
    static readonly string FixtureDir = Path.Combine(AppContext.BaseDirectory, "Core", "Fixtures");

    /// <summary>
    /// Needs names a type that has to resolve before the record is checked at all. Base is null
    /// when the header gives none, which for a record means plain object.
    /// </summary>
    sealed record FixtureType(string Kind, string Name, string? Base, string? Needs, List<FixtureMember> Members);
    /// <summary>
    /// Type is the fixture's spelling and holds no blanks, because lines are split at them. Default
    /// is the rest of the line, with runs of blanks reduced to one.
    /// </summary>
    sealed record FixtureMember(bool Static, bool Private, bool Property, string Name, string Type, string Default);

    /// <summary>
    /// An unindented line opens a type, as in "kind Name : Base needs Other", and indented lines
    /// below it are its members. For example "  static private count int 0" gives a static, private
    /// member count of type int with default "0". A member line ahead of any header fails.
    /// </summary>
    static (HashSet<string> Awaiting, List<FixtureType> Types) LoadRecords()
    {
        var awaiting = new HashSet<string>();
        var types = new List<FixtureType>();
        foreach (string raw in File.ReadAllLines(Path.Combine(FixtureDir, "records.txt")))
        {
            if (raw.Trim().Length == 0 || raw.StartsWith('#')) continue;
            string[] w = raw.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            // Tested before the indentation, so no member or type line may begin with this word.
            if (w[0] == "awaiting") { awaiting.UnionWith(w.Skip(1)); continue; }
            if (!raw.StartsWith(' '))
            {
                // The colon must stand as a word of its own. A missing part gives -1 and leaves
                // the field null.
                int colon = Array.IndexOf(w, ":"), needs = Array.IndexOf(w, "needs");
                types.Add(new FixtureType(w[0], w[1], colon > 0 ? w[colon + 1] : null, needs > 0 ? w[needs + 1] : null, new()));
                continue;
            }
            int i = 0;
            bool st = false, pr = false, prop = false;
            // Takes modifiers in any order and stops at the first other word, which is the
            // member's name.
            for (; ; i++)
            {
                if (w[i] == "static") st = true;
                else if (w[i] == "private") pr = true;
                else if (w[i] == "property") prop = true;
                else break;
            }
            types[^1].Members.Add(new FixtureMember(st, pr, prop, w[i], w[i + 1], string.Join(' ', w.Skip(i + 2))));
        }
        return (awaiting, types);
    }

    /// <summary>
    /// A header "enum Name int" opens an enumeration and each later line is a value followed by a
    /// name. Lines keep their order, since the test compares it.
    /// </summary>
    static Dictionary<string, (string Underlying, List<string> Values)> LoadEnums()
    {
        var enums = new Dictionary<string, (string Underlying, List<string> Values)>();
        string? current = null;
        foreach (string raw in File.ReadAllLines(Path.Combine(FixtureDir, "enums.txt")))
        {
            if (raw.Trim().Length == 0 || raw.StartsWith('#')) continue;
            string[] w = raw.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (w[0] == "enum") { current = w[1]; enums[current] = (w[2], new()); }
            else enums[current!].Values.Add($"{w[0]} {w[1]}");
        }
        return enums;
    }

    /// <summary>A fixture type name as a runtime type; null when no loaded assembly has it yet.</summary>
    static Type? Resolve(string name)
    {
        // Strips one pair of brackets and resolves the rest, so nested arrays work too. An
        // unresolved element type stays null.
        if (name.EndsWith("[]")) return Resolve(name[..^2])?.MakeArrayType();
        int lt = name.IndexOf('<');
        if (lt > 0)
        {
            // Cuts the outer angle brackets, so "Dictionary<string,List<int>>" resolves "string"
            // and "List<int>" separately.
            Type[] args = SplitTopLevel(name[(lt + 1)..^1]).Select(Resolve).ToArray()!;
            // One unknown argument makes the whole type unresolved, while an unknown generic name
            // below throws as a fixture error.
            if (args.Any(a => a is null)) return null;
            Type open = name[..lt] switch
            {
                "List" => typeof(List<>),
                "Dictionary" => typeof(Dictionary<,>),
                var g => throw new InvalidOperationException("unknown generic " + g),
            };
            return open.MakeGenericType(args);
        }
        // Client types win over engine types of the same name. The last attempt finds an engine
        // type by its short name in any namespace, for names without a dot.
        return name switch
        {
            "string" => typeof(string),
            "int" => typeof(int),
            "float" => typeof(float),
            "double" => typeof(double),
            "bool" => typeof(bool),
            "byte" => typeof(byte),
            "JToken" => typeof(JToken),
            _ => ClientAssembly.GetType(name) ?? EngineAssembly.GetType(name)
                 ?? EngineAssembly.GetExportedTypes().FirstOrDefault(t => t.Name == name && !name.Contains('.')),
        };
    }

    /// <summary>
    /// Splits at commas outside angle brackets only: "string,Dictionary&lt;int,string&gt;" gives
    /// two parts, not three. Text without a comma comes back whole.
    /// </summary>
    static IEnumerable<string> SplitTopLevel(string s)
    {
        int depth = 0, start = 0;
        for (int i = 0; i < s.Length; i++)
        {
            if (s[i] == '<') depth++;
            else if (s[i] == '>') depth--;
            else if (s[i] == ',' && depth == 0) { yield return s[start..i]; start = i + 1; }
        }
        yield return s[start..];
    }

    /// <summary>
    /// Breaks a type into its plain names for the awaited check: "Dictionary&lt;int,Foo[]&gt;"
    /// gives "int" and "Foo".
    /// </summary>
    static IEnumerable<string> TypeNamesIn(string fixtureType) =>
        fixtureType.Split(['<', '>', ',', '[', ']'], StringSplitOptions.RemoveEmptyEntries).Where(n => n is not ("List" or "Dictionary"));

    /// <summary>
    /// Renders a value the way the fixture writes defaults. Numbers use the invariant culture, so
    /// the result does not depend on the machine's settings. Collections show only whether they are
    /// empty or their count, and other objects show as "new".
    /// </summary>
    static string Format(object? v) => v switch
    {
        null => "null",
        string s => "\"" + s + "\"",
        bool b => b ? "true" : "false",
        float f => f.ToString("R", CultureInfo.InvariantCulture),
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        int or byte => Convert.ToString(v, CultureInfo.InvariantCulture)!,
        Enum e => e.ToString(),
        Vector2 p => $"({F(p.x)}, {F(p.y)})",
        Vector3 p => $"({F(p.x)}, {F(p.y)}, {F(p.z)})",
        Quaternion q => $"({F(q.x)}, {F(q.y)}, {F(q.z)}, {F(q.w)})",
        ICollection c => c.Count == 0 ? "empty" : $"{c.Count} items",
        _ => "new",
    };

    static string F(float f) => f.ToString("R", CultureInfo.InvariantCulture);

    static string Line(bool st, bool pr, bool prop, string name, string type, string def) =>
        $"{(st ? "static " : "")}{(pr ? "private " : "")}{(prop ? "property " : "")}{name} {type} {def}";

    public static TheoryData<string> RecordNames() => new(LoadRecords().Types.Select(t => t.Name));

    [Theory]
    [MemberData(nameof(RecordNames))]
    public void Record_members_match_the_fixture(string typeName)
    {
        var (awaiting, types) = LoadRecords();
        FixtureType fx = types.Single(t => t.Name == typeName);
        Type? type = ClientAssembly.GetType(fx.Name);
        // The case passes without further checks while the needed type is unresolved, but only if
        // the fixture lists that type as awaited.
        if (fx.Needs is not null && Resolve(fx.Needs) is null)
        {
            Assert.True(awaiting.Contains(fx.Needs), $"{fx.Needs} is not listed as awaited");
            return;
        }
        Assert.NotNull(type);
        Assert.True(type!.IsPublic && type.IsClass, $"{fx.Name} is a public class");
        Assert.Null(type.Namespace);
        // A component may derive from Behaviour at any depth, whereas a record must have exactly
        // the base class the fixture states.
        if (fx.Kind == "component") Assert.True(typeof(Behaviour).IsAssignableFrom(type), $"{fx.Name} is a component");
        else Assert.Equal(fx.Base is null ? typeof(object) : Resolve(fx.Base), type.BaseType);

        var expectedMembers = new List<(FixtureMember M, Type T)>();
        foreach (FixtureMember m in fx.Members)
        {
            Type? t = Resolve(m.Type);
            // A member of an unresolved type is left out of the expected list, provided each
            // missing name is awaited. If the class already declares that member, the comparison
            // at the end fails.
            if (t is null)
            {
                string[] missing = TypeNamesIn(m.Type).Where(n => Resolve(n) is null).ToArray();
                Assert.All(missing, n => Assert.Contains(n, awaiting));
                continue;
            }
            expectedMembers.Add((m, t));
        }

        // A component is created by attaching it to a scene object; a record needs a parameterless
        // constructor.
        object instance = fx.Kind == "component"
            ? new SceneObject(fx.Name).AddComponent(type)
            : Activator.CreateInstance(type)!;

        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        // Names with an angle bracket are generated backing fields and are dropped, as are
        // indexers and static properties. Metadata tokens rise in declaration order within a kind,
        // and field tokens are lower than property tokens, so a fixture lists fields first and
        // then properties.
        var actualMembers = type.GetFields(all).Where(f => !f.Name.Contains('<')).Cast<MemberInfo>()
            .Concat(type.GetProperties(all).Where(p => p.GetIndexParameters().Length == 0 && p.GetMethod is { IsStatic: false }))
            .OrderBy(m => m.MetadataToken)
            .ToList();

        // Prints the resolved type, not the fixture's spelling, so both sides name types alike.
        var expected = expectedMembers.Select(e => Line(e.M.Static, e.M.Private, e.M.Property, e.M.Name, e.T.ToString(), e.M.Default)).ToList();
        var actual = new List<string>();
        // Static fields are read without an instance. A property counts as private when its getter
        // is not public, a field only when it is truly private.
        foreach (MemberInfo mi in actualMembers)
        {
            (bool st, bool pr, bool prop, Type t, object? value) = mi switch
            {
                FieldInfo f => (f.IsStatic, f.IsPrivate, false, f.FieldType, f.GetValue(f.IsStatic ? null : instance)),
                PropertyInfo p => (false, !p.GetMethod!.IsPublic, true, p.PropertyType, p.GetValue(instance)),
                _ => throw new InvalidOperationException(),
            };
            // The fixture words "nonempty", "self" and "new" stand for values that are not spelled
            // out. Each is echoed when the value fits it, so a Vector3 marked "new" is not
            // compared by its numbers. A member unknown to the fixture gets an empty text here.
            string fixtureDefault = expectedMembers.FirstOrDefault(e => e.M.Name == mi.Name).M?.Default ?? "";
            string def = fixtureDefault switch
            {
                "nonempty" when value is string { Length: > 0 } => "nonempty",
                "self" when ReferenceEquals(value, instance) => "self",
                "new" when value is not null && value.GetType() == t && value is not ICollection => "new",
                _ => Format(value),
            };
            actual.Add(Line(st, pr, prop, mi.Name, t.ToString(), def));
        }
        Assert.Equal(expected, actual);
    }

    public static TheoryData<string> EnumNames() => new(LoadEnums().Keys);

    [Theory]
    [MemberData(nameof(EnumNames))]
    public void Enum_values_match_the_fixture(string enumName)
    {
        var (underlying, values) = LoadEnums()[enumName];
        Type? type = ClientAssembly.GetType(enumName);
        Assert.NotNull(type);
        Assert.True(type!.IsEnum && type.IsPublic);
        Assert.Null(type.Namespace);
        Assert.Equal(Resolve(underlying), Enum.GetUnderlyingType(type));
        // An enumeration's constants are its public static fields. Sorting by token keeps
        // declaration order, which Enum.GetNames would replace with order by value.
        var actual = type.GetFields(BindingFlags.Public | BindingFlags.Static)
            .OrderBy(f => f.MetadataToken)
            .Select(f => $"{Convert.ToInt64(f.GetRawConstantValue(), CultureInfo.InvariantCulture)} {f.Name}")
            .ToList();
        Assert.Equal(values, actual);
    }

    /// <summary>
    /// GetValues returns one entry per name, even where two names share a value, so these are
    /// counts of names.
    /// </summary>
    [Theory]
    [InlineData("VrDispMessageType", 143)]
    [InlineData("WsMessageType", 48)]
    [InlineData("VrDispSocketioEvent", 3)]
    [InlineData("CommonVREventType", 42)]
    [InlineData("LanguageType", 18)]
    [InlineData("CloudRenderPlatform", 8)]
    public void Message_tables_have_their_full_size(string enumName, int count) =>
        Assert.Equal(count, Enum.GetValues(ClientAssembly.GetType(enumName)!).Length);

    /// <summary>
    /// The unusual spellings are deliberate expectations: messages are matched by name, so
    /// correcting one would break whoever uses the old name.
    /// </summary>
    [Theory]
    [InlineData(typeof(LanguageType), 9, "LangF")]
    [InlineData(typeof(LanguageType), 10, "langG")]
    [InlineData(typeof(WsMessageType), 19, "RecieveNewAvartar")]
    [InlineData(typeof(VrDispMessageType), 121, "HideAvatarsExeptAdmin")]
    [InlineData(typeof(VrDispMessageType), 88, "CharactorEditing")]
    public void Message_names_keep_their_spelling(Type enumType, int value, string name) =>
        Assert.Equal(name, Enum.GetName(enumType, Enum.ToObject(enumType, value)));

    [Fact]
    public void Byte_scrambler_lives_in_its_own_namespace() =>
        Assert.Equal("Utility", typeof(Utility.FileUtility).Namespace);

    [Fact]
    public void Test_server_starts_on_the_main_server_default()
    {
        mStaticThings s = NewStaticThings();
        // Compares the two fields of a fresh state with each other, so the default address can
        // change as long as both change together.
        Assert.Equal(s.now_ServerURL, s.now_ServerTestURL);
    }
}
