using System.ComponentModel;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace NorvexVR.Client.ScriptHost;

/// <summary>
/// Marks the execution context while scene or instance script code runs. A rewritten library's methods enter
/// the mark when they start and leave it when they end, so the mark is there whenever such code runs and flows,
/// with the execution context, into every task, pool item, thread, timer and continuation it starts. Host code
/// asks <see cref="IsSet"/> to tell work started by such a script, whatever thread it runs on. Leaving puts the
/// caller's execution context back as it was, so async-local values a script method changed end with it.
/// </summary>
public static class ScriptFlowMark
{
    // one per script library; it holds the library weakly, so a mark left in a long-lived context never keeps
    // an unloaded domain alive
    sealed class Marker(Assembly library)
    {
        public readonly WeakReference<Assembly> Library = new(library);
    }

    static readonly AsyncLocal<Marker?> mark = new();
    static readonly ConditionalWeakTable<Assembly, Marker> markers = new();

    // what Enter answers when it had to set the mark itself: only the same call's Leave takes it off again
    static readonly object entered = new();

    // the last library entered on this thread, and the marked context made from the last unmarked one: a host
    // calling script code from the same context again switches contexts without allocating
    [ThreadStatic] static Marker? lastMarker;
    [ThreadStatic] static ExecutionContext? lastUnmarked, lastMarked;
    [ThreadStatic] static Marker? lastMarkedBy;

    /// <summary>Called at the start of a rewritten method; sets the mark unless it is already set.</summary>
    [EditorBrowsable(EditorBrowsableState.Never)]
    public static object? Enter(RuntimeTypeHandle type)
    {
        if (mark.Value is not null) return null;
        var marker = MarkerOf(type);
        var before = ExecutionContext.Capture();
        if (before is null)
        {
            // the host suppressed the flow here: mark this thread's context as it is
            mark.Value = marker;
            return entered;
        }
        if (ReferenceEquals(before, lastUnmarked) && lastMarked is not null && ReferenceEquals(marker, lastMarkedBy))
        {
            ExecutionContext.Restore(lastMarked);
            return before;
        }
        mark.Value = marker;
        lastUnmarked = before;
        lastMarked = ExecutionContext.Capture();
        lastMarkedBy = marker;
        return before;
    }

    /// <summary>Called at the end of a rewritten method with what its <see cref="Enter"/> answered.</summary>
    [EditorBrowsable(EditorBrowsableState.Never)]
    public static void Leave(object? scope)
    {
        if (scope is ExecutionContext before) ExecutionContext.Restore(before);
        else if (ReferenceEquals(scope, entered)) mark.Value = null;
    }

    /// <summary>True in work that a scene or instance script's code runs or started.</summary>
    public static bool IsSet => mark.Value is not null;

    /// <summary>The domain of the script that started the current work; none for host code, the system scripts and an unloaded library.</summary>
    public static ScriptDomain? Domain => mark.Value is { } m && m.Library.TryGetTarget(out var library) ? ScriptDomains.Of(library) : null;

    static Marker MarkerOf(RuntimeTypeHandle type)
    {
        var library = Type.GetTypeFromHandle(type)!.Assembly;
        if (lastMarker is not null && lastMarker.Library.TryGetTarget(out var last) && last == library) return lastMarker;
        return lastMarker = markers.GetValue(library, static a => new Marker(a));
    }
}
