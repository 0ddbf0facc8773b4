namespace NorvexVR.Engine;

/// <summary>
/// A shared list of texts. Writers work on the one stored list: <see cref="Resize"/>, <see cref="SetValues"/>,
/// then <see cref="Commit"/> to mark the change stored (readers that cache the list compare <see cref="Version"/>).
/// </summary>
public sealed class SharedStringArray : SharedVariable<List<string?>>
{
    int version;

    /// <summary>Counts commits of the bound list.</summary>
    public int Version => Root.version;

    SharedStringArray Root => Source as SharedStringArray ?? this;

    /// <summary>The stored list, made empty on first use.</summary>
    public List<string?> Values => Value ??= [];

    public int Length => Value?.Count ?? 0;

    /// <summary>Cuts or pads (with none) the list to <paramref name="length"/> items.</summary>
    public void Resize(int length)
    {
        var list = Values;
        if (length < 0) length = 0;
        if (list.Count > length) list.RemoveRange(length, list.Count - length);
        while (list.Count < length) list.Add(null);
    }

    /// <summary>Replaces the stored texts by a copy of <paramref name="values"/> (none gives an empty list).</summary>
    public void SetValues(IEnumerable<string?>? values)
    {
        var list = Values;
        list.Clear();
        if (values is not null) list.AddRange(values);
    }

    /// <summary>Marks the current texts as stored.</summary>
    public void Commit() => Root.version++;
}
