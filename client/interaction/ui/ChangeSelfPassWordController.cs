using NorvexVR.Engine;
using static PasswordChangeRequests;

/// <summary>The dialog that changes the user's own account password on the main server; the user is logged out after success.</summary>
public class ChangeSelfPassWordController : Behaviour
{
    public InputField? oldpassTxt;
    public InputField? newpassTxt1;
    public InputField? newpassTxt2;
    public SceneObject? passPanel;
    public bool cansetpass = true;
    public bool changing;

    /// <summary>The confirm button: one accepted press per 6 s, none while a change runs.</summary>
    public void ChangePassWord() => Press(this, nameof(ChangeSelfPassWordController), changing, ref cansetpass, CheckAndStart);

    public void SettingchangeTrue() => cansetpass = true;

    public void ResetPassword()
    {
        SetText(oldpassTxt, "");
        SetText(newpassTxt1, "");
        SetText(newpassTxt2, "");
    }

    public void setoldtxt(string text) => SetText(oldpassTxt, text);

    public void setnew1txt(string text) => SetText(newpassTxt1, text);

    public void setnew2txt(string text) => SetText(newpassTxt2, text);

    void CheckAndStart()
    {
        string old = oldpassTxt?.text ?? "", new1 = newpassTxt1?.text ?? "", new2 = newpassTxt2?.text ?? "";
        if (old.Length == 0) { Say("_2", InfoColor.black, 4f); return; }
        if (new1 != new2) { Say("_3", InfoColor.black, 4f); return; }
        if (new1.Length == 0) { Say("_4", InfoColor.black, 4f); return; }
        changing = true;
        // The typed passwords are not kept on show once sent.
        ResetPassword();
        ChangeOwn(old, new1, (error, accepted) =>
        {
            changing = false;
            if (error is not null)
            {
                Debug.LogWarning("Change PassWord Error");
                Say("_8", InfoColor.red, 5f);
                return;
            }
            if (!accepted) { Say("_10", InfoColor.red, 5f); return; }
            Say("_9", InfoColor.green, 4f);
            if (IsAlive(passPanel)) passPanel!.SetActive(false);
            Logout();
        });
    }

    static void Say(string number, InfoColor color, float seconds) => PasswordChangeRequests.Say(nameof(ChangeSelfPassWordController), number, color, seconds);
}
