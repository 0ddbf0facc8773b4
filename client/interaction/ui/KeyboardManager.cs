using NorvexVR.Engine;

/// <summary>The on-screen keyboard of headset builds: its typed text line. The keys join with the keyboard panel.</summary>
public class KeyboardManager : Behaviour
{
    /// <summary>The text widget that shows the typed text.</summary>
    public Text? inputText;

    public string Input
    {
        get => inputText?.text ?? "";
        set { if (IsAlive(inputText)) inputText!.text = value; }
    }
}
