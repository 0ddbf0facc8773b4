using System.Reflection;
using System.Runtime.CompilerServices;
using NorvexVR.Engine;

namespace QuenbySDK;

/// <summary>
/// Handler lists kept as immutable arrays in subscription order. Adds and removes replace the array with a
/// compare-and-swap loop; a raise walks the array it read, so changes during a raise count from the next one.
/// </summary>
internal static class HandlerList
{
    /// <summary>Appends the handlers of <paramref name="handler"/> (each one of a combined delegate).</summary>
    public static void Add<T>(ref T[] field, T? handler) where T : Delegate
    {
        if (handler is null) return;
        var parts = handler.GetInvocationList();
        while (true)
        {
            var old = Volatile.Read(ref field);
            var next = new T[old.Length + parts.Length];
            old.CopyTo(next, 0);
            for (int i = 0; i < parts.Length; i++) next[old.Length + i] = (T)parts[i];
            if (ReferenceEquals(Interlocked.CompareExchange(ref field, next, old), old)) return;
        }
    }

    /// <summary>Takes out the last occurrence of <paramref name="handler"/> (same target, same method); absent: no change.</summary>
    public static void Remove<T>(ref T[] field, T? handler) where T : Delegate
    {
        if (handler is null) return;
        var parts = handler.GetInvocationList();
        while (true)
        {
            var old = Volatile.Read(ref field);
            int at = LastRun(old, parts);
            if (at < 0) return;
            var next = new T[old.Length - parts.Length];
            Array.Copy(old, 0, next, 0, at);
            Array.Copy(old, at + parts.Length, next, at, old.Length - at - parts.Length);
            if (ReferenceEquals(Interlocked.CompareExchange(ref field, next, old), old)) return;
        }
    }

    static int LastRun<T>(T[] list, Delegate[] run) where T : Delegate
    {
        for (int start = list.Length - run.Length; start >= 0; start--)
        {
            int k = 0;
            while (k < run.Length && list[start + k].Equals(run[k])) k++;
            if (k == run.Length) return start;
        }
        return -1;
    }

    /// <summary>
    /// Removes every handler owned by <paramref name="target"/>; with no target, every handler whose owner's
    /// class is named exactly <paramref name="sdkclass"/> (short or full name).
    /// </summary>
    public static void Drop<T>(ref T[] field, object? target, string? sdkclass) where T : Delegate
    {
        if (target is null && string.IsNullOrEmpty(sdkclass)) return;
        while (true)
        {
            var old = Volatile.Read(ref field);
            if (old.Length == 0) return;
            var kept = new List<T>(old.Length);
            foreach (var h in old)
                if (!Owned(h, target, sdkclass)) kept.Add(h);
            if (kept.Count == old.Length) return;
            if (ReferenceEquals(Interlocked.CompareExchange(ref field, kept.ToArray(), old), old)) return;
        }
    }

    /// <summary>True when the handler belongs to <paramref name="target"/> or, without one, to a class named <paramref name="sdkclass"/>.</summary>
    public static bool Owned(Delegate handler, object? target, string? sdkclass)
    {
        var owner = Owner(handler.Target);
        if (owner is null) return false;
        if (target is not null) return ReferenceEquals(owner, target);
        if (string.IsNullOrEmpty(sdkclass)) return false;
        var type = owner.GetType();
        // A closure that does not hold the object itself still belongs to the class that declares it.
        while (type.IsDefined(typeof(CompilerGeneratedAttribute), false) && type.DeclaringType is not null)
            type = type.DeclaringType;
        return type.Name == sdkclass || type.FullName == sdkclass;
    }

    // The object a handler is bound to: a lambda's closure stands for the object it captured.
    static object? Owner(object? target)
    {
        if (target is null) return null;
        var type = target.GetType();
        if (!type.IsDefined(typeof(CompilerGeneratedAttribute), false)) return target;
        var self = type.GetField("<>4__this", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        return self?.GetValue(target) ?? target;
    }

    /// <summary>Calls each handler dynamically, newest first; collects non-null results in call order.</summary>
    public static object[] Fire(Delegate[] list, object?[]? args, string failurePrefix)
    {
        if (list.Length == 0) return [];
        List<object>? results = null;
        for (int i = list.Length - 1; i >= 0; i--)
        {
            try
            {
                var r = list[i].DynamicInvoke(args);
                if (r is not null) (results ??= new()).Add(r);
            }
            catch (TargetInvocationException ex) when (ex.InnerException is not null)
            {
                LogFailure(failurePrefix, ex.InnerException, list[i]);
            }
            catch (Exception ex)
            {
                LogFailure(failurePrefix, ex, list[i]);
            }
        }
        return results?.ToArray() ?? [];
    }

    public static void LogFailure(string prefix, Exception ex, Delegate handler) =>
        Debug.LogError(prefix + ex.Message + " Method " + (handler.Target?.ToString() ?? ""));
}
