using FrameWork;
using NorvexVR.Engine;
using NorvexVR.KodFileSystem;
using NorvexVR.Net;

/// <summary>
/// The main server's password requests of the two password dialogs. Every value is escaped, and the
/// requests go only over https (or to this machine): they carry password hashes or a drive password.
/// </summary>
internal static class PasswordChangeRequests
{
    internal const string TextGroup = "WsSocketIOController";
    internal const string Success = "sucess";

    sealed class Reply
    {
        public string? info { get; set; }
    }

    /// <summary>Asks the main server to change the own password; the server gets only the MD5 texts.</summary>
    internal static WebRequest? ChangeOwn(string oldPass, string newPass, Action<string?, bool> done) =>
        Send("/userchange", [("userid", State?.mAvatarID), ("oldpass", VRUtils.GetMD5(oldPass)), ("newpass", VRUtils.GetMD5(newPass)),
            ("single", Data("nowsingle")), ("groupid", State?.now_groupid)], done);

    /// <summary>Records <paramref name="drivePass"/> as the drive password on the main server.</summary>
    internal static WebRequest? ChangeDrive(string drivePass, Action<string?, bool> done)
    {
        LogRedaction.AddSecret(drivePass);
        return Send("/userchangekod", [("userid", State?.mAvatarID), ("oldpass", VRUtils.GetMD5(Data("now_pass") ?? "")),
            ("newkodpass", drivePass), ("single", Data("nowsingle")), ("groupid", State?.now_groupid)], done);
    }

    /// <summary>The script data value of <paramref name="key"/> as text, or none.</summary>
    internal static string? Data(string key) =>
        HotfixMessagePipe.Instance is { } pipe && EngineObject.IsAlive(pipe) ? pipe.GetData(key) as string : null;

    internal static string Text(string id) => LanguageDataBase.GetLanguageString(TextGroup, id);

    /// <summary>How long a dialog's confirm button stays locked after an accepted press.</summary>
    internal const float LockSeconds = 6f;

    /// <summary>
    /// A confirm press of <paramref name="dialog"/>: refused while a change runs (text "_0") or while the button
    /// is locked (text "_1"); otherwise <paramref name="start"/> runs and the button locks for
    /// <see cref="LockSeconds"/>, until the dialog's SettingchangeTrue.
    /// </summary>
    internal static void Press(Behaviour dialog, string texts, bool changing, ref bool cansetpass, Action start)
    {
        if (changing) { Say(texts, "_0", InfoColor.black, 4f); return; }
        if (!cansetpass) { Say(texts, "_1", InfoColor.black, 4f); return; }
        start();
        cansetpass = false;
        dialog.Invoke("SettingchangeTrue", LockSeconds);
    }

    /// <summary>Shows the dialog's text <paramref name="texts"/> + <paramref name="number"/> on the info line.</summary>
    internal static void Say(string texts, string number, InfoColor color, float seconds) =>
        InfoController.Show(Text(texts + number), color, seconds);

    /// <summary>Writes <paramref name="text"/> (none as empty) into a live input field.</summary>
    internal static void SetText(InputField? field, string? text)
    {
        if (EngineObject.IsAlive(field)) field!.text = text ?? "";
    }

    /// <summary>Ends the login through the login interface.</summary>
    internal static void Logout() => SingleMsg.AutoAllocate((int)MsgEnum_LoginUI.Logout);

    static mStaticThings? State => mStaticThings.I;

    // done gets (transport error or none, whether the server answered "sucess")
    static WebRequest? Send(string path, (string Key, string? Value)[] fields, Action<string?, bool> done)
    {
        var url = new System.Text.StringBuilder(MainServerUrl.Api(path));
        for (int i = 0; i < fields.Length; i++)
            url.Append(i == 0 ? '?' : '&').Append(fields[i].Key).Append('=').Append(Uri.EscapeDataString(fields[i].Value ?? ""));
        url.Append(mStaticThings.urltokenfix);
        return KodFileService.SendSecret(url.ToString(), null, r =>
        {
            if (r.Error is not null) { done(r.Error, false); return; }
            done(null, KodFileService.Read<Reply>(r.txt)?.info == Success);
        });
    }
}
