using NorvexVR.Engine;

/// <summary>A volume step and its picture, for the scripts.</summary>
public class mVolToImage
{
    public int vol;
    public Image? img;
}

/// <summary>The widgets of a room selection panel, for the scripts.</summary>
public class SelectRoomPanelMark : Behaviour
{
    public Text? PanelName;
    public Button? next_button, up_button, BackButton;
    public SceneObject? pageRoot;
    public Transform? RoomButtonRoot;
}

/// <summary>The widgets of the headset room selection panel, for the scripts.</summary>
public class SelectVRRoomPanelMark : Behaviour
{
    public Text? PanelName, PageNum;
    public Image? PanelImage;
    public Button? next_button, up_button, BackButton;
    public SceneObject? pageRoot;
    public Transform? RoomButtonRoot;
    public SceneObject? ButtonTemplate;
}

/// <summary>The widgets of the avatar selection panel, for the scripts.</summary>
public class SelectVRAvatarPanelMark : Behaviour
{
    public Transform? AvatarRoot;
    public Toggle? SendAvatar;
    public SceneObject? SelectAvatarTemplate;
    public SceneObject? pageroot;
    public Button? btn_next, btn_up, btn_back;
    public Text? pagenum;
}

/// <summary>The widgets of the room sharing panel, for the scripts.</summary>
public class ShareVRRoomPanelMark : Behaviour
{
    public Button? openshare, closeshare, btn_next, btn_up, btn_enter, btn_back, btn_Refresh, btn_SelctAvatar;
    public Text? sharecode, roommax, roomname;
    public SceneObject? sharebg, sharePanel, SetAvatarRoot;
    public Transform? MemberRoot;
    public SceneObject? memberTemplate;
    public RawImage? roomicon;
    public Texture2D? defaltroomicon;
}

/// <summary>Marks a name-panel button for the scripts.</summary>
public class NamePanelButtonMarker : Behaviour { }

/// <summary>Hides the meshes of the place marks below it at run time.</summary>
public class PlayceMarkInit : Behaviour
{
    protected override void Start()
    {
        foreach (MeshRenderer mesh in sceneObject.GetComponentsInChildren<MeshRenderer>(true))
            mesh.enabled = false;
    }
}
