/*
 * Replaces runtime calls that would drop the execution context with calls that carry it, so that
 * work a script schedules stays tied to the script's mark. Most methods forward their arguments to
 * the flowing counterpart, while the flow-control ones turn suppression into a harmless no-op.
 * Redirections finds the public static methods here by reflection and pairs them with the runtime
 * members of the same name and parameter shape. A shim's name and signature are therefore part of
 * its function, and changing either breaks the pairing.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Threading.Tasks.Sources;

namespace NorvexVR.Client.ScriptHost;

/// <summary>
/// What a guarded script domain calls in place of the runtime members that would run work without the
/// execution context, and with it without the script's mark (<see cref="ScriptFlowMark"/>): each "unsafe"
/// scheduling call becomes its flowing twin, and suppressing the flow is refused with one warning line (the
/// flow goes on). Instance members take the receiver first, value-type receivers by reference.
/// </summary>
public static class GuardedFlowCalls
{
    internal const string SuppressRefused = "ExecutionContext.SuppressFlow is not available to scene and instance scripts: the execution context keeps flowing";

    // ---- the flow itself

    public static AsyncFlowControl SuppressFlow()
    {
        // Logged at each call, so a script that suppresses the flow in a loop writes a line per
        // pass.
        NorvexVR.Engine.Debug.LogWarning(SuppressRefused);
        return default;
    }

    public static void RestoreFlow()
    {
        // The runtime throws when the flow is not suppressed. As the matching SuppressFlow was
        // refused, a script's correct pair of calls would otherwise end in that exception.
        if (ExecutionContext.IsFlowSuppressed()) ExecutionContext.RestoreFlow();
    }

    // the empty flow control that SuppressFlow answered has nothing to undo
    public static void Undo(ref AsyncFlowControl self)
    {
        // Undoing an empty control throws in the runtime. A control that is not empty is still
        // undone as usual.
        if (!self.Equals(default(AsyncFlowControl))) self.Undo();
    }

    /// <summary>
    /// Lets "using (ExecutionContext.SuppressFlow())" end quietly: the block disposes the empty
    /// control, and Undo passes over it.
    /// </summary>
    public static void Dispose(ref AsyncFlowControl self) => Undo(ref self);

    // the mark is the rewrite's to set and take off, never the script's own
    public static object? Enter(RuntimeTypeHandle type) => null;

    /// <summary>
    /// Ignores its argument, so calls by a script, paired or not, leave the mark as it is.
    /// </summary>
    public static void Leave(object? scope) { }

    // ---- the pool

    public static bool UnsafeQueueUserWorkItem(WaitCallback callBack, object? state) => ThreadPool.QueueUserWorkItem(callBack, state);

    /// <summary>
    /// The state's type is kept through the generic overload, so a value-type state is not boxed by
    /// this call.
    /// </summary>
    public static bool UnsafeQueueUserWorkItem<TState>(Action<TState> callBack, TState state, bool preferLocal) =>
        ThreadPool.QueueUserWorkItem(callBack, state, preferLocal);

    /// <summary>
    /// The pool has no flowing overload for work items, so the item travels as the state of a
    /// delegate that executes it. Null is refused first; otherwise it would fail later on a pool
    /// thread instead of at the caller.
    /// </summary>
    public static bool UnsafeQueueUserWorkItem(IThreadPoolWorkItem callBack, bool preferLocal)
    {
        ArgumentNullException.ThrowIfNull(callBack);
        return ThreadPool.QueueUserWorkItem(static item => item.Execute(), callBack, preferLocal);
    }

    /// <summary>
    /// Refused outright because the pool has no flowing counterpart to forward to. It is still
    /// paired with the runtime member, so the script gets this exception when it makes the call.
    /// </summary>
    public static unsafe bool UnsafeQueueNativeOverlapped(NativeOverlapped* overlapped) =>
        throw new NotSupportedException("ThreadPool.UnsafeQueueNativeOverlapped is not available to scene and instance scripts.");

    /// <summary>
    /// The four overloads differ only in the timeout's type. All are needed, since pairing compares
    /// parameter types exactly and does not convert between them.
    /// </summary>
    public static RegisteredWaitHandle UnsafeRegisterWaitForSingleObject(WaitHandle waitObject, WaitOrTimerCallback callBack, object? state, uint millisecondsTimeOutInterval, bool executeOnlyOnce) =>
        ThreadPool.RegisterWaitForSingleObject(waitObject, callBack, state, millisecondsTimeOutInterval, executeOnlyOnce);

    public static RegisteredWaitHandle UnsafeRegisterWaitForSingleObject(WaitHandle waitObject, WaitOrTimerCallback callBack, object? state, int millisecondsTimeOutInterval, bool executeOnlyOnce) =>
        ThreadPool.RegisterWaitForSingleObject(waitObject, callBack, state, millisecondsTimeOutInterval, executeOnlyOnce);

    public static RegisteredWaitHandle UnsafeRegisterWaitForSingleObject(WaitHandle waitObject, WaitOrTimerCallback callBack, object? state, long millisecondsTimeOutInterval, bool executeOnlyOnce) =>
        ThreadPool.RegisterWaitForSingleObject(waitObject, callBack, state, millisecondsTimeOutInterval, executeOnlyOnce);

    public static RegisteredWaitHandle UnsafeRegisterWaitForSingleObject(WaitHandle waitObject, WaitOrTimerCallback callBack, object? state, TimeSpan timeout, bool executeOnlyOnce) =>
        ThreadPool.RegisterWaitForSingleObject(waitObject, callBack, state, timeout, executeOnlyOnce);

    // ---- threads and cancellation

    public static void UnsafeStart(Thread self) => self.Start();

    /// <summary>
    /// Start captures the caller's context for the new thread, which UnsafeStart does not. A null
    /// thread fails here with the same exception as the direct call.
    /// </summary>
    public static void UnsafeStart(Thread self, object? parameter) => self.Start(parameter);

    /// <summary>
    /// An instance call on a struct passes the struct's address, so the receiver is taken by
    /// reference to accept the same argument.
    /// </summary>
    public static CancellationTokenRegistration UnsafeRegister(ref CancellationToken self, Action<object?> callback, object? state) =>
        self.Register(callback, state);

    public static CancellationTokenRegistration UnsafeRegister(ref CancellationToken self, Action<object?, CancellationToken> callback, object? state) =>
        self.Register(callback, state);

    // ---- continuations

    public static void UnsafeOnCompleted(ICriticalNotifyCompletion self, Action continuation) => self.OnCompleted(continuation);

    /// <summary>
    /// A direct call on a struct awaiter names that struct's method, not the interface's, so the
    /// interface shim above does not cover it and the awaiter types have shims of their own.
    /// </summary>
    public static void UnsafeOnCompleted(ref TaskAwaiter self, Action continuation) => self.OnCompleted(continuation);

    /// <summary>
    /// The shim's own T stands for the awaiter's type argument; Redirections matches the two by
    /// position.
    /// </summary>
    public static void UnsafeOnCompleted<T>(ref TaskAwaiter<T> self, Action continuation) => self.OnCompleted(continuation);

    public static void UnsafeOnCompleted(ref ConfiguredTaskAwaitable.ConfiguredTaskAwaiter self, Action continuation) => self.OnCompleted(continuation);

    public static void UnsafeOnCompleted<T>(ref ConfiguredTaskAwaitable<T>.ConfiguredTaskAwaiter self, Action continuation) => self.OnCompleted(continuation);

    public static void UnsafeOnCompleted(ref ValueTaskAwaiter self, Action continuation) => self.OnCompleted(continuation);

    public static void UnsafeOnCompleted<T>(ref ValueTaskAwaiter<T> self, Action continuation) => self.OnCompleted(continuation);

    public static void UnsafeOnCompleted(ref ConfiguredValueTaskAwaitable.ConfiguredValueTaskAwaiter self, Action continuation) => self.OnCompleted(continuation);

    public static void UnsafeOnCompleted<T>(ref ConfiguredValueTaskAwaitable<T>.ConfiguredValueTaskAwaiter self, Action continuation) => self.OnCompleted(continuation);

    public static void UnsafeOnCompleted(ref YieldAwaitable.YieldAwaiter self, Action continuation) => self.OnCompleted(continuation);

    // a value-task source told not to flow the context flows it all the same
    public static void OnCompleted(IValueTaskSource self, Action<object?> continuation, object? state, short token, ValueTaskSourceOnCompletedFlags flags) =>
        self.OnCompleted(continuation, state, token, flags | ValueTaskSourceOnCompletedFlags.FlowExecutionContext);

    /// <summary>
    /// The OR only adds a bit: UseSchedulingContext (1) becomes 3, and a value that already flows
    /// the context is unchanged.
    /// </summary>
    public static void OnCompleted<T>(IValueTaskSource<T> self, Action<object?> continuation, object? state, short token, ValueTaskSourceOnCompletedFlags flags) =>
        self.OnCompleted(continuation, state, token, flags | ValueTaskSourceOnCompletedFlags.FlowExecutionContext);

    /// <summary>
    /// The reference is essential here: the core is a mutable struct, and a continuation registered
    /// on a copy would not be seen when the owner sets the result.
    /// </summary>
    public static void OnCompleted<T>(ref ManualResetValueTaskSourceCore<T> self, Action<object?> continuation, object? state, short token, ValueTaskSourceOnCompletedFlags flags) =>
        self.OnCompleted(continuation, state, token, flags | ValueTaskSourceOnCompletedFlags.FlowExecutionContext);

    /// <summary>Each runtime member with the method a guarded domain calls instead.</summary>
    internal static IEnumerable<(MethodBase Member, MethodInfo Shim)> Redirections()
    {
        // As an iterator, this does its lookups while being enumerated, so a shim without a match
        // fails then. Only public static methods are taken as shims; helpers in this class must
        // stay non-public.
        const BindingFlags S = BindingFlags.Public | BindingFlags.Static, I = BindingFlags.Public | BindingFlags.Instance;
        var shims = typeof(GuardedFlowCalls).GetMethods(S);
        foreach (var shim in shims)
        {
            var p = shim.GetParameters().Select(x => x.ParameterType).ToArray();
            if (shim.Name is nameof(Enter) or nameof(Leave))
            {
                // Looked up by name alone, which requires exactly one public static method of that
                // name on the mark class.
                yield return (typeof(ScriptFlowMark).GetMethod(shim.Name, S)!, shim);
                continue;
            }
            if (shim.Name is nameof(SuppressFlow) or nameof(RestoreFlow))
            {
                // The empty parameter list picks the parameterless overload.
                yield return (typeof(ExecutionContext).GetMethod(shim.Name, S, Type.EmptyTypes)!, shim);
                continue;
            }
            if (shim.Name is nameof(UnsafeQueueUserWorkItem) or nameof(UnsafeQueueNativeOverlapped) or nameof(UnsafeRegisterWaitForSingleObject))
            {
                // Static members have no receiver, so the whole parameter list is compared.
                yield return (Static(typeof(ThreadPool), shim, p), shim);
                continue;
            }
            // an instance member: the receiver's type is the first parameter, opened when the shim is generic
            var receiver = p[0].IsByRef ? p[0].GetElementType()! : p[0];
            // A shim's TaskAwaiter<T> is closed over the shim's own T. Going back to the
            // definition gives methods expressed in the awaiter's own parameters, which can then
            // be compared by position.
            if (receiver.IsGenericType) receiver = receiver.GetGenericTypeDefinition();
            // Without the receiver, the rest must fit one member exactly: UnsafeStart leaves
            // either no parameters or one object, which tells its two overloads apart. Single
            // throws when none or several fit.
            var member = receiver.GetMethods(I).Single(m => m.Name == shim.Name && SameShape(m.GetParameters(), p[1..]));
            yield return (member, shim);
        }
    }

    /// <summary>
    /// Comparing the number of generic arguments keeps the generic UnsafeQueueUserWorkItem apart
    /// from the plain overloads of that name.
    /// </summary>
    static MethodInfo Static(Type type, MethodInfo shim, Type[] p) =>
        type.GetMethods(BindingFlags.Public | BindingFlags.Static).Single(m => m.Name == shim.Name
            && m.GetGenericArguments().Length == shim.GetGenericArguments().Length && SameShape(m.GetParameters(), p));

    // parameter types equal, generic parameters compared by position
    static bool SameShape(ParameterInfo[] member, Type[] shim) =>
        member.Length == shim.Length && member.Select(x => x.ParameterType).Zip(shim).All(pair => Same(pair.First, pair.Second));

    /// <summary>
    /// Compares types by structure, because a runtime method's type parameter and a shim's are
    /// different Type objects even where they play the same part. For Action&lt;TState&gt; on both
    /// sides, the definitions are equal and the arguments are both parameter 0, so the types match.
    /// </summary>
    static bool Same(Type a, Type b)
    {
        // Must come first: one generic parameter against an ordinary type is a mismatch, and two
        // are equal only by position.
        if (a.IsGenericParameter || b.IsGenericParameter) return a.IsGenericParameter && b.IsGenericParameter && a.GenericParameterPosition == b.GenericParameterPosition;
        // Unwraps one layer of pointer, reference or array and compares what lies beneath, so
        // NativeOverlapped* is matched through NativeOverlapped. Array rank is not compared.
        if (a.IsPointer || a.IsByRef || a.IsArray) return a.IsPointer == b.IsPointer && a.IsByRef == b.IsByRef && a.IsArray == b.IsArray && Same(a.GetElementType()!, b.GetElementType()!);
        if (a.IsGenericType && b.IsGenericType)
            return a.GetGenericTypeDefinition() == b.GetGenericTypeDefinition()
                && a.GetGenericArguments().Zip(b.GetGenericArguments()).All(pair => Same(pair.First, pair.Second));
        // Also settles the mixed cases, such as a plain type against a pointer or a generic type,
        // which are simply unequal.
        return a == b;
    }
}
