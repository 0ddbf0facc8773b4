/*
 * Orders log levels by rising severity from 0, with None above Fatal.
 */
namespace NorvexVR.Platform.Trtc;

public enum TRTCLogLevel
{
    TRTCLogLevelVerbose = 0,
    TRTCLogLevelDebug = 1,
    TRTCLogLevelInfo = 2,
    TRTCLogLevelWarn = 3,
    TRTCLogLevelError = 4,
    TRTCLogLevelFatal = 5,
    TRTCLogLevelNone = 6,
}
