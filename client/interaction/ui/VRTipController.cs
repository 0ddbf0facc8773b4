/*
 * Keeps two lists of hand models shown or hidden in answer to dispatcher messages. Start
 * subscribes the handlers and shows both lists; a hand message carrying a bool stores it in that
 * hand's flag and passes it to Show, and other data is ignored. The flags outlive the message:
 * mounting the headset reads them to show the wanted hands again, and a scene change sets both
 * back to true.
 */
using NorvexVR.Engine;

/// <summary>The controllers' hint models: shown or hidden per hand by message, all shown again on a scene change.</summary>
public class VRTipController : Behaviour
{
    public List<SceneObject?> leftHandModel = new();
    public List<SceneObject?> rightHandModel = new();
    /// <summary>The hints of that hand are wanted.</summary>
    public bool lefton = true, righton = true;

    public static VRTipController? I { get; private set; }

    protected override void Awake() => I = this;

    protected override void Start()
    {
        MessageDispatcher.AddListener(HandModelType.HandModelAll.ToString(), HandModelAll, immediate: true);
        MessageDispatcher.AddListener(HandModelType.HandModelLeft.ToString(), HandModelLeft, immediate: true);
        MessageDispatcher.AddListener(HandModelType.HandModelRight.ToString(), HandModelRight, immediate: true);
        MessageDispatcher.AddListener(VrDispMessageType.SceneChanged.ToString(), SceneChanged, immediate: true);
        MessageDispatcher.AddListener(CommonVREventType.HMDMounted.ToString(), HMDMounted, immediate: true);
        Show(leftHandModel, true);
        Show(rightHandModel, true);
    }

    protected override void OnDestroy()
    {
        // Each removal repeats the name, handler and immediate flag of its AddListener in Start; a
        // listener added there needs its counterpart here, or the dispatcher could keep calling a
        // destroyed object.
        MessageDispatcher.RemoveListener(HandModelType.HandModelAll.ToString(), HandModelAll, immediate: true);
        MessageDispatcher.RemoveListener(HandModelType.HandModelLeft.ToString(), HandModelLeft, immediate: true);
        MessageDispatcher.RemoveListener(HandModelType.HandModelRight.ToString(), HandModelRight, immediate: true);
        MessageDispatcher.RemoveListener(VrDispMessageType.SceneChanged.ToString(), SceneChanged, immediate: true);
        MessageDispatcher.RemoveListener(CommonVREventType.HMDMounted.ToString(), HMDMounted, immediate: true);
        if (ReferenceEquals(I, this)) I = null;
    }

    /// <summary>Asks the hint display of the rig to switch on or off; the operator's tip commands call it.</summary>
    public void SettipEnable(bool en) => MessageDispatcher.Post(VrDispMessageType.HandTipsControl.ToString(), this, en);

    void HandModelAll(IMessage message)
    {
        if (message.Data is not bool on) return;
        lefton = righton = on;
        Show(leftHandModel, on);
        Show(rightHandModel, on);
    }

    void HandModelLeft(IMessage message)
    {
        if (message.Data is not bool on) return;
        lefton = on;
        Show(leftHandModel, on);
    }

    void HandModelRight(IMessage message)
    {
        if (message.Data is not bool on) return;
        righton = on;
        Show(rightHandModel, on);
    }

    void SceneChanged(IMessage message)
    {
        lefton = righton = true;
        Show(leftHandModel, true);
        Show(rightHandModel, true);
    }

    void HMDMounted(IMessage message)
    {
        // Mounting only switches models on: after HandModelLeft with false, the left models stay
        // as they are and the right ones are shown if righton is still set.
        if (lefton) Show(leftHandModel, true);
        if (righton) Show(rightHandModel, true);
    }

    static void Show(List<SceneObject?> models, bool on)
    {
        foreach (SceneObject? model in models)
            if (IsAlive(model)) model!.SetActive(on);
    }
}
