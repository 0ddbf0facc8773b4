namespace NorvexVR.Client.ScriptHost;

/// <summary>A parameter list, with a result type for functions; type names as <see cref="HostTypes"/> reads them.</summary>
public sealed record DelegateSignature(IReadOnlyList<string> Parameters, string? Result)
{
    public bool IsFunction => Result is not null;

    public static DelegateSignature Method(params string[] parameters) => new(parameters, null);

    public static DelegateSignature Function(string result, params string[] parameters) => new(parameters, result);

    public bool Equals(DelegateSignature? other) =>
        other is not null && Result == other.Result && Parameters.SequenceEqual(other.Parameters);

    public override int GetHashCode()
    {
        var h = new HashCode();
        h.Add(Result);
        foreach (var p in Parameters) h.Add(p);
        return h.ToHashCode();
    }

    public override string ToString() => "(" + string.Join(", ", Parameters) + ")" + (Result is null ? "" : " -> " + Result);
}
