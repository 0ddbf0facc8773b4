/*
 * Checks the registry that holds delegate signatures and converters for script domains, and the
 * lists that fill it for the main, scene and instance domains. One test fills a registry by hand
 * and one calls Rebind directly. The others run the lists into fresh registries, compare their
 * order, or look the listed type names up through HostTypes.Find. The expected totals are fixed
 * numbers, so adding or removing a list entry means updating them here.
 */
using NorvexVR.Client.ScriptHost;
using NorvexVR.Engine;
using Xunit.Abstractions;

namespace NorvexVR.Tests.ScriptHost;

public sealed class DelegateRegistryTests(ITestOutputHelper output)
{
    /// <summary>
    /// Registrations counts calls, not distinct entries: 3 method, 1 function and 3 converter calls
    /// make 7. The method adapters collapse to two signatures, since (int, string) repeats while
    /// the reversed order is a different one, and a replaced converter keeps its first place in the
    /// list.
    /// </summary>
    [Fact]
    public void Repeats_are_accepted_and_a_later_converter_replaces_the_earlier()
    {
        var r = new DelegateRegistry();
        Func<Delegate, Delegate> first = d => d, second = d => d;
        r.AddMethodAdapter(DelegateSignature.Method("int", "string"));
        r.AddMethodAdapter(DelegateSignature.Method("int", "string"));
        r.AddMethodAdapter(DelegateSignature.Method("string", "int"));
        r.AddFunctionAdapter(DelegateSignature.Function("bool", "string"));
        r.SetConverter("MessageHandler", first);
        r.SetConverter("LogCallback", first);
        r.SetConverter("MessageHandler", second);

        Assert.Equal(7, r.Registrations);
        Assert.Equal(["(int, string)", "(string, int)"], r.MethodAdapters.Select(s => s.ToString()));
        Assert.Equal(["MessageHandler", "LogCallback"], r.ConverterTypes);
        Assert.Same(second, r.ConverterFor("MessageHandler"));
        Assert.True(r.HasFunctionAdapter(DelegateSignature.Function("bool", "string")));
        Assert.False(r.HasMethodAdapter(DelegateSignature.Method("string")));
    }

    [Fact]
    public void A_converted_delegate_passes_arguments_in_order_and_the_result_back()
    {
        var list = new List<object>();
        Action<string, string, LogType> script = (a, b, t) => list.Add((a, b, t));
        var callback = (LogCallback)DelegateRegistry.Rebind(script, typeof(LogCallback));
        callback("text", "stack", LogType.Warning);
        Assert.Equal(("text", "stack", LogType.Warning), list.Single());

        Func<object, object, int> compare = (x, y) => (int)x - (int)y;
        var comparison = (Comparison<object>)DelegateRegistry.Rebind(compare, typeof(Comparison<object>));
        // 1 - 5 gives -4; swapped arguments would give 4.
        Assert.Equal(-4, comparison(1, 5));

        Action thrower = () => throw new InvalidOperationException("script");
        var entry = (ThreadStart)DelegateRegistry.Rebind(thrower, typeof(ThreadStart));
        // Assert.Throws wants the exact exception type, so a rebound call must not wrap what the
        // script throws, as a reflection call would with TargetInvocationException.
        Assert.Equal("script", Assert.Throws<InvalidOperationException>(() => entry()).Message);
    }

    [Fact]
    public void The_main_domain_list_has_its_registration_counts()
    {
        var list = MainDomainDelegates.List;
        var r = new DelegateRegistry();
        list.RegisterInto(r);

        var converters = list.Entries.Where(e => e.Kind == DelegateList.EntryKind.Converter).ToList();
        Assert.Equal(195, converters.Count(e => !e.Repeat));
        Assert.Equal(195, r.ConverterTypes.Count);
        Assert.Equal(19, r.FunctionAdapters.Count);
        Assert.Equal(66, list.Entries.Count(e => e.Kind == DelegateList.EntryKind.Method && !e.Derived));
        Assert.Equal(127, list.Entries.Count(e => e.Derived));
        Assert.Equal(193, r.MethodAdapters.Count);
        // 198 converter calls are the 195 distinct types plus 3 repeats, and 193 method adapters
        // are 66 listed plus 127 derived ones, which means none of them coincide; with 19
        // functions the total is 410.
        Assert.Equal(198 + 193 + 19, r.Registrations);
        Assert.DoesNotContain(r.MethodAdapters, s => s.Parameters.SequenceEqual(["KodListData", "string"]));
        Assert.True(r.HasMethodAdapter(DelegateSignature.Method("RtcConnection", "int")));
    }

