/*
 * Verifies that calls made on host base classes reach the overrides in script libraries, across
 * the main, scene and instance domains. A test loads a domain, creates a fixture class through
 * ScriptClassFactory, invokes the base's hooks by reflection and compares the calls the script
 * recorded. Other tests cover script exceptions, base calls, the bases each domain accepts, and
 * the answers of callback classes without overrides.
 */
using Agora.Rtc;
using NorvexVR.Client.ScriptHost;
using NorvexVR.Engine;

namespace NorvexVR.Tests.ScriptHost.Bridges;

public sealed class HookBaseTests : BridgeTest
{
    /// <summary>
    /// Pairs a domain and a fixture class with the host base it derives from. A newly bridged base
    /// needs a row here to have its hooks checked.
    /// </summary>
    public static TheoryData<Domain, string, Type> Overriders => new()
    {
        { Domain.Main, "AllHooks", typeof(HFGenerateBase) },
        { Domain.Main, "AllDragHooks", typeof(HFDragBase) },
        { Domain.Main, "AllMsgHooks", typeof(HFGenerateBaseMsg) },
        { Domain.Scene, "AllHooks", typeof(DllGenerateBase) },
        { Domain.Scene, "AllDragHooks", typeof(DllDragBase) },
        { Domain.Instance, "AllHooks", typeof(DllGenerateBase) },
        { Domain.Instance, "AllDragHooks", typeof(DllDragBase) },
        { Domain.Main, "AllRtcEvents", typeof(IRtcEngineEventHandler) },
        { Domain.Main, "AllAudioFrames", typeof(IAudioFrameObserver) },
        { Domain.Main, "AllPlayerEvents", typeof(IMediaPlayerSourceObserver) },
        { Domain.Scene, "AllAudioFrames", typeof(IAudioFrameObserver) },
        { Domain.Scene, "AllPlayerEvents", typeof(IMediaPlayerSourceObserver) },
    };

    /// <summary>
    /// The host base is known only as a Type here, so the generic factory method is closed by
    /// reflection. Exceptions are not wrapped, which lets tests assert the factory's own exception
    /// types.
    /// </summary>
    static object Create(ScriptDomain domain, Type hostBase, string fullName) =>
        typeof(ScriptClassFactory).GetMethod(nameof(ScriptClassFactory.Create))!.MakeGenericMethod(hostBase)
            .Invoke(null, System.Reflection.BindingFlags.DoNotWrapExceptions, null, [domain, fullName], null)!;

    [Theory]
    [MemberData(nameof(Overriders))]
    public void Every_hook_called_on_the_host_base_reaches_the_script_override_with_its_arguments(Domain d, string className, Type hostBase)
    {
        var domain = Load(d);
        var script = Create(domain, hostBase, $"{Ns(d)}.{className}");
        // The object must be traceable to the domain that made it.
        Assert.Same(domain, ScriptDomains.OfObject(script));
        var hooks = HooksOf(hostBase);

        foreach (var hook in hooks)
        {
            var args = ArgumentsFor(hook);
            Call(script, hook, args);
            // Looks at the latest record, which must belong to the hook just called.
            var (name, got) = Calls(script)[^1];
            Assert.Equal(hook.Name, name);
            Assert.Equal(args.Length, got.Length);
            // Reference types must arrive as the very same object, not a copy. Value types are
            // boxed again on the way, so they are compared by value, as is a null argument.
            for (int i = 0; i < args.Length; i++)
                if (args[i] is { } a && !a.GetType().IsValueType) Assert.Same(a, got[i]);
                else Assert.Equal(args[i], got[i]);
        }
        // Equal totals show that each call was recorded exactly once and that no hook set off
        // another.
        Assert.Equal(hooks.Length, Calls(script).Count);
    }

    /// <summary>
    /// The counts pin the size of each hook set: 61 for the general bases, three more for dragging
    /// and one more for messages. Adding or removing a hook means changing the number here.
    /// </summary>
    [Theory]
    [InlineData(Domain.Main, typeof(HFGenerateBase), 61)]
    [InlineData(Domain.Scene, typeof(DllGenerateBase), 61)]
    [InlineData(Domain.Main, typeof(HFDragBase), 64)]
    [InlineData(Domain.Main, typeof(HFGenerateBaseMsg), 62)]
    public void A_script_exception_reaches_the_caller_and_the_next_call_runs_the_override_again(Domain d, Type hostBase, int hookCount)
    {
        var domain = Load(d);
        string className = hostBase == typeof(HFDragBase) ? "AllDragHooks" : hostBase == typeof(HFGenerateBaseMsg) ? "AllMsgHooks" : "AllHooks";
        var script = Create(domain, hostBase, $"{Ns(d)}.{className}");
        Assert.Equal(hookCount, HooksOf(hostBase).Length);

        // Arms one refusal only, so the first call throws and the second must run through
        // normally.
        FailNext(script, "OnAudioFilterRead");
        var samples = new float[] { 1f, 2f };
        var e = Assert.Throws<InvalidOperationException>(() => ((HostedScript)script).OnAudioFilterRead(samples, 2));
        Assert.Equal("refused by OnAudioFilterRead", e.Message);
        ((HostedScript)script).OnAudioFilterRead(samples, 2);

        // Two records are expected because the script notes the call before it throws.
        Assert.Equal(2, Calls(script).Count(c => c.Hook == "OnAudioFilterRead"));
        Assert.Same(samples, Calls(script)[^1].Args[0]);
    }

