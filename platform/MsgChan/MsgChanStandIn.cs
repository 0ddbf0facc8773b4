using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using System.Text;
using NorvexVR.Platform.Loopback;

namespace NorvexVR.Platform.MsgChan;

/// <summary>
/// The message-channel library where the host ships none: the same six functions, reached through C function
/// pointers, and the callbacks called through the pointers it was given, on its own thread. The test surface
/// delivers texts, binary messages and connect events and records what was sent. With a loopback viewer
/// configured (<see cref="LoopbackLink.Port"/>) a started library links to it: the link is the viewer
/// connecting, each message a string message, a loss the viewer leaving; string sends go out to it.
/// </summary>
public static class MsgChanStandIn
{
    public const uint Version = 0x00010000;

    static readonly object gate = new();
    static readonly Dictionary<string, Delegate> kept = new();
    static MCCallBacks callbacks;
    static bool inited;
    static long nextId;
    static BlockingCollection<Action>? work;
    static readonly List<string> sentTexts = [];
    static readonly List<byte[]> sentBinaries = [];
    static LoopbackLink? backend;

    /// <summary>The account id of the last start and the length of its token (the token itself is not kept).</summary>
    public static (string AccountId, int TokenLength, bool Debug)? LastInit { get; private set; }

    /// <summary>Whether a viewer is connected; sends fail with <see cref="MCError.Err_Send_NotConnect"/> otherwise.</summary>
    public static bool ViewerConnected { get; set; } = true;

    public static bool Initialized
    {
        get { lock (gate) return inited; }
    }

    public static IReadOnlyList<string> SentTexts
    {
        get { lock (gate) return [.. sentTexts]; }
    }

    public static IReadOnlyList<byte[]> SentBinaries
    {
        get { lock (gate) return [.. sentBinaries]; }
    }

    /// <summary>The C function pointer of one export, or an exception for an unknown name.</summary>
    public static IntPtr Export(string name)
    {
        lock (gate)
        {
            if (!kept.TryGetValue(name, out Delegate? fn))
            {
                fn = name switch
                {
                    "MC_GetSDKVersion" => new MC_GetSDKVersionFn(() => Version),
                    "MC_Initialize" => new MC_InitializeFn(Initialize),
                    "MC_SendBinMsg" => new MC_SendBinMsgFn(SendBin),
                    "MC_SendStringMsg" => new MC_SendStringMsgFn(SendString),
                    "MC_SendVideoFrame" => new MC_SendVideoFrameFn(_ => Initialized ? MCError.Success : MCError.Err_Not_Init),
                    "MC_UnInit" => new MC_UnInitFn(UnInit),
                    _ => throw new EntryPointNotFoundException(name),
                };
                kept[name] = fn;
            }
            return Marshal.GetFunctionPointerForDelegate(fn);
        }
    }

    static MCError Initialize(IntPtr param, IntPtr cbs)
    {
        if (param == IntPtr.Zero || cbs == IntPtr.Zero) return MCError.Err_Invalid_Arg;
        MCInitParam p = Marshal.PtrToStructure<MCInitParam>(param);
        string account = Marshal.PtrToStringUTF8(p.account_id) ?? "";
        if (account.Length != 10 || !account.All(char.IsAsciiDigit)) return MCError.Err_Init_InvalidAccountID;
        lock (gate)
        {
            if (inited) return MCError.Success_AlreadyInited;
            callbacks = Marshal.PtrToStructure<MCCallBacks>(cbs);
            LastInit = (account, (Marshal.PtrToStringUTF8(p.auth_token) ?? "").Length, p.enable_msg_debug != 0);
            inited = true;
            work = new BlockingCollection<Action>();
            BlockingCollection<Action> own = work;
            new Thread(() =>
            {
                foreach (Action call in own.GetConsumingEnumerable()) call();
            })
            { IsBackground = true, Name = "Message channel callbacks" }.Start();
            backend = LoopbackLink.Configured("Message channel");
        }
        if (backend is { } link)
        {
            link.Opened += () => DeliverConnect("viewer", true);
            link.Received += DeliverString;
            link.Closed += () => DeliverConnect("viewer", false);
            link.Start();
        }
        return MCError.Success;
    }

