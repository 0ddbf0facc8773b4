namespace NorvexVR.Engine;

/// <summary>A scene object a timeline clip names by id; resolved through the playing director's reference table.</summary>
public struct ExposedReference<T> where T : EngineObject
{
    /// <summary>The id in the director's table.</summary>
    public string? exposedName;

    /// <summary>Used when the id is empty or not in the table.</summary>
    public T? defaultValue;

    /// <summary>The object the id stands for in <paramref name="director"/>, else <see cref="defaultValue"/>; none when dead or of another kind.</summary>
    public readonly T? Resolve(PlayableDirector? director)
    {
        if (director is not null && !string.IsNullOrEmpty(exposedName))
        {
            var value = director.GetReferenceValue(exposedName, out bool valid);
            if (valid) return value as T;
        }
        return EngineObject.IsAlive(defaultValue) ? defaultValue : null;
    }
}
