using NorvexVR.Engine;
using NorvexVR.KodFileSystem;
using static PasswordChangeRequests;

/// <summary>
/// The dialog that changes the cloud-drive password: the main server records the new password first, then
/// the drive changes it; when the drive refuses, the old password is written back on the main server.
/// </summary>
public class ChangeKODPassWordController : Behaviour
{
    public InputField? newpassTxt1;
    public SceneObject? passPanel;
    public bool cansetpass = true;
    public bool changing;

    /// <summary>The confirm button: one accepted press per 6 s, none while a change runs.</summary>
    public void ChangePassWord() => Press(this, nameof(ChangeKODPassWordController), changing, ref cansetpass, CheckAndStart);

    public void SettingchangeTrue() => cansetpass = true;

    public void ResetPassword() => SetText(newpassTxt1, "");

    public void setnew1txt(string text) => SetText(newpassTxt1, text);

    void CheckAndStart()
    {
        if (Data("nowsingle") != "1") { Say("_3", InfoColor.black, 4f); return; }
        string newPass = newpassTxt1?.text ?? "";
        if (newPass.Length == 0) { Say("_2", InfoColor.black, 4f); return; }
        changing = true;
        ResetPassword();
        ChangeDrive(newPass, (error, accepted) =>
        {
            if (error is not null)
            {
                Debug.LogWarning("Change PassWord Error");
                Say("_4", InfoColor.red, 5f);
                changing = false;
                return;
            }
            if (!accepted)
            {
                changing = false;
                Say("_9", InfoColor.red, 5f);
                return;
            }
            if (Data("nowsingle") != "1")
            {
                Say("_8", InfoColor.green, 4f);
                HidePanel();
                changing = false;
                Logout();
                return;
            }
            KodFileService.GoChange(newPass, (changed, _) => OnDriveAnswer(changed, newPass));
        });
    }

    void OnDriveAnswer(bool changed, string newPass)
    {
        changing = false;
        Debug.Log("Kod ChangePassword" + (changed ? "True" : "False"));
        if (changed)
        {
            InfoController.Show(Text(nameof(ChangeKODPassWordController) + "_5") + Text(nameof(ChangeKODPassWordController) + "_6"), InfoColor.green, 3f);
            HidePanel();
            KodFileService.password = newPass;
            Invoke(nameof(LogoutLater), 1.5f);
            return;
        }
        // The main server already holds the new password: put the old one back.
        ChangeDrive(KodFileService.password, (error, restored) =>
        {
            changing = false;
            if (error is not null)
            {
                Debug.LogWarning("Change PassWord Error");
                Say("_10", InfoColor.red, 5f);
                return;
            }
            Say(restored ? "_11" : "_12", InfoColor.black, 3f);
        });
    }

    void LogoutLater() => Logout();

    void HidePanel()
    {
        if (IsAlive(passPanel)) passPanel!.SetActive(false);
    }

    static void Say(string number, InfoColor color, float seconds) => PasswordChangeRequests.Say(nameof(ChangeKODPassWordController), number, color, seconds);
}
