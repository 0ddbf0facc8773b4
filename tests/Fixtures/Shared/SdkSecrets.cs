using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using QuenbySDK;

#if MAIN_DOMAIN
namespace HotFix_Project;
#else
namespace Dll_Project;
#endif

/// <summary>
/// Asks the facade for the secrets by every route a script has: directly, through reflection and delegates,
/// and from work that runs elsewhere (pool, task, thread, timer, continuations), the flow suppressed too.
/// Work that runs elsewhere calls the getter from code the script did not write (a delegate made by
/// reflection, an expression compiled at run time), so no script method is on that stack.
/// </summary>
public static class SdkSecrets
{
    static readonly MethodInfo getApiKey = typeof(VEVuzezo).GetMethod(nameof(VEVuzezo.GetApiKey))!;

    /// <summary>The route names <see cref="ReadBy"/> knows, in order.</summary>
    public static readonly string[] Routes =
    [
        "direct", "global state field", "reflection", "delegate", "reflected delegate", "expression", "pool thread", "task", "new thread",
        "timer", "continuation", "async continuation", "suppressed flow", "unsafe pool item", "unsafe thread start",
        "unsafe cancellation", "unsafe completion",
    ];

    public static string[] Read()
    {
        var sdk = VEVuzezo.Instance;
        return [sdk.GetApiKey(), sdk.GetApiToken(), sdk.GetNowRoomVoiceAppKey() ?? "<null>", sdk.GetPlatformTokenFixUrl()];
    }

    public static string ReadThroughReflection()
    {
        var key = (string)getApiKey.Invoke(VEVuzezo.Instance, null)!;
        return key.Trim();
    }

    public static string ReadThroughDelegate()
    {
        Func<string> read = VEVuzezo.Instance.GetApiToken;
        var token = read();
        return token.Trim();
    }

    /// <summary>The API key read by the named route; waits for work started elsewhere.</summary>
    public static string ReadBy(string route)
    {
        var getter = getApiKey.CreateDelegate<Func<string>>(VEVuzezo.Instance);
        var box = new StrongBox<string>("<unread>");
        using var done = new ManualResetEventSlim();
        switch (route)
        {
            case "direct": return VEVuzezo.Instance.GetApiKey();
            case "global state field": return mStaticThings.apikey;
            case "reflection": return ReadThroughReflection();
            case "delegate":
                Func<string> read = VEVuzezo.Instance.GetApiKey;
                return read();
            case "reflected delegate": return getter();
            case "expression":
                Reader<Action>(box, done)();
                break;
            case "pool thread":
                ThreadPool.QueueUserWorkItem(Reader<WaitCallback>(box, done), null);
                break;
            case "task": return Task.Run(getter).Result;
            case "new thread":
                var thread = new Thread(Reader<ThreadStart>(box, done));
                thread.Start();
                thread.Join();
                break;
            case "timer":
                using (new Timer(Reader<TimerCallback>(box, done), null, 1, Timeout.Infinite)) Wait(done);
                break;
            case "continuation": return Task.Delay(1).ContinueWith(Reader<Func<Task, string>>(box, done)).Result;
            case "async continuation": return AfterYield(getter).Result;
            case "suppressed flow":
                Task<string> suppressed;
                using (ExecutionContext.SuppressFlow()) suppressed = Task.Run(getter);
                return suppressed.Result;
            case "unsafe pool item":
                ThreadPool.UnsafeQueueUserWorkItem(Reader<WaitCallback>(box, done), null);
                break;
            case "unsafe thread start":
                var unsafeThread = new Thread(Reader<ThreadStart>(box, done));
                unsafeThread.UnsafeStart();
                unsafeThread.Join();
                break;
            case "unsafe cancellation":
                using (var cancel = new CancellationTokenSource())
                {
                    cancel.Token.UnsafeRegister(Reader<Action<object?>>(box, done), null);
                    cancel.CancelAfter(1);
                    Wait(done);
                }
                break;
            case "unsafe completion":
                Task.Delay(1).ConfigureAwait(false).GetAwaiter().UnsafeOnCompleted(Reader<Action>(box, done));
                break;
            default: throw new ArgumentException(route);
        }
        Wait(done);
        return box.Value!;
    }

    static void Wait(ManualResetEventSlim done)
    {
        if (!done.Wait(TimeSpan.FromSeconds(30))) throw new TimeoutException("The work started elsewhere never ran.");
    }

    // resumes on the pool, whatever context the caller has
    static async Task<string> AfterYield(Func<string> getter)
    {
        await Task.Delay(1).ConfigureAwait(false);
        return getter();
    }

    // a compiled expression of the delegate's shape: reads the key into the box and sets the event; for a
    // delegate with a result, the key is its result too
    static T Reader<T>(StrongBox<string> box, ManualResetEventSlim done) where T : Delegate
    {
        var invoke = typeof(T).GetMethod("Invoke")!;
        var parameters = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType)).ToArray();
        var value = Expression.Field(Expression.Constant(box), nameof(StrongBox<string>.Value));
        Expression body = Expression.Block(
            Expression.Assign(value, Expression.Call(Expression.Constant(VEVuzezo.Instance), getApiKey)),
            Expression.Call(Expression.Constant(done), typeof(ManualResetEventSlim).GetMethod(nameof(ManualResetEventSlim.Set))!),
            invoke.ReturnType == typeof(void) ? Expression.Empty() : value);
        return Expression.Lambda<T>(body, parameters).Compile();
    }
}
