using NorvexVR.Engine;

/// <summary>
/// One member in the operator's member list: twenty buttons that make the member the selected one and act
/// on it, mostly through operator commands relayed to the selected member only.
/// </summary>
public class AvartarButtonMark : Behaviour
{
    public WsAvatarFrame? avatar;
    public Text? avatarname;
    /// <summary>The member's microphone was last switched on from this row.</summary>
    public bool micison;
    public Button? BT_select, BT_Placeport, BT_selecton, BT_selectoff, BT_placeon, BT_placeoff, BT_MicOff, BT_MicOn,
        BT_Micbig, BT_Micsmall, BT_SpeakOff, BT_SpeakOn, BT_Speakbig, BT_Speaksmall, BT_Relogin, BT_LogOut, BT_Admin,
        BT_Camera, BT_goup, BT_godown;

    readonly List<(Button button, Action handler)> bound = new();

    /// <summary>Attaches the buttons once the scripts have filled the row.</summary>
    public void Init()
    {
        Bind(BT_select, () => MessageDispatcher.Post(VrDispMessageType.SelectAvatarWsid.ToString(), this, avatar?.id));
        Bind(BT_Placeport, () => OperatorTargetsNote("teleporter TelePortSingle"));
        Bind(BT_selecton, () => { Order(VROrderName.selon); Show(BT_selecton, false); Show(BT_selectoff, true); });
        Bind(BT_selectoff, () => { Order(VROrderName.seloff); Show(BT_selecton, true); Show(BT_selectoff, false); });
        Bind(BT_placeon, () => { Order(VROrderName.placeon); Show(BT_placeoff, true); Show(BT_placeon, false); });
        Bind(BT_placeoff, () => { Order(VROrderName.placeoff); Show(BT_placeoff, false); Show(BT_placeon, true); });
        Bind(BT_MicOff, () => { micison = false; Order(VROrderName.micoff); Show(BT_MicOff, false); Show(BT_MicOn, true); });
        Bind(BT_MicOn, () => { micison = true; Order(VROrderName.micon); Show(BT_MicOff, true); Show(BT_MicOn, false); });
        Bind(BT_Micbig, () => Order(VROrderName.micbig));
        Bind(BT_Micsmall, () => Order(VROrderName.micsmall));
        Bind(BT_SpeakOff, () => { Order(VROrderName.speakoff); Show(BT_SpeakOff, false); Show(BT_SpeakOn, true); });
        Bind(BT_SpeakOn, () => { Order(VROrderName.speakon); Show(BT_SpeakOff, true); Show(BT_SpeakOn, false); });
        Bind(BT_Speakbig, () => Order(VROrderName.speakbig));
        Bind(BT_Speaksmall, () => Order(VROrderName.speaksmall));
        Bind(BT_Relogin, () => Order(VROrderName.login));
        Bind(BT_LogOut, () =>
        {
            Order(VROrderName.logout);
            HotfixMessagePipe.Instance?.CallHotfixFunction("KickOffUser", [avatar?.id]);
        });
        // The role goes to the member through the room's admin mark, never as a relayed admin word.
        Bind(BT_Admin, () => GameManager.instance?.adminController?.SendSelectAdmin());
        Bind(BT_Camera, () => OperatorTargetsNote("spectator camera SetSelectFollowCamera"));
        Bind(BT_goup, () => Order(VROrderName.add5));
        Bind(BT_godown, () => Order(VROrderName.min5));
        Show(BT_selecton, false);
        Show(BT_placeon, false);
        Show(BT_MicOff, false);
        Show(BT_SpeakOn, false);
    }

    /// <summary>Shows the mute button (true) or the unmute button to match the member's microphone.</summary>
    public void SetMicButton(bool en)
    {
        Show(BT_MicOff, en);
        Show(BT_MicOn, !en);
    }

    protected override void OnDestroy()
    {
        foreach ((Button button, Action handler) in bound)
            if (IsAlive(button)) button.onClick.RemoveListener(handler);
        bound.Clear();
    }

    void Bind(Button? button, Action act)
    {
        if (!IsAlive(button)) return;
        Action handler = () =>
        {
            if (mStaticThings.I is { } state) state.NowSelectedAvararid = avatar?.id ?? "";
            act();
        };
        button!.onClick.AddListener(handler);
        bound.Add((button, handler));
    }

    static void Order(VROrderName order) => GameManager.instance?.orderController?.CommitWsEnumOrder(order, false, false);

    static void Show(Button? button, bool on)
    {
        if (IsAlive(button)) button!.sceneObject.SetActive(on);
    }

    static void OperatorTargetsNote(string target) => OperatorTargets.Missing(target);
}
