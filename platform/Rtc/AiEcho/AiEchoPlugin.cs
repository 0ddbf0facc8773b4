using System.Runtime.InteropServices;

namespace NorvexVR.Platform.Rtc;

/// <summary>
/// The echo plug-in in use: the native library when it loads, else the managed stand-in. Booleans cross as
/// 4-byte integers.
/// </summary>
public static class AiEchoPlugin
{
    public const string LibraryName = "libagora_ai_echo_cancellation_extension";

    static readonly object gate = new();
    static IAiEchoPlugin? current;

    /// <summary>The plug-in, loaded on first use; tests may put their own in.</summary>
    public static IAiEchoPlugin Current
    {
        // Load runs inside the lock, so threads racing on first use get the same instance.
        get { lock (gate) return current ??= Load(); }
        set { lock (gate) current = value; }
    }

    static IAiEchoPlugin Load()
    {
        if (!NativeLibrary.TryLoad(LibraryName, typeof(AiEchoPlugin).Assembly, null, out IntPtr library)) return new AiEchoPluginStandIn();
        try
        {
            return new Native(library);
        }
        catch (EntryPointNotFoundException)
        {
            return new AiEchoPluginStandIn();
        }
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] delegate IntPtr CreateFn(IntPtr engine);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] delegate void DestroyFn(IntPtr plugin);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] delegate int SwitchFn(IntPtr plugin);

    sealed class Native(IntPtr library) : IAiEchoPlugin
    {
        /// <summary>
        /// These initialisers run in the constructor, so a missing export throws there and Load
        /// falls back as a whole, never to a half-bound plug-in.
        /// </summary>
        readonly CreateFn create = Get<CreateFn>(library, "CreateSamplePlugin");
        readonly DestroyFn destroy = Get<DestroyFn>(library, "DestroySamplePlugin");
        readonly SwitchFn enable = Get<SwitchFn>(library, "EnablePlugin");
        readonly SwitchFn disable = Get<SwitchFn>(library, "DisablePlugin");

        static T Get<T>(IntPtr library, string name) where T : Delegate =>
            Marshal.GetDelegateForFunctionPointer<T>(NativeLibrary.GetExport(library, name));

        public bool IsNative => true;
        public IntPtr CreateSamplePlugin(IntPtr engineHandle) => create(engineHandle);
        public void DestroySamplePlugin(IntPtr plugin) => destroy(plugin);
        /// <summary>
        /// Any non-zero answer counts as true, not just 1.
        /// </summary>
        public bool EnablePlugin(IntPtr plugin) => enable(plugin) != 0;
        public bool DisablePlugin(IntPtr plugin) => disable(plugin) != 0;
    }
}
