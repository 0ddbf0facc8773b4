namespace NorvexVR.Net;

/// <summary>The HTTP wrapper's class-wide defaults; the file cache shows them as its own settings.</summary>
public static class WebRequestDefaults
{
    /// <summary>Seconds for text and raw requests whose caller passes 0.</summary>
    public static int TxtTimeOut = 8;
    /// <summary>Seconds for picture requests whose caller passes 0.</summary>
    public static int ImgTimeOut = 10;
    /// <summary>Seconds for file downloads whose caller passes 0.</summary>
    public static int FileTimeOut = 120;
    /// <summary>True: a file download replaces a file already at its path; false: the old file is reported at once.</summary>
    public static bool DeleteOldFile = true;

    /// <summary>Puts every default back.</summary>
    public static void Reset()
    {
        TxtTimeOut = 8;
        ImgTimeOut = 10;
        FileTimeOut = 120;
        DeleteOldFile = true;
    }
}
