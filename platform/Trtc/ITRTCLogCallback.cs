/*
 * Receives TRTCCloud's log lines through its event queue, on the main thread.
 */
namespace NorvexVR.Platform.Trtc;

public interface ITRTCLogCallback
{
    void onLog(string log, TRTCLogLevel level, string module);
}
