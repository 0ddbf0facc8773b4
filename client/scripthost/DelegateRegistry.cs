namespace NorvexVR.Client.ScriptHost;

/// <summary>
/// The delegate registrations of one domain. A script lambda compiles straight into the host delegate
/// type, so nothing here is needed to call scripts; the registry keeps what a domain declared, with the
/// rules of the declaration: repeats are accepted, one adapter per list, and a later converter for a host
/// delegate type replaces the earlier one.
/// </summary>
public sealed class DelegateRegistry
{
    readonly List<DelegateSignature> methodAdapters = new();
    readonly List<DelegateSignature> functionAdapters = new();
    readonly HashSet<DelegateSignature> seen = new();
    readonly Dictionary<string, Func<Delegate, Delegate>> converters = new(StringComparer.Ordinal);
    readonly List<string> converterOrder = new();

    /// <summary>Distinct method adapter lists in order of first registration.</summary>
    public IReadOnlyList<DelegateSignature> MethodAdapters => methodAdapters;

    /// <summary>Distinct function adapter lists in order of first registration.</summary>
    public IReadOnlyList<DelegateSignature> FunctionAdapters => functionAdapters;

    /// <summary>Host delegate type names with a converter, in order of first registration.</summary>
    public IReadOnlyList<string> ConverterTypes => converterOrder;

    /// <summary>Every registration call made, repeats included.</summary>
    public int Registrations { get; private set; }

    public void AddMethodAdapter(DelegateSignature parameters)
    {
        if (parameters.IsFunction) throw new ArgumentException("A method adapter has no result.", nameof(parameters));
        Registrations++;
        if (seen.Add(parameters)) methodAdapters.Add(parameters);
    }

    public void AddFunctionAdapter(DelegateSignature parametersAndResult)
    {
        if (!parametersAndResult.IsFunction) throw new ArgumentException("A function adapter has a result.", nameof(parametersAndResult));
        Registrations++;
        if (seen.Add(parametersAndResult)) functionAdapters.Add(parametersAndResult);
    }

    /// <summary>Sets the converter for a host delegate type; a later one replaces the earlier one.</summary>
    public void SetConverter(string hostDelegateType, Func<Delegate, Delegate> converter)
    {
        ArgumentNullException.ThrowIfNull(converter);
        Registrations++;
        if (!converters.ContainsKey(hostDelegateType)) converterOrder.Add(hostDelegateType);
        converters[hostDelegateType] = converter;
    }

    public bool HasMethodAdapter(DelegateSignature s) => !s.IsFunction && seen.Contains(s);

    public bool HasFunctionAdapter(DelegateSignature s) => s.IsFunction && seen.Contains(s);

    public Func<Delegate, Delegate>? ConverterFor(string hostDelegateType) => converters.GetValueOrDefault(hostDelegateType);

    /// <summary>
    /// The shared converter: rebinds a script delegate to a host delegate type of the same shape. Same-typed
    /// delegates pass unchanged; a null delegate stays null, so invoking it fails in the invoking code.
    /// </summary>
    public static Delegate Rebind(Delegate scriptDelegate, Type hostDelegateType)
    {
        if (scriptDelegate.GetType() == hostDelegateType) return scriptDelegate;
        Delegate? result = null;
        foreach (var single in scriptDelegate.GetInvocationList())
            result = Delegate.Combine(result, Delegate.CreateDelegate(hostDelegateType, single.Target, single.Method));
        return result!;
    }

    internal void Clear()
    {
        methodAdapters.Clear();
        functionAdapters.Clear();
        seen.Clear();
        converters.Clear();
        converterOrder.Clear();
    }
}