    [Theory]
    [InlineData(Domain.Main, typeof(HFGenerateBase))]
    [InlineData(Domain.Scene, typeof(DllGenerateBase))]
    [InlineData(Domain.Instance, typeof(DllGenerateBase))]
    public void Hooks_a_class_leaves_alone_run_the_empty_body_and_a_base_call_reaches_it_once(Domain d, Type hostBase)
    {
        var domain = Load(d);
        var script = (HostedScript)Create(domain, hostBase, $"{Ns(d)}.BaseCaller");

        // Update is left out since it is the hook this class overrides. The others must run the
        // empty base bodies and leave Entries at 0.
        foreach (var hook in HooksOf(hostBase).Where(h => h.Name != "Update")) Call(script, hook, ArgumentsFor(hook));
        Assert.Equal(0, Field<int>(script, "Entries"));

        // The override calls its base. If that call were sent back to the override, Entries would
        // pass 1 or the calls would never end.
        script.Update();
        Assert.Equal(1, Field<int>(script, "Entries"));
    }

    /// <summary>
    /// The audio and player callbacks are refused in an instance domain though the scene domain
    /// accepts audio ones from the same library. Main and scene also refuse each other's general
    /// base.
    /// </summary>
    [Theory]
    [InlineData(Domain.Main, "HotFix_Project.AllAudioFrames", typeof(IAudioFrameObserver), true)]
    [InlineData(Domain.Scene, "Dll_Project.AllAudioFrames", typeof(IAudioFrameObserver), true)]
    [InlineData(Domain.Instance, "Dll_Project.AllAudioFrames", typeof(IAudioFrameObserver), false)]
    [InlineData(Domain.Instance, "Dll_Project.AllPlayerEvents", typeof(IMediaPlayerSourceObserver), false)]
    [InlineData(Domain.Scene, "Dll_Project.AllHooks", typeof(DllGenerateBase), true)]
    [InlineData(Domain.Scene, "Dll_Project.AllHooks", typeof(HFGenerateBase), false)]
    [InlineData(Domain.Main, "HotFix_Project.AllHooks", typeof(DllGenerateBase), false)]
    public void A_domain_makes_only_classes_of_bases_it_registered_an_adaptor_for(Domain d, string className, Type hostBase, bool allowed)
    {
        var domain = Load(d);
        if (allowed) Assert.IsAssignableFrom(hostBase, Create(domain, hostBase, className));
        else Assert.Throws<InvalidCastException>(() => Create(domain, hostBase, className));
    }

    [Fact]
    public void A_named_class_of_the_wrong_kind_is_refused_before_its_constructor_runs()
    {
        var domain = LoadScene();
        // Wrong kind and missing class are told apart by exception type: InvalidCastException
        // against TypeLoadException.
        Assert.Throws<InvalidCastException>(() => ScriptClassFactory.Create<DllGenerateBase>(domain, "Dll_Project.Tripwire"));
        Assert.Throws<TypeLoadException>(() => ScriptClassFactory.Create<DllGenerateBase>(domain, "Dll_Project.Missing"));
        // Still 0, so the type was checked before any constructor ran. The direct creation below
        // raises it to 1, which proves that the counter works.
        Assert.Equal(0, (int)Static(domain, "Dll_Project.Tripwire", "Constructed")!);
        domain.CreateInstance("Dll_Project.Tripwire");
        Assert.Equal(1, (int)Static(domain, "Dll_Project.Tripwire", "Constructed")!);
    }

    [Fact]
    public void Defaults_of_the_callback_classes_answer_as_the_service_expects_without_any_override()
    {
        // Uses the empty subclass below, so the answers come from the base itself: true for
        // recording, playback and mixed frames, false for both forms of the before-mixing
        // callback.
        var frames = new DefaultAudioFrames();
        var frame = new AudioFrame();
        Assert.Equal(
            [true, true, true, false, false],
            new[]
            {
                frames.OnRecordAudioFrame("c", frame), frames.OnPlaybackAudioFrame("c", frame), frames.OnMixedAudioFrame("c", frame),
                frames.OnPlaybackAudioFrameBeforeMixing("c", 1u, frame), frames.OnPlaybackAudioFrameBeforeMixing("c", "u", frame),
            });
        Assert.Equal(81, HooksOf(typeof(IRtcEngineEventHandler)).Length);
        Assert.Equal(9, HooksOf(typeof(IMediaPlayerSourceObserver)).Length);
        var handler = new DefaultEvents();
        // Invoking a void method by reflection returns null, so this checks that no event throws
        // or yields a result.
        foreach (var hook in HooksOf(typeof(IRtcEngineEventHandler))) Assert.Null(Call(handler, hook, ArgumentsFor(hook)));
    }

    [Fact]
    public void The_overrides_answer_their_own_results_and_the_text_user_id_form_is_told_apart_from_the_numeric_one()
    {
        var domain = LoadMain();
        var frames = ScriptClassFactory.Create<IAudioFrameObserver>(domain, "HotFix_Project.AllAudioFrames");
        var frame = new AudioFrame();
        // The base would answer true here and false to the two calls below, so these opposite
        // answers can only come from the script.
        Assert.False(frames.OnRecordAudioFrame("c", frame));
        Assert.True(frames.OnPlaybackAudioFrameBeforeMixing("c", "user", frame));
        // The two overloads differ only in the type of the user id, so the recorded argument's
        // type shows which one ran.
        Assert.Equal(typeof(string), Calls(frames)[^1].Args[1]!.GetType());
        Assert.True(frames.OnPlaybackAudioFrameBeforeMixing("c", 9u, frame));
        Assert.Equal(9u, Calls(frames)[^1].Args[1]);
    }

    /// <summary>
    /// Empty on purpose: with no overrides, calls fall through to the base's own bodies.
    /// </summary>
    sealed class DefaultAudioFrames : IAudioFrameObserver;

    sealed class DefaultEvents : IRtcEngineEventHandler;
}
