/*
 * Covers a dictionary of dictionaries whose indexer creates the inner map on first read, so values
 * can be stored by two keys without preparing the first.
 */
namespace NorvexVR.Tests.Core;

public class MultiKeyDictionaryTests
{
    [Fact]
    public void Reading_an_absent_first_key_adds_it_with_an_empty_inner_map()
    {
        var map = new MultiKeyDictionary<string, int, string>();
        Dictionary<int, string> inner = map["a"];
        Assert.Empty(inner);
        Assert.True(map.ContainsKey("a"));
        // The created map is stored, not a throwaway, so writes through it are kept.
        Assert.Same(inner, map["a"]);
        Assert.Single(map);
    }

    [Fact]
    public void Values_stored_through_the_inner_map_are_found_by_both_keys()
    {
        var map = new MultiKeyDictionary<string, int, string>();
        map["a"][1] = "one";
        map["a"][2] = "two";
        map["b"][1] = "bee";
        Assert.True(map.ContainsKey("a", 2));
        Assert.True(map.ContainsKey("b", 1));
        Assert.False(map.ContainsKey("b", 2));
        Assert.Equal("two", map["a"][2]);
        // Counts first keys, not stored values: three values under "a" and "b" give 2.
        Assert.Equal(2, map.Count);
    }

    [Fact]
    public void Pair_lookup_with_an_absent_first_key_adds_nothing()
    {
        var map = new MultiKeyDictionary<string, int, string>();
        // Unlike the indexer, the two-key lookup must not insert the first key.
        Assert.False(map.ContainsKey("a", 1));
        Assert.Empty(map);
    }

    [Fact]
    public void Inner_map_can_be_replaced_through_the_indexer()
    {
        var map = new MultiKeyDictionary<int, int, int>();
        map[1] = new Dictionary<int, int> { [5] = 50 };
        Assert.True(map.ContainsKey(1, 5));
        Assert.Equal(50, map[1][5]);
    }
}
