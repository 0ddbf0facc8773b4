using System.Collections;
using System.Reflection;
using Com.Message;
using Google.Protobuf;
using Google.Protobuf.Collections;

namespace NorvexVR.Tests.Room;

/// <summary>
/// Reflection over room-sync records and their wire twins: fills every field with a distinct non-default value,
/// compares a record with its twin by the field-name rule, and compares two records deeply. New fields are
/// covered without touching the tests, and a field the filler cannot fill fails loudly.
/// </summary>
internal static class TwinRecords
{
    // The one field whose wire twin has another name.
    private static readonly Dictionary<(Type, string), string> Renamed = new() { [(typeof(ConnectAvatars), "cl")] = "Nowpencolor" };

    /// <summary>A record with every field set; <paramref name="nulls"/> leaves texts, lists, dictionaries and nested records null.</summary>
    public static object Fill(Type type, bool nulls = false)
    {
        int seed = 1;
        return FillTwin(type, ref seed, nulls, top: true)!;
    }

    public static T Fill<T>(bool nulls = false) => (T)Fill(typeof(T), nulls);

    /// <summary>A wire record with every field set and two elements in every repeated field.</summary>
    public static IMessage FillWire(Type type)
    {
        int seed = 1;
        return (IMessage)FillWireValue(type, ref seed)!;
    }

    public static byte[] Encode(IMessage message) => message.ToByteArray();

    public static IMessage Parse(Type wireType, byte[] bytes)
    {
        var parser = (MessageParser)wireType.GetProperty("Parser", BindingFlags.Public | BindingFlags.Static)!.GetValue(null)!;
        return parser.ParseFrom(bytes);
    }

    /// <summary>
    /// Asserts that every field of the twin record has its wire field holding the same value by the converters'
    /// rules (a null text is the empty string, a null list or dictionary no elements), and that no wire field
    /// is left without a twin field.
    /// </summary>
    public static void AssertMatches(object twin, object wire, string path = "")
    {
        Type twinType = twin.GetType();
        Type wireType = wire.GetType();
        var wireProperties = WireProperties(wireType).ToDictionary(p => p.Name);
        var seen = new HashSet<string>();
        foreach (FieldInfo field in TwinFields(twinType))
        {
            string wireName = Renamed.GetValueOrDefault((twinType, field.Name)) ?? char.ToUpperInvariant(field.Name[0]) + field.Name[1..];
            Assert.True(wireProperties.TryGetValue(wireName, out PropertyInfo? property), $"{wireType.Name} has no field for {path}{field.Name}");
            seen.Add(wireName);
            MatchValue(field.GetValue(twin), property!.GetValue(wire), path + field.Name);
        }
        Assert.Empty(wireProperties.Keys.Except(seen));
    }

    /// <summary>Asserts that two twin records hold the same values, field by field, lists and dictionaries in order.</summary>
    public static void AssertSame(object? expected, object? actual, string path = "")
    {
        if (expected is null || actual is null)
        {
            Assert.True(expected is null && actual is null, $"{path}: {expected ?? "null"} vs {actual ?? "null"}");
            return;
        }
        Type type = expected.GetType();
        Assert.Equal(type, actual.GetType());
        switch (expected)
        {
            case string or bool or int or Enum:
                Assert.True(expected.Equals(actual), $"{path}: {expected} vs {actual}");
                return;
            case float f:
                Assert.True(BitConverter.SingleToInt32Bits(f) == BitConverter.SingleToInt32Bits((float)actual), $"{path}: {f} vs {actual}");
                return;
            case IDictionary<string, string> dictionary:
                Assert.Equal(dictionary.ToArray(), ((IDictionary<string, string>)actual).ToArray());
                return;
            case IList list:
                var other = (IList)actual;
                Assert.True(list.Count == other.Count, $"{path}: {list.Count} elements vs {other.Count}");
                for (int i = 0; i < list.Count; i++)
                    AssertSame(list[i], other[i], $"{path}[{i}].");
                return;
        }
        foreach (FieldInfo field in TwinFields(type))
            AssertSame(field.GetValue(expected), field.GetValue(actual), path + field.Name + ".");
    }

    /// <summary>Paths of the texts, lists and dictionaries that are null, nested records included.</summary>
    public static IEnumerable<string> NullTextsAndLists(object record, string path = "")
    {
        foreach (FieldInfo field in TwinFields(record.GetType()))
        {
            object? value = field.GetValue(record);
            if (value is null)
            {
                if (field.FieldType == typeof(string) || typeof(IEnumerable).IsAssignableFrom(field.FieldType))
                    yield return path + field.Name;
                continue;
            }
            if (value is IList list)
            {
                for (int i = 0; i < list.Count; i++)
                    foreach (string inner in NullTextsAndLists(list[i]!, $"{path}{field.Name}[{i}]."))
                        yield return inner;
            }
            else if (value is not (string or IDictionary) && !field.FieldType.IsValueType)
            {
                foreach (string inner in NullTextsAndLists(value, path + field.Name + "."))
                    yield return inner;
            }
        }
    }

