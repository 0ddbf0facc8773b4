/// <summary>A map keyed by two keys, as a map from the first key to an inner map.</summary>
public class MultiKeyDictionary<K1, K2, V> : Dictionary<K1, Dictionary<K2, V>>
    where K1 : notnull
    where K2 : notnull
{
    /// <summary>The inner map of <paramref name="key"/>; reading an absent key adds it with an empty inner map.</summary>
    public new Dictionary<K2, V> this[K1 key]
    {
        get
        {
            if (!TryGetValue(key, out Dictionary<K2, V>? inner))
            {
                inner = new Dictionary<K2, V>();
                Add(key, inner);
            }
            return inner;
        }
        set => base[key] = value;
    }

    /// <summary>True when the pair is present; never adds anything.</summary>
    public bool ContainsKey(K1 key1, K2 key2) =>
        TryGetValue(key1, out Dictionary<K2, V>? inner) && inner is not null && inner.ContainsKey(key2);
}
