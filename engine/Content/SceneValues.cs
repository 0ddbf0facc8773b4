/*
 * Converts field values to and from JSON, led by C# types and not by the file. Write picks a form
 * from the value's runtime type, and TryRead picks a reader from the field's declared type:
 * references first, then scalars, arrays and records. Lists and records recurse in both directions
 * up to a shared depth limit. A failed read returns false with a reason that gains an index or key
 * at each level on the way out, while unknown record fields and references without a target become
 * warnings through IReadContext.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace NorvexVR.Engine;

/// <summary>
/// Field values to and from scene-file JSON. The C# type of the field decides how a value is read; the file
/// never names a type. Math types are number arrays, enums their names, records objects of their fields,
/// references <c>{"$ref": "Root/Child", "component": "Name"}</c>.
/// </summary>
internal static class SceneValues
{
    /// <summary>
    /// Counted in nested lists and records, with the field's own value at depth 0.
    /// </summary>
    const int MaxDepth = 16;
    public const string RefKey = "$ref";
    public const string ComponentKey = "component";

    /// <summary>Resolves reference paths against the tree being built and collects warnings.</summary>
    public interface IReadContext
    {
        /// <summary>
        /// Null means that nothing has this path; TryReadRef turns that into a warning and an empty
        /// reference.
        /// </summary>
        SceneObject? ResolvePath(string path);
        void Warn(string message);
    }

    // ---- writing

    public static JsonNode? Write(object? value, Func<EngineObject, JsonNode?> writeRef) => Write(value, writeRef, 0);

    /// <summary>
    /// Tries scalars, math types and references before lists and records. Scalars are thus still
    /// written at the depth limit, where a container becomes null.
    /// </summary>
    static JsonNode? Write(object? value, Func<EngineObject, JsonNode?> writeRef, int depth)
    {
        switch (value)
        {
            case null: return null;
            case string s: return JsonValue.Create(s);
            case bool b: return JsonValue.Create(b);
            case char ch: return JsonValue.Create(ch.ToString());
            // JSON numbers cannot hold NaN or infinity, so these become strings such as "NaN",
            // which TryReadScalar accepts for float and double fields.
            case float f: return float.IsFinite(f) ? JsonValue.Create(f) : JsonValue.Create(f.ToString(CultureInfo.InvariantCulture));
            case double d: return double.IsFinite(d) ? JsonValue.Create(d) : JsonValue.Create(d.ToString(CultureInfo.InvariantCulture));
            case decimal m: return JsonValue.Create(m);
            case Enum e: return JsonValue.Create(e.ToString());
            case sbyte or byte or short or ushort or int: return JsonValue.Create(Convert.ToInt32(value, CultureInfo.InvariantCulture));
            case uint or long: return JsonValue.Create(Convert.ToInt64(value, CultureInfo.InvariantCulture));
            // Kept apart from uint and long because values above long.MaxValue would overflow
            // Convert.ToInt64.
            case ulong ul: return JsonValue.Create(ul);
            case Vector2 v: return Floats(v.x, v.y);
            case Vector3 v: return Floats(v.x, v.y, v.z);
            case Vector4 v: return Floats(v.x, v.y, v.z, v.w);
            case Quaternion q: return Floats(q.x, q.y, q.z, q.w);
            case Color c: return Floats(c.r, c.g, c.b, c.a);
            // The order x, y, width, height must match the Rect entry in fixedTypes, and likewise
            // for the other math types.
            case Rect r: return Floats(r.x, r.y, r.width, r.height);
            case Color32 c: return new JsonArray(c.r, c.g, c.b, c.a);
            case Vector2Int v: return new JsonArray(v.x, v.y);
            case Vector3Int v: return new JsonArray(v.x, v.y, v.z);
            case SceneRef r:
                var o = new JsonObject { [RefKey] = r.path };
                if (r.component is not null) o[ComponentKey] = r.component;
                return o;
            // The callback decides how a live object is named. Callers that pass null for it must
            // not pass engine objects.
            case EngineObject eo: return writeRef(eo);
        }
        // Also ends cycles: a record that holds itself is written 16 levels deep and then as null.
        if (depth >= MaxDepth) return null;
        // Limited to arrays and List<T>, the collections TryRead can build. Another IList type
        // falls through to the exception below.
        if (value is IList list && (value is Array || IsList(value.GetType())))
        {
            var a = new JsonArray();
            foreach (var item in list) a.Add(Write(item, writeRef, depth + 1));
            return a;
        }
        var type = value.GetType();
        if (IsRecord(type))
        {
            var o = new JsonObject();
            // Uses the same FieldPlan that TryRead searches by key, so names match in both
            // directions.
            foreach (var f in FieldPlan.Of(type)) o[f.Name] = Write(f.GetValue(value), writeRef, depth + 1);
            return o;
        }
        throw new NotSupportedException($"{type.Name} values cannot be written to a scene file.");
    }

    /// <summary>
    /// Goes through Write so that a NaN or infinite component becomes a string instead of failing
    /// when the JSON is produced.
    /// </summary>
    static JsonArray Floats(params float[] v)
    {
        var a = new JsonArray();
        foreach (var f in v) a.Add(Write(f, null!, 0));
        return a;
    }

    /// <summary>Fields no scene file can express (callbacks, types); the writer leaves them out without a warning.</summary>
    public static bool IsInexpressible(Type t) => typeof(Delegate).IsAssignableFrom(t) || typeof(Type).IsAssignableFrom(t);

    /// <summary>
    /// Matches List&lt;T&gt; itself, not classes derived from it or interfaces such as
    /// IList&lt;T&gt;.
    /// </summary>
    static bool IsList(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>);

    /// <summary>
    /// The attribute must be on the type itself, as it is not looked up on base classes. The other
    /// tests keep out types with their own handling or none: strings, for example, are enumerable
    /// and so are not records.
    /// </summary>
    static bool IsRecord(Type t) =>
        t.IsDefined(typeof(SerializableAttribute), false) && !t.IsPrimitive && !t.IsEnum && !typeof(IEnumerable).IsAssignableFrom(t)
        && !typeof(Delegate).IsAssignableFrom(t) && !typeof(EngineObject).IsAssignableFrom(t);

    // ---- reading

    /// <summary>Converts <paramref name="node"/> to a value of <paramref name="type"/>; false (with a reason) when it cannot.</summary>
    public static bool TryRead(JsonNode? node, Type type, IReadContext ctx, out object? value, out string? error) =>
        TryRead(node, type, ctx, 0, out value, out error);

    /// <summary>
    /// When this returns true the value may still be null, either from a JSON null or from a
    /// reference that was left empty.
    /// </summary>
    static bool TryRead(JsonNode? node, Type type, IReadContext ctx, int depth, out object? value, out string? error)
    {
        value = null;
        error = null;
        if (depth > MaxDepth) return Fail("nesting too deep", out error);
        var underlying = Nullable.GetUnderlyingType(type);
        // Null suits reference types and nullable values. For a plain int it fails with "null is
        // not a Int32".
        if (node is null)
        {
            if (type.IsValueType && underlying is null) return Fail($"null is not a {type.Name}", out error);
            return true;
        }
        // From here int? is treated as int; reflection accepts a boxed int for an int? field.
        if (underlying is not null) type = underlying;

        // Must come before the shape tests, because a reference is a JSON object too and would
        // otherwise be tried as a record.
        if (typeof(EngineObject).IsAssignableFrom(type)) return TryReadRef(node, type, ctx, out value, out error);

        if (node is JsonValue jv)
        {
            var el = Element(jv);
            return TryReadScalar(el, type, out value, out error);
        }
        if (node is JsonArray arr)
        {
            if (TryReadFixed(arr, type, out value, out error)) return true;
            // An error here means a math type with bad numbers. False without an error means the
            // type is not a math type, so arrays and lists are tried next.
            if (error is not null) return false;
            Type? elementType = type.IsArray && type.GetArrayRank() == 1 ? type.GetElementType()
                : IsList(type) ? type.GetGenericArguments()[0] : null;
            if (elementType is null) return Fail($"an array is not a {type.Name}", out error);
            // All items are read before the collection is made, so one bad item refuses the whole
            // array with a message such as "[2]: expected a string".
            var items = new object?[arr.Count];
            for (int i = 0; i < arr.Count; i++)
                if (!TryRead(arr[i], elementType, ctx, depth + 1, out items[i], out var inner))
                    return Fail($"[{i}]: {inner}", out error);
            if (type.IsArray)
            {
                var a = Array.CreateInstance(elementType, items.Length);
                for (int i = 0; i < items.Length; i++) a.SetValue(items[i], i);
                value = a;
            }
            else
            {
                // The length is passed as the starting capacity; the list is still empty until the
                // loop adds the items.
                var l = (IList)Activator.CreateInstance(type, items.Length)!;
                foreach (var item in items) l.Add(item);
                value = l;
            }
            return true;
        }
        var obj = (JsonObject)node;
        if (!IsRecord(type)) return Fail($"an object is not a {type.Name}", out error);
        // Held as object throughout, so for a struct SetValue changes this one box and not a copy.
        var record = NewRecord(type);
        foreach (var (key, child) in obj)
        {
            var f = FieldPlan.Find(type, key);
            // An unknown key is skipped with a warning, but a known key with a bad value refuses
            // the whole record.
            if (f is null) { ctx.Warn($"unknown field '{key}' of {type.Name} skipped"); continue; }
            if (!TryRead(child, f.FieldType, ctx, depth + 1, out var v, out var inner))
                return Fail($"{key}: {inner}", out error);
            f.SetValue(record, v);
        }
        value = record;
        return true;
    }

    static object NewRecord(Type type)
    {
        if (type.IsValueType) return Activator.CreateInstance(type)!;
        // A parameterless constructor keeps the field initialisers' defaults for fields the file leaves out.
        var ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // Without a parameterless constructor no constructor or initialiser runs, so fields the
        // file leaves out stay zero or null.
        return ctor is not null ? ctor.Invoke(null) : RuntimeHelpers.GetUninitializedObject(type);
    }

    /// <summary>
    /// Parsed values already hold a JsonElement, while values set in code are serialised into one,
    /// so the readers handle a single form.
    /// </summary>
    static JsonElement Element(JsonValue v) =>
        v.TryGetValue<JsonElement>(out var el) ? el : JsonSerializer.SerializeToElement(v);

    /// <summary>
    /// Does not convert between kinds: "5" is refused for an int field and 1 for a bool field.
    /// </summary>
    static bool TryReadScalar(JsonElement el, Type type, out object? value, out string? error)
    {
        value = null;
        error = null;
        if (type == typeof(string))
        {
            if (el.ValueKind != JsonValueKind.String) return Fail("expected a string", out error);
            value = el.GetString();
            return true;
        }
        if (type == typeof(bool))
        {
            if (el.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return Fail("expected true or false", out error);
            value = el.GetBoolean();
            return true;
        }
        if (type == typeof(char))
        {
            var s = el.ValueKind == JsonValueKind.String ? el.GetString() : null;
            // Length counts UTF-16 units, so an emoji made of two units is refused.
            if (s is not { Length: 1 }) return Fail("expected a one-character string", out error);
            value = s[0];
            return true;
        }
        if (type.IsEnum)
        {
            // Names are case-sensitive. A flags enum may list several, as in "A, B", and skips the
            // IsDefined test because a combination need not have a name. For other enums that test
            // refuses a parsed value the type does not define.
            var s = el.ValueKind == JsonValueKind.String ? el.GetString() : null;
            // Names only: numbers would let a file set values the type does not define.
            if (string.IsNullOrWhiteSpace(s) || char.IsDigit(s.TrimStart()[0]) || s.TrimStart()[0] == '-'
                || !Enum.TryParse(type, s, false, out var e)
                || (!type.IsDefined(typeof(FlagsAttribute), false) && !Enum.IsDefined(type, e!)))
                return Fail($"'{el}' is not a {type.Name} name", out error);
            value = e;
            return true;
        }
        if (type == typeof(float) || type == typeof(double))
        {
            double d;
            if (el.ValueKind == JsonValueKind.Number) d = el.GetDouble();
            else if (el.ValueKind == JsonValueKind.String && el.GetString() is "NaN" or "Infinity" or "-Infinity")
                d = double.Parse(el.GetString()!, CultureInfo.InvariantCulture);
            else return Fail("expected a number", out error);
            // 1e300 is finite as a double but infinite as a float, so it is refused. The text
            // "Infinity" passes, because it was not finite to begin with.
            if (type == typeof(float) && double.IsFinite(d) && !float.IsFinite((float)d)) return Fail($"{el} is out of range for Single", out error);
            value = type == typeof(float) ? (object)(float)d : d;
            return true;
        }
        if (el.ValueKind != JsonValueKind.Number) return Fail($"expected a number for {type.Name}", out error);
        // Each arm boxes the exact field type, or gives null when the number does not fit: 300 for
        // a byte, 1.5 for an int. Types not in the table also end as null and are refused.
        object? n = Type.GetTypeCode(type) switch
        {
            TypeCode.Int32 => el.TryGetInt32(out var i) ? i : null,
            TypeCode.Int64 => el.TryGetInt64(out var l) ? l : null,
            TypeCode.Int16 => el.TryGetInt16(out var sh) ? sh : null,
            TypeCode.Byte => el.TryGetByte(out var by) ? by : null,
            TypeCode.SByte => el.TryGetSByte(out var sb) ? sb : null,
            TypeCode.UInt16 => el.TryGetUInt16(out var us) ? us : null,
            TypeCode.UInt32 => el.TryGetUInt32(out var ui) ? ui : null,
            TypeCode.UInt64 => el.TryGetUInt64(out var ul) ? ul : null,
            TypeCode.Decimal => el.TryGetDecimal(out var m) ? m : null,
            _ => null,
        };
        if (n is null) return Fail($"{el} is not a {type.Name}", out error);
        value = n;
        return true;
    }

    /// <summary>
    /// Count is the exact array length, Ints demands whole numbers, and Make builds the value from
    /// them. The checked casts throw OverflowException, which TryReadFixed catches, instead of
    /// wrapping 256 to 0.
    /// </summary>
    static readonly Dictionary<Type, (int Count, bool Ints, Func<double[], object> Make)> fixedTypes = new()
    {
        [typeof(Vector2)] = (2, false, v => new Vector2((float)v[0], (float)v[1])),
        [typeof(Vector3)] = (3, false, v => new Vector3((float)v[0], (float)v[1], (float)v[2])),
        [typeof(Vector4)] = (4, false, v => new Vector4((float)v[0], (float)v[1], (float)v[2], (float)v[3])),
        [typeof(Quaternion)] = (4, false, v => new Quaternion((float)v[0], (float)v[1], (float)v[2], (float)v[3])),
        [typeof(Color)] = (4, false, v => new Color((float)v[0], (float)v[1], (float)v[2], (float)v[3])),
        [typeof(Rect)] = (4, false, v => new Rect((float)v[0], (float)v[1], (float)v[2], (float)v[3])),
        [typeof(Color32)] = (4, true, v => new Color32(checked((byte)v[0]), checked((byte)v[1]), checked((byte)v[2]), checked((byte)v[3]))),
        [typeof(Vector2Int)] = (2, true, v => new Vector2Int(checked((int)v[0]), checked((int)v[1]))),
        [typeof(Vector3Int)] = (3, true, v => new Vector3Int(checked((int)v[0]), checked((int)v[1]), checked((int)v[2]))),
    };

    /// <summary>Math types as number arrays. False without an error when the type is not one of them.</summary>
    static bool TryReadFixed(JsonArray arr, Type type, out object? value, out string? error)
    {
        value = null;
        error = null;
        if (!fixedTypes.TryGetValue(type, out var spec)) return false;
        if (!TryNumbers(arr, spec.Count, out var v)) return Fail($"expected {spec.Count} numbers for {type.Name}", out error);
        // 2.0 equals its floor and passes; 1.5 has floor 1 and is refused.
        if (spec.Ints && Array.Exists(v, d => d != Math.Floor(d))) return Fail($"expected whole numbers for {type.Name}", out error);
        try { value = spec.Make(v); }
        catch (OverflowException) { return Fail($"a number is out of range for {type.Name}", out error); }
        return true;
    }

    /// <summary>Exactly <paramref name="count"/> finite numbers.</summary>
    public static bool TryNumbers(JsonNode? node, int count, out double[] values)
    {
        // The array is filled as the numbers are read, so after a false result it may be partly
        // filled and must not be used.
        values = new double[count];
        if (node is not JsonArray arr || arr.Count != count) return false;
        for (int i = 0; i < count; i++)
        {
            if (arr[i] is not JsonValue jv) return false;
            var el = Element(jv);
            if (el.ValueKind != JsonValueKind.Number) return false;
            values[i] = el.GetDouble();
            if (!double.IsFinite(values[i])) return false;
        }
        return true;
    }

    /// <summary>
    /// A malformed reference returns false, and the field keeps its value. A well-formed one whose
    /// object or component is missing returns true with null, so the field is cleared and a warning
    /// logged.
    /// </summary>
    static bool TryReadRef(JsonNode node, Type type, IReadContext ctx, out object? value, out string? error)
    {
        value = null;
        error = null;
        if (node is not JsonObject o || o[RefKey] is not JsonValue pv || !pv.TryGetValue<string>(out var path))
            return Fail($"expected {{\"{RefKey}\": \"path\"}} for {type.Name}", out error);
        string? componentName = null;
        if (o[ComponentKey] is { } cn && (cn is not JsonValue cv || !cv.TryGetValue(out componentName)))
            return Fail($"'{ComponentKey}' must be a type name", out error);

        var target = ctx.ResolvePath(path);
        if (target is null)
        {
            ctx.Warn($"reference '{path}' names no object of this file; left empty");
            return true;
        }
        EngineObject? found;
        if (componentName is not null)
        {
            var ct = SceneComponentRegistry.Resolve(componentName);
            // When the registry does not resolve the name "Transform", the object's transform is
            // taken directly.
            found = ct is not null ? target.GetComponent(ct) : componentName == nameof(Transform) ? target.transform : null;
            if (found is null)
            {
                ctx.Warn($"reference '{path}' has no component '{componentName}'; left empty");
                return true;
            }
        }
        else if (type == typeof(Transform)) found = target.transform;
        else if (type.IsAssignableFrom(typeof(SceneObject))) found = target;
        else if (typeof(Component).IsAssignableFrom(type))
        {
            // With no component named in the file, the field's type selects the component.
            found = target.GetComponent(type);
            if (found is null)
            {
                ctx.Warn($"reference '{path}' has no {type.Name}; left empty");
                return true;
            }
        }
        else return Fail($"a reference cannot fill a {type.Name}", out error);

        // The file may name a component of another type than the field holds; without this test,
        // setting the field by reflection would throw.
        if (!type.IsInstanceOfType(found)) return Fail($"'{path}' {componentName} is not a {type.Name}", out error);
        value = found;
        return true;
    }

    /// <summary>
    /// Returns false in every case, so a caller can set the reason and leave in one statement.
    /// </summary>
    static bool Fail(string message, out string? error)
    {
        error = message;
        return false;
    }
}