    private static IEnumerable<FieldInfo> TwinFields(Type type) => type.GetFields(BindingFlags.Public | BindingFlags.Instance);

    private static IEnumerable<PropertyInfo> WireProperties(Type type) =>
        type.GetProperties(BindingFlags.Public | BindingFlags.Instance).Where(p => p.DeclaringType == type);

    private static void MatchValue(object? twin, object? wire, string path)
    {
        switch (twin)
        {
            case null when wire is string text:
                Assert.True(text.Length == 0, $"{path}: null text became \"{text}\"");
                return;
            case null when wire is ICollection collection:
                Assert.True(collection.Count == 0, $"{path}: null list became {collection.Count} elements");
                return;
            case null:
                Assert.True(wire is null, $"{path}: absent record became present");
                return;
            case string or bool or int:
                Assert.True(twin.Equals(wire), $"{path}: {twin} vs {wire}");
                return;
            case float f:
                Assert.True(wire is float w && BitConverter.SingleToInt32Bits(f) == BitConverter.SingleToInt32Bits(w), $"{path}: {f} vs {wire}");
                return;
            case Enum:
                Assert.True(wire is Enum && Convert.ToInt32(twin) == Convert.ToInt32(wire), $"{path}: {twin} vs {wire}");
                return;
            case IDictionary<string, string> dictionary:
                var entries = ((RepeatedField<pbStrKeyValue>)wire!).Select(e => KeyValuePair.Create(e.Key, e.Value));
                Assert.Equal(dictionary.ToArray(), entries.ToArray());
                return;
            case IList list:
                var repeated = (IList)wire!;
                Assert.True(list.Count == repeated.Count, $"{path}: {list.Count} elements vs {repeated.Count}");
                for (int i = 0; i < list.Count; i++)
                    AssertMatches(list[i]!, repeated[i]!, $"{path}[{i}].");
                return;
        }
        Assert.True(wire is not null, $"{path}: present record became absent");
        AssertMatches(twin, wire!, path + ".");
    }

    private static object? FillTwin(Type type, ref int seed, bool nulls, bool top = false)
    {
        int n = seed++;
        if (type == typeof(string))
            return nulls ? null : $"t{n}é";
        if (type == typeof(int))
            return n % 2 == 0 ? n : -n;
        if (type == typeof(float))
            return (n % 2 == 0 ? n : -n) + 0.25f;
        if (type == typeof(bool))
            return true;
        if (type.IsEnum)
            return NonZeroEnum(type, n);
        if (type == typeof(Dictionary<string, string>))
            return nulls ? null : new Dictionary<string, string> { [$"k{n}b"] = $"v{n}", [$"k{n}a"] = "" };
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            if (nulls)
                return null;
            var list = (IList)Activator.CreateInstance(type)!;
            for (int i = 0; i < 2; i++)
                list.Add(FillTwin(type.GetGenericArguments()[0], ref seed, nulls));
            return list;
        }
        if (!type.IsValueType && nulls && !top)
            return null;
        if (type.Namespace is not null && !type.Namespace.StartsWith("NorvexVR.Engine", StringComparison.Ordinal))
            throw new NotSupportedException($"Cannot fill a field of type {type}");
        object record = Activator.CreateInstance(type)!;
        foreach (FieldInfo field in TwinFields(type))
            field.SetValue(record, FillTwin(field.FieldType, ref seed, nulls));
        return record;
    }

    private static object? FillWireValue(Type type, ref int seed)
    {
        int n = seed++;
        if (type == typeof(string))
            return $"w{n}é";
        if (type == typeof(int))
            return n % 2 == 0 ? n : -n;
        if (type == typeof(float))
            return (n % 2 == 0 ? n : -n) + 0.75f;
        if (type == typeof(bool))
            return true;
        if (type.IsEnum)
            return NonZeroEnum(type, n);
        if (!typeof(IMessage).IsAssignableFrom(type))
            throw new NotSupportedException($"Cannot fill a wire field of type {type}");
        var message = (IMessage)Activator.CreateInstance(type)!;
        foreach (PropertyInfo property in WireProperties(type))
        {
            if (property.CanWrite)
            {
                property.SetValue(message, FillWireValue(property.PropertyType, ref seed));
                continue;
            }
            var repeated = (IList)property.GetValue(message)!;
            Type element = property.PropertyType.GetGenericArguments()[0];
            for (int i = 0; i < 2; i++)
                repeated.Add(FillWireValue(element, ref seed));
        }
        return message;
    }

    private static object NonZeroEnum(Type type, int n)
    {
        Array values = Enum.GetValues(type);
        return values.GetValue(1 + n % (values.Length - 1))!;
    }
}
