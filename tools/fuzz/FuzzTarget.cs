namespace NorvexVR.Tools.Fuzz;

/// <summary>One decoder under test: its seed inputs, how inputs are mutated, the decode and what counts as a clean rejection.</summary>
public abstract class FuzzTarget
{
    public abstract string Name { get; }

    /// <summary>Valid inputs the mutations start from.</summary>
    public abstract IReadOnlyList<byte[]> Seeds();

    /// <summary>Format tokens the mutations insert.</summary>
    public virtual IReadOnlyList<byte[]> Tokens => Mutator.Tokens();

    public virtual byte[] Mutate(Mutator mutator, byte[] input, byte[] other) => mutator.Mutate(input, other);

    /// <summary>Decodes one input; a malformed one throws.</summary>
    public abstract void Decode(byte[] input);

    /// <summary>Whether the exception is the decoder's documented answer to a malformed input.</summary>
    public abstract bool IsCleanRejection(Exception e);
}