    [Theory]
    [InlineData(ScriptDomainKind.Scene)]
    [InlineData(ScriptDomainKind.Instance)]
    public void The_scene_and_instance_lists_have_their_counts_and_converters_the_main_domain_also_has(ScriptDomainKind kind)
    {
        var list = SceneDomainDelegates.ListFor(kind);
        var r = new DelegateRegistry();
        list.RegisterInto(r);
        var main = new DelegateRegistry();
        MainDomainDelegates.Register(main);

        // Entries include repeats and the registry does not: 101 method entries give 95 adapters,
        // 14 functions give 13 and 68 converters give 65.
        Assert.Equal(101, list.Entries.Count(e => e.Kind == DelegateList.EntryKind.Method));
        Assert.Equal(14, list.Entries.Count(e => e.Kind == DelegateList.EntryKind.Function));
        Assert.Equal(68, list.Entries.Count(e => e.Kind == DelegateList.EntryKind.Converter));
        Assert.Equal(95, r.MethodAdapters.Count);
        Assert.Equal(13, r.FunctionAdapters.Count);
        Assert.Equal(65, r.ConverterTypes.Count);
        Assert.All(r.ConverterTypes, t => Assert.Contains(t, main.ConverterTypes));
        Assert.All(r.FunctionAdapters, f => Assert.True(main.HasFunctionAdapter(f), f.ToString()));
        // Converters and function adapters are all covered by the main domain, but method adapters
        // are not: 62 of the 95 are shared and 33 are not.
        Assert.Equal(62, r.MethodAdapters.Count(main.HasMethodAdapter));
    }

    [Fact]
    public void Scene_and_instance_lists_differ_only_in_where_the_scene_object_list_comes()
    {
        static List<string> Lines(ScriptDomainKind k) => SceneDomainDelegates.ListFor(k).Entries.Select(e => e.Kind + " " + e.HostType + " " + e.Signature).ToList();
        var scene = Lines(ScriptDomainKind.Scene);
        var instance = Lines(ScriptDomainKind.Instance);
        // Method entries print an empty host type, which leaves the two spaces after Method; the
        // literals used here depend on that.
        const string objectList = "Method  (SceneObject)";

        Assert.NotEqual(scene, instance);
        Assert.True(scene.IndexOf(objectList) < scene.IndexOf("Method  (WebResponse)"));
        Assert.Equal(instance.IndexOf("Method  (object)") + 1, instance.IndexOf(objectList));
        // With that one entry taken out, both lists must match line by line, order included.
        scene.Remove(objectList);
        instance.Remove(objectList);
        Assert.Equal(scene, instance);
    }

    public static TheoryData<string> Lists => new() { "main", "scene", "instance" };

    [Theory]
    [MemberData(nameof(Lists))]
    public void Every_type_the_delegate_lists_name_exists_in_the_host_or_is_pending(string which)
    {
        var list = which switch
        {
            "main" => MainDomainDelegates.List,
            "scene" => SceneDomainDelegates.ListFor(ScriptDomainKind.Scene),
            _ => SceneDomainDelegates.ListFor(ScriptDomainKind.Instance),
        };
        var missing = new List<string>();
        var pending = new List<string>();
        var built = new List<string>();
        foreach (var name in list.TypeNames())
        {
            bool exists = HostTypes.Find(name) is not null;
            // A name counts as pending if it contains role: or its element type is in Pending, so
            // brackets are trimmed first: Foo[] is looked up as Foo. Pending names that now exist
            // are reported in the output but do not fail the test.
            bool isPending = name.Contains("role:", StringComparison.Ordinal) || list.Pending.Contains(name.TrimEnd('[', ']'));
            if (exists && isPending) built.Add(name);
            else if (isPending) pending.Add(name);
            else if (!exists) missing.Add(name);
        }

        output.WriteLine($"{pending.Count} type names wait for their subsystems; {built.Count} marked pending now exist: {string.Join(", ", built)}");
        Assert.Empty(missing);
        foreach (var e in list.Entries.Where(e => e.Kind == DelegateList.EntryKind.Converter))
            if (HostTypes.Find(e.HostType!) is { } t)
                Assert.True(typeof(Delegate).IsAssignableFrom(t), e.HostType + " is not a delegate type");
    }

    [Fact]
    public void Existing_host_delegate_types_have_the_listed_parameter_lists()
    {
        foreach (var e in MainDomainDelegates.List.Entries.Where(e => e.Kind == DelegateList.EntryKind.Converter))
        {
            // A converter whose type the host does not have is passed over, and so is one with a
            // parameter type that cannot be found; the comparison covers what exists.
            if (HostTypes.Find(e.HostType!) is not { } type) continue;
            var invoke = type.GetMethod("Invoke")!;
            var expected = e.Signature.Parameters.Select(p => HostTypes.Find(p)).ToArray();
            if (expected.Any(t => t is null)) continue;
            Assert.Equal(expected, invoke.GetParameters().Select(p => p.ParameterType).ToArray());
            // A signature without a result stands for void.
            Assert.Equal(e.Signature.Result is null ? typeof(void) : HostTypes.Find(e.Signature.Result), invoke.ReturnType);
        }
    }
}
