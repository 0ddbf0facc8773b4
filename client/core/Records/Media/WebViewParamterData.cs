/*
 * Holds the common web-view settings that WebViewParamterDataEx inherits, so a change here alters
 * both records.
 */
using NorvexVR.Engine;

/// <summary>A web-view request.</summary>
public class WebViewParamterData
{
    public bool sync;
    public bool adminonly;
    public string? url;
    public bool displayUI;
    public bool bfullscreen;
    public bool showtoolbar;
    public int width;
    public int height;
    public Vector2 offset;
}
