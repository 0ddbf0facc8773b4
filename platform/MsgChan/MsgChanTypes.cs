/*
 * Declares the C-side shapes of a message channel: result codes, structs laid out as C expects,
 * and delegate types for callbacks and library functions. MC_InitializeFn takes two raw pointers,
 * param and callbacks, and the binary and string sends take a 64-bit msg_id by reference, the same
 * type that MCSendMsgResultFn carries beside an MCResult. Field order, field widths and the Cdecl
 * convention form the binary contract, so changing one here without the native side breaks calls.
 */
using System.Runtime.InteropServices;

namespace NorvexVR.Platform.MsgChan;

/// <summary>Outcome of an acknowledged send.</summary>
public enum MCResult
{
    Ok = 0,
    Failed = 1,
    Cancel = 2,
}

/// <summary>Result of most message-channel functions.</summary>
public enum MCError
{
    Success = 0,
    /// <summary>
    /// Also a success: the errors are all negative, so a test for success is &gt;= 0, not == 0.
    /// </summary>
    Success_AlreadyInited = 1,
    Err_Init_EnvNoHostPID = -1000,
    Err_Init_ShareMemNotFound = -999,
    Err_Init_CannotOpenShareMem = -998,
    Err_Init_IPCNameEmpty = -997,
    Err_Init_InvalidAccountID = -996,
    Err_Not_Init = -995,
    Err_Invalid_Arg = -994,
    Err_Send_NotConnect = -993,
    Err_Send_Failed = -992,
    Err_Send_SizeError = -991,
    Err_File_NotFound = -990,
    Err_SendFile_OptionInvalid = -989,
    Err_InvalidFileType = -988,
}

/// <summary>Start parameters: NUL-terminated UTF-8 texts and a 32-bit flag.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct MCInitParam
{
    public IntPtr account_id;
    public IntPtr auth_token;
    public int enable_msg_debug;
}

/// <summary>The six callbacks, as C function pointers, in this order.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct MCCallBacks
{
    /// <summary>
    /// A pointer made from a delegate does not keep that delegate alive; whoever fills this table
    /// must hold the delegates while native code can call them.
    /// </summary>
    public IntPtr pfnConnectEvent;
    public IntPtr pfnSendMsgResult;
    public IntPtr pfnBinMsg;
    public IntPtr pfnStringMsg;
    public IntPtr pfnVideoFrameFree;
    public IntPtr pfnDebugLog;
}

/// <summary>One video frame on a shared surface.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct MCVideoFrame
{
    public long index;
    public long pts;
    public long share_handle;
    public int extra_data_size;
    /// <summary>
    /// In a 64-bit process extra_data_size ends at byte 28 and four bytes of padding put this
    /// pointer at 32, for 40 in all.
    /// </summary>
    public IntPtr extra_data;
}

[UnmanagedFunctionPointer(CallingConvention.Cdecl)]
public delegate void MCConnectEventFn(IntPtr user_id, int is_connect);

[UnmanagedFunctionPointer(CallingConvention.Cdecl)]
public delegate void MCSendMsgResultFn(long msg_id, MCResult res);

[UnmanagedFunctionPointer(CallingConvention.Cdecl)]
public delegate void MCBinMsgFn(IntPtr buff, int size);

[UnmanagedFunctionPointer(CallingConvention.Cdecl)]
public delegate void MCTextFn(IntPtr text);

[UnmanagedFunctionPointer(CallingConvention.Cdecl)]
public delegate void MCVideoFrameFreeFn(long share_handle);

[UnmanagedFunctionPointer(CallingConvention.Cdecl)]
public delegate uint MC_GetSDKVersionFn();

[UnmanagedFunctionPointer(CallingConvention.Cdecl)]
public delegate MCError MC_InitializeFn(IntPtr param, IntPtr callbacks);

[UnmanagedFunctionPointer(CallingConvention.Cdecl)]
public delegate MCError MC_SendBinMsgFn(IntPtr buffer, int size, ref long msg_id, int need_ack);

[UnmanagedFunctionPointer(CallingConvention.Cdecl)]
public delegate MCError MC_SendStringMsgFn(IntPtr str, ref long msg_id, int need_ack);

[UnmanagedFunctionPointer(CallingConvention.Cdecl)]
public delegate MCError MC_SendVideoFrameFn(IntPtr frame);

[UnmanagedFunctionPointer(CallingConvention.Cdecl)]
public delegate void MC_UnInitFn();
