using NorvexVR.Engine;

/// <summary>The exit-room dialog the scripts show: a question with OK and Cancel.</summary>
public class ShowExitRoomDialog : Behaviour
{
    public Text? text;
    public Button? OkBtn;
    public Button? Cancel;

    /// <summary>
    /// Shows <paramref name="tips"/>; OK runs <paramref name="okAc"/> and leaves the dialog shown, Cancel runs
    /// <paramref name="cancelAc"/> and hides it. Every earlier handler of both buttons is dropped first and
    /// again on either choice, so a callback of an earlier call never runs again.
    /// </summary>
    public void ShowDialog(string tips, Action? okAc, Action? cancelAc)
    {
        if (IsAlive(text)) text!.text = tips ?? "";
        ClearHandlers();
        OkBtn?.onClick.AddListener(() =>
        {
            ClearHandlers();
            okAc?.Invoke();
        });
        Cancel?.onClick.AddListener(() =>
        {
            ClearHandlers();
            cancelAc?.Invoke();
            sceneObject.SetActive(false);
        });
        sceneObject.SetActive(true);
    }

    void ClearHandlers()
    {
        OkBtn?.onClick.RemoveAllListeners();
        Cancel?.onClick.RemoveAllListeners();
    }
}
