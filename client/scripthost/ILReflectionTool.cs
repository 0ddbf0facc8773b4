using System.Reflection;

/// <summary>
/// Reaches non-public members of host objects by name. A member is looked up on the object's class and its
/// two nearest bases; public members are not found.
/// </summary>
public static class ILReflectionTool
{
    const BindingFlags InstanceFlags = BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.DeclaredOnly;
    const BindingFlags StaticFlags = BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.DeclaredOnly;
    const int Levels = 3;

    public static object? GetPrivateField(object instance, string fieldname) =>
        Find(instance.GetType(), InstanceFlags, (t, f) => t.GetField(fieldname, f), "field", fieldname).GetValue(instance);

    public static void SetPrivateField(object instance, string fieldname, object? value) =>
        Find(instance.GetType(), InstanceFlags, (t, f) => t.GetField(fieldname, f), "field", fieldname).SetValue(instance, value);

    public static object? GetPrivateProperty(object instance, string propertyname) =>
        Find(instance.GetType(), InstanceFlags, (t, f) => t.GetProperty(propertyname, f), "property", propertyname)
            .GetValue(instance, BindingFlags.DoNotWrapExceptions, null, null, null);

    public static void SetPrivateProperty(object instance, string propertyname, object? value) =>
        Find(instance.GetType(), InstanceFlags, (t, f) => t.GetProperty(propertyname, f), "property", propertyname)
            .SetValue(instance, value, BindingFlags.DoNotWrapExceptions, null, null, null);

    public static object? GetStaticField(Type type, string fieldname) =>
        Find(type, StaticFlags, (t, f) => t.GetField(fieldname, f), "static field", fieldname).GetValue(null);

    public static void SetStaticField(Type type, string fieldname, object? value) =>
        Find(type, StaticFlags, (t, f) => t.GetField(fieldname, f), "static field", fieldname).SetValue(null, value);

    /// <summary>Calls a non-public instance method with <paramref name="param"/> as its arguments; none for a method without result.</summary>
    public static object? CallPrivateMethod(object instance, string name, params object?[]? param) =>
        Find(instance.GetType(), InstanceFlags, (t, f) => t.GetMethod(name, f), "method", name)
            .Invoke(instance, BindingFlags.DoNotWrapExceptions, null, param, null);

    static TMember Find<TMember>(Type start, BindingFlags flags, Func<Type, BindingFlags, TMember?> lookup, string kind, string name)
        where TMember : MemberInfo
    {
        Type? t = start;
        for (int level = 0; level < Levels && t is not null; level++, t = t.BaseType)
            if (lookup(t, flags) is { } m) return m;
        throw new MissingMemberException($"No non-public {kind} '{name}' on {start.FullName} or its two nearest bases.");
    }
}
