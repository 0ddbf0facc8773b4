using System.ComponentModel;

namespace NorvexVR.Client.ScriptHost;

/// <summary>
/// Marks the execution context while scene or instance script code runs. A rewritten library's methods enter
/// the mark when they start and leave it when they end, so the mark is there whenever such code runs and flows,
/// with the execution context, into every task, pool item, thread, timer and continuation it starts. Host code
/// asks <see cref="Caller"/> to tell work started by such a script, whatever thread it runs on.
/// </summary>
public static class ScriptFlowMark
{
    static readonly AsyncLocal<Type?> mark = new();

    // what Enter answers when it set the mark: only the same call's Leave takes it off again
    static readonly object entered = new();

    /// <summary>Called at the start of a rewritten method; sets the mark unless it is already set.</summary>
    [EditorBrowsable(EditorBrowsableState.Never)]
    public static object? Enter(RuntimeTypeHandle type)
    {
        if (mark.Value is not null) return null;
        mark.Value = Type.GetTypeFromHandle(type);
        return entered;
    }

    /// <summary>Called at the end of a rewritten method with what its <see cref="Enter"/> answered.</summary>
    [EditorBrowsable(EditorBrowsableState.Never)]
    public static void Leave(object? scope)
    {
        if (ReferenceEquals(scope, entered)) mark.Value = null;
    }

    /// <summary>The script type whose code started the current flow; none for host code and the system scripts.</summary>
    public static Type? Caller => mark.Value;
}
