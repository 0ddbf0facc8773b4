using System.Reflection;
using System.Runtime.CompilerServices;

namespace NorvexVR.Engine;

/// <summary>Which per-frame callbacks a behaviour type overrides; the loop skips the others.</summary>
[Flags]
internal enum CallbackMask : byte
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    FixedUpdate = 4,
    OnGUI = 8,
}

internal static class CallbackMasks
{
    static readonly TypeCache<StrongBox<CallbackMask>> cache = new(static t => new StrongBox<CallbackMask>(Compute(t)));
    static readonly (string Name, CallbackMask Bit)[] callbacks =
    [
        ("Update", CallbackMask.Update), ("LateUpdate", CallbackMask.LateUpdate),
        ("FixedUpdate", CallbackMask.FixedUpdate), ("OnGUI", CallbackMask.OnGUI),
    ];

    public static CallbackMask Of(Type type) => cache.Get(type).Value;

    static CallbackMask Compute(Type t)
    {
        var mask = CallbackMask.None;
        foreach (var (name, bit) in callbacks)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic, Type.EmptyTypes);
            if (m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour))
                mask |= bit;
        }
        return mask;
    }
}