    static MCError SendBin(IntPtr buffer, int size, ref long msg_id, int need_ack)
    {
        if (buffer == IntPtr.Zero || size < 0) return MCError.Err_Invalid_Arg;
        var copy = new byte[size];
        Marshal.Copy(buffer, copy, 0, size);
        return Sent(() => sentBinaries.Add(copy), ref msg_id, need_ack);
    }

    static MCError SendString(IntPtr str, ref long msg_id, int need_ack)
    {
        if (str == IntPtr.Zero) return MCError.Err_Invalid_Arg;
        string text = Marshal.PtrToStringUTF8(str) ?? "";
        return Sent(() =>
        {
            // a long-running host keeps only the recent sends
            if (sentTexts.Count >= 4096) sentTexts.RemoveRange(0, 2048);
            sentTexts.Add(text);
            backend?.Send(text);
        }, ref msg_id, need_ack);
    }

    static MCError Sent(Action keep, ref long msg_id, int need_ack)
    {
        long id;
        lock (gate)
        {
            if (!inited) return MCError.Err_Not_Init;
            if (!ViewerConnected) return MCError.Err_Send_NotConnect;
            keep();
            id = ++nextId;
        }
        msg_id = id;
        if (need_ack != 0) Post(() => Marshal.GetDelegateForFunctionPointer<MCSendMsgResultFn>(callbacks.pfnSendMsgResult)(id, MCResult.Ok));
        return MCError.Success;
    }

    static void UnInit()
    {
        LoopbackLink? link;
        lock (gate)
        {
            inited = false;
            work?.CompleteAdding();
            work = null;
            link = backend;
            backend = null;
        }
        link?.Dispose();
    }

    static void Post(Action call)
    {
        lock (gate)
        {
            if (work is null) throw new InvalidOperationException("the message channel is not started");
            work.Add(call);
        }
    }

    /// <summary>The viewer sends a text: the string callback gets it as NUL-terminated UTF-8.</summary>
    public static void DeliverString(string text) => Post(() =>
    {
        IntPtr p = Marshal.StringToCoTaskMemUTF8(text);
        try
        {
            Marshal.GetDelegateForFunctionPointer<MCTextFn>(callbacks.pfnStringMsg)(p);
        }
        finally
        {
            Marshal.FreeCoTaskMem(p);
        }
    });

    /// <summary>The viewer sends bytes: the buffer is valid only during the callback, and wiped after it.</summary>
    public static void DeliverBinary(byte[] data) => Post(() =>
    {
        IntPtr p = Marshal.AllocHGlobal(Math.Max(1, data.Length));
        try
        {
            Marshal.Copy(data, 0, p, data.Length);
            Marshal.GetDelegateForFunctionPointer<MCBinMsgFn>(callbacks.pfnBinMsg)(p, data.Length);
            Marshal.Copy(new byte[data.Length], 0, p, data.Length);
        }
        finally
        {
            Marshal.FreeHGlobal(p);
        }
    });

    /// <summary>A viewer connects or leaves.</summary>
    public static void DeliverConnect(string userId, bool connected) => Post(() =>
    {
        IntPtr p = Marshal.StringToCoTaskMemUTF8(userId);
        try
        {
            Marshal.GetDelegateForFunctionPointer<MCConnectEventFn>(callbacks.pfnConnectEvent)(p, connected ? 1 : 0);
        }
        finally
        {
            Marshal.FreeCoTaskMem(p);
        }
    });

    /// <summary>Writes one debug line through the log callback.</summary>
    public static void DeliverDebugLog(string line) => Post(() =>
    {
        IntPtr p = Marshal.StringToCoTaskMemUTF8(line);
        try
        {
            Marshal.GetDelegateForFunctionPointer<MCTextFn>(callbacks.pfnDebugLog)(p);
        }
        finally
        {
            Marshal.FreeCoTaskMem(p);
        }
    });

    /// <summary>Back to the state before any start: no callbacks, nothing sent.</summary>
    public static void Reset()
    {
        UnInit();
        lock (gate)
        {
            sentTexts.Clear();
            sentBinaries.Clear();
            LastInit = null;
            ViewerConnected = true;
            nextId = 0;
        }
    }
}
