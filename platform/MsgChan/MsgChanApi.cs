using System.Runtime.InteropServices;

namespace NorvexVR.Platform.MsgChan;

/// <summary>
/// The host's message-channel library: six C functions looked up by name on first use, in "PcMsgChan.dll" when
/// the host ships it, else in the managed <see cref="MsgChanStandIn"/>. Texts cross as NUL-terminated UTF-8,
/// booleans as 32-bit integers; callbacks arrive on the library's threads.
/// </summary>
public static class MsgChanApi
{
    public const string LibraryName = "PcMsgChan.dll";

    sealed class Exports
    {
        public required MC_GetSDKVersionFn GetSDKVersion;
        public required MC_InitializeFn Initialize;
        public required MC_SendBinMsgFn SendBinMsg;
        public required MC_SendStringMsgFn SendStringMsg;
        public required MC_SendVideoFrameFn SendVideoFrame;
        public required MC_UnInitFn UnInit;
        public required bool Native;
    }

    static readonly object gate = new();
    /// <summary>
    /// Stays null if Load throws, for example on a missing export, so the next call tries again.
    /// MC_UnInit leaves it set, so a restart uses the same library.
    /// </summary>
    static Exports? exports;

    /// <summary>Whether the functions came from the host's library (false: the stand-in).</summary>
    public static bool IsNative => Table.Native;

    static Exports Table
    {
        get
        {
            // The lock covers only the lookup and first load; the library call itself runs outside
            // it.
            lock (gate) return exports ??= Load();
        }
    }

    static Exports Load()
    {
        Func<string, IntPtr> find;
        bool native = NativeLibrary.TryLoad(LibraryName, typeof(MsgChanApi).Assembly, null, out IntPtr library);
        if (native) find = name => NativeLibrary.GetExport(library, name);
        else find = MsgChanStandIn.Export;
        T Get<T>(string name) where T : Delegate => Marshal.GetDelegateForFunctionPointer<T>(find(name));
        return new Exports
        {
            GetSDKVersion = Get<MC_GetSDKVersionFn>("MC_GetSDKVersion"),
            Initialize = Get<MC_InitializeFn>("MC_Initialize"),
            SendBinMsg = Get<MC_SendBinMsgFn>("MC_SendBinMsg"),
            SendStringMsg = Get<MC_SendStringMsgFn>("MC_SendStringMsg"),
            SendVideoFrame = Get<MC_SendVideoFrameFn>("MC_SendVideoFrame"),
            UnInit = Get<MC_UnInitFn>("MC_UnInit"),
            Native = native,
        };
    }

    public static uint MC_GetSDKVersion() => Table.GetSDKVersion();

    /// <summary>Starts the channel; the records are passed by pointer for the call's length.</summary>
    public static MCError MC_Initialize(ref MCInitParam param, ref MCCallBacks callbacks)
    {
        IntPtr p = Marshal.AllocHGlobal(Marshal.SizeOf<MCInitParam>());
        IntPtr c = Marshal.AllocHGlobal(Marshal.SizeOf<MCCallBacks>());
        try
        {
            // False because the block is fresh: true would make the marshaller free whatever old
            // contents it found there.
            Marshal.StructureToPtr(param, p, false);
            Marshal.StructureToPtr(callbacks, c, false);
            MCError result = Table.Initialize(p, c);
            // Copied back so that anything the library wrote into the records reaches the caller's
            // ref arguments.
            param = Marshal.PtrToStructure<MCInitParam>(p);
            callbacks = Marshal.PtrToStructure<MCCallBacks>(c);
            return result;
        }
        finally
        {
            Marshal.FreeHGlobal(p);
            Marshal.FreeHGlobal(c);
        }
    }

    public static MCError MC_SendBinMsg(IntPtr buffer, int size, ref long msg_id, bool need_ack = false) =>
        Table.SendBinMsg(buffer, size, ref msg_id, need_ack ? 1 : 0);

    public static MCError MC_SendStringMsg(string str, ref long msg_id, bool need_ack = false)
    {
        IntPtr text = Marshal.StringToCoTaskMemUTF8(str);
        try
        {
            return Table.SendStringMsg(text, ref msg_id, need_ack ? 1 : 0);
        }
        finally
        {
            Marshal.FreeCoTaskMem(text);
        }
    }

    public static MCError MC_SendVideoFrame(ref MCVideoFrame frame)
    {
        IntPtr f = Marshal.AllocHGlobal(Marshal.SizeOf<MCVideoFrame>());
        try
        {
            Marshal.StructureToPtr(frame, f, false);
            return Table.SendVideoFrame(f);
        }
        finally
        {
            Marshal.FreeHGlobal(f);
        }
    }

    public static void MC_UnInit() => Table.UnInit();
}
