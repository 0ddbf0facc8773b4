namespace QuenbySDK;

public partial class QBWebViewController
{
    /// <summary>The data's text form read as a flag: true or false in any letter case, white space around ignored; anything else is false.</summary>
    static bool ClickedText(object? data) => bool.TryParse(data?.ToString(), out bool clicked) && clicked;
}
