using NorvexVR.Engine;

/// <summary>
/// One member in a member selection list: children 0 the name, 1 the selected mark, 2 and 3 the
/// microphone-closed and microphone-open pictures. A click toggles the member in the selection.
/// </summary>
public class UiAvatarButtonClick : Behaviour
{
    public WsAvatarFrame? avatar;

    /// <summary>The selected members' ids, shared by every selection row.</summary>
    public static List<string> SelectwsAvatarFrames = new();
    /// <summary>Set when a member was taken out of the selection.</summary>
    public static bool CancelAllSelect;

    Button? button;

    protected override void Start()
    {
        if (Child(transform, 0)?.GetComponent<Text>() is { } name)
        {
            name.text = avatar?.name ?? "";
            name.color = avatar?.ae == true ? Color.white : new Color(1f, 0f, 0f, 1f);
        }
        button = GetComponent<Button>();
        button?.onClick.AddListener(Toggle);
    }

    protected override void OnDestroy() => button?.onClick.RemoveListener(Toggle);

    /// <summary>Adds the member to the selection, or takes it out and switches off the list's select-all toggle.</summary>
    public void Toggle()
    {
        SceneObject? mark = Child(transform, 1)?.sceneObject;
        string id = avatar?.id ?? "";
        if (mark is not null && mark.activeSelf)
        {
            mark.SetActive(false);
            SelectwsAvatarFrames.Remove(id);
            CancelAllSelect = true;
            Toggle? all = Child(Child(transform.parent, 0), 1)?.GetComponent<Toggle>();
            if (all is not null) all.isOn = false;
        }
        else
        {
            mark?.SetActive(true);
            SelectwsAvatarFrames.Add(id);
        }
    }

    /// <summary>Shows the open-microphone picture (true) or the closed one.</summary>
    public void SetMicImage(bool Open)
    {
        Child(transform, 3)?.sceneObject.SetActive(Open);
        Child(transform, 2)?.sceneObject.SetActive(!Open);
    }

    static Transform? Child(Transform? parent, int index) =>
        parent is not null && index < parent.childCount ? parent.GetChild(index) : null;
}
