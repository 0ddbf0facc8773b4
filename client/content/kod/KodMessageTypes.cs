/*
 * Supplies the text keys that a sender and its listener must share exactly; the value, not the
 * constant's name, is matched.
 */
namespace NorvexVR.KodFileSystem;

/// <summary>Dispatcher message names of the drive browser.</summary>
public static class KodMessageTypes
{
    public const string PERVIEW_FILES = "perviewFiles";
    public const string NEXT_IMAGE = "showNextImage";
    public const string PERV_IMAGE = "showPervImage";
    public const string SELECT_FILE = "selectFile";
    public const string UPDATE_FILE = "updateFile";
}
