namespace NorvexVR.Engine;

/// <summary>A snapshot of one animator state: which it is and how far it has played.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(string name, float normalizedTime, float length, float speed, bool loop)
    {
        stateName = name;
        this.normalizedTime = normalizedTime;
        this.length = length;
        this.speed = speed;
        this.loop = loop;
    }

    readonly string? stateName;

    /// <summary>Played time over the state's length; the whole part counts the loops done.</summary>
    public float normalizedTime { get; }

    /// <summary>Length of the state's clip in seconds.</summary>
    public float length { get; }

    public float speed { get; }
    public bool loop { get; }

    public int shortNameHash => stateName is null ? 0 : Animator.StringToHash(stateName);

    /// <summary>The hash of "Base Layer." followed by the state name.</summary>
    public int fullPathHash => stateName is null ? 0 : Animator.StringToHash("Base Layer." + stateName);

    /// <summary>Whether this is the named state, by its short name or "Base Layer." path.</summary>
    public bool IsName(string name) =>
        stateName is not null && (string.Equals(name, stateName, StringComparison.Ordinal) || string.Equals(name, "Base Layer." + stateName, StringComparison.Ordinal));
}
