using System.Runtime.ExceptionServices;
using NorvexVR.Engine;

namespace NorvexVR.Client.ScriptHost;

/// <summary>
/// How the dispatcher treats errors of script listeners: one of the main domain reaches the sender; one of a
/// scene or instance domain is logged as one line and the delivery goes on; host listeners keep the
/// dispatcher's own rule.
/// </summary>
public static class ScriptListenerErrors
{
    static readonly ListenerErrorHandler passOn = (_, _, error) =>
    {
        // only a sender inside the post call can receive it; thrown out of the dispatcher's own frame
        // update it would end the frame loop, so there it is logged like any frame callback's error
        if (MessageDispatcher.InFrameUpdate) NorvexVR.Engine.Debug.LogException(error);
        else ExceptionDispatchInfo.Capture(error).Throw();
    };
    static readonly ListenerErrorHandler logLine = (message, listener, error) => NorvexVR.Engine.Debug.LogError(LineFor(message, listener, error));

    /// <summary>Makes the dispatcher ask this policy for every listener added from now on.</summary>
    public static void Install() => MessageDispatcher.ErrorPolicy = For;

    public static ListenerErrorHandler? For(MessageHandler listener) => ScriptDomains.Of(listener)?.Kind switch
    {
        ScriptDomainKind.Main => passOn,
        ScriptDomainKind.Scene or ScriptDomainKind.Instance => logLine,
        _ => null,
    };

    /// <summary>The error line of a scene or instance listener.</summary>
    public static string LineFor(IMessage? message, Delegate? listener, Exception error)
    {
        string target = listener?.Target?.ToString() ?? "";
        return message?.Type is { } type
            ? "DebugLog.Exception Exception : rMessage.Type : " + type + " funtion : " + target + "\r\n" + error
            : "DebugLog.Exception Exception :  funtion : " + target + "\r\n" + error;
    }
}
