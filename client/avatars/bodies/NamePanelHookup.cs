using System.Reflection;
using NorvexVR.Engine;

namespace NorvexVR.Client.Avatars;

/// <summary>
/// The name panel part's own set-up calls (its offset and the node it follows), found by name on whatever
/// part the factory made, so bodies need not know the part's class.
/// </summary>
internal static class NamePanelHookup
{
    static readonly Dictionary<Type, (MethodInfo? Offset, MethodInfo? Mark)> methods = [];

    public static void SetOffset(AvatarBodyPartBase? part, Vector3 offset)
    {
        if (part is not null && Find(part).Offset is { } m)
            m.Invoke(part, [offset.x, offset.y, offset.z]);
    }

    public static void SetMarkPoint(AvatarBodyPartBase? part, Transform? point)
    {
        if (part is not null && Find(part).Mark is { } m)
            m.Invoke(part, [point]);
    }

    static (MethodInfo? Offset, MethodInfo? Mark) Find(AvatarBodyPartBase part)
    {
        Type type = part.GetType();
        if (!methods.TryGetValue(type, out var found))
        {
            found = (type.GetMethod("SetNamePanelOffset", [typeof(float), typeof(float), typeof(float)]),
                type.GetMethod("SetHeadNameMarkPoint", [typeof(Transform)]));
            methods[type] = found;
        }
        return found;
    }
}
