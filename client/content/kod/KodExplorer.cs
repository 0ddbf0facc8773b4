using NorvexVR.Engine;

namespace NorvexVR.KodFileSystem;

/// <summary>
/// The drive browser's root buttons, back button, path line and listing. A listing is posted as
/// "perviewFiles"; a failed one shows the path and the error and hands the connection to the re-login.
/// </summary>
public class KodExplorer : Behaviour
{
    public Button? myAssetBtn;
    public Button? publicAssetBtn;
    public Button? backUpBtn;
    public Text? pathText;
    public string currentPath = "";
    public Button? lastSelectedAssetBtn;

    bool wired;

    /// <summary>Wires the three buttons and starts listening to picks; once.</summary>
    public void Init()
    {
        if (wired) return;
        wired = true;
        foreach (Button? b in new[] { backUpBtn, myAssetBtn, publicAssetBtn })
        {
            Button? button = b;
            button?.onClick.AddListener(() => OnButtonClickHandler(button));
        }
        MessageDispatcher.AddListener(KodMessageTypes.SELECT_FILE, OnSelectFile, immediate: true);
    }

    /// <summary>Lists the folder on show again.</summary>
    public void Refresh() => List(currentPath);

    public void OnButtonClickHandler(Button? button)
    {
        if (button is null) return;
        if (ReferenceEquals(button, backUpBtn))
        {
            currentPath = ParentPath(currentPath);
            List(currentPath);
            return;
        }
        if (!ReferenceEquals(button, myAssetBtn) && !ReferenceEquals(button, publicAssetBtn)) return;
        if (IsAlive(lastSelectedAssetBtn)) SetPressable(lastSelectedAssetBtn!, true);
        SetPressable(button, false);
        lastSelectedAssetBtn = button;
        List(ReferenceEquals(button, myAssetBtn) ? KodFileService.PRIVATE_ASSETS : KodFileService.PUBLIC_ASSETS);
    }

    public void List(string path)
    {
        currentPath = path ?? "";
        if (IsAlive(pathText)) pathText!.text = currentPath;
        if (IsAlive(backUpBtn)) backUpBtn!.sceneObject.SetActive(currentPath.Split('/').Length > 2);
        string listed = currentPath;
        KodFileService.List(listed, (list, error) =>
        {
            if (error is null)
            {
                MessageDispatcher.Post(KodMessageTypes.PERVIEW_FILES, this, list, 0f);
                return;
            }
            string line = string.Format(System.Globalization.CultureInfo.InvariantCulture,
                LanguageDataBase.GetLanguageString("KodFileSystem", "KodExplorer"), listed, error);
            InfoController.Show(line, InfoColor.red, 6f);
            KodExplorerVRController.I?.ReLogin();
        });
    }

    /// <summary>The folder above <paramref name="path"/>: "/Docs/Sub/" gives "/Docs/", "/Docs/" gives "/".</summary>
    public static string ParentPath(string? path)
    {
        string[] parts = (path ?? "").Split('/');
        if (parts.Length < 3) return "";
        var kept = parts.Where((_, i) => i != parts.Length - 2);
        return string.Join("/", kept);
    }

    void OnSelectFile(IMessage message)
    {
        if (message.Data is KodFileBase { isFolder: true } folder) List(folder.path ?? "");
    }

    // The current root cannot be pressed again; the other one shows its disabled look until pressed.
    static void SetPressable(Button button, bool pressable)
    {
        if (button.GetComponent<BoxCollider>() is { } collider) collider.enabled = pressable;
        if (button.image is { } image)
            image.sprite = pressable ? button.spriteState.disabledSprite : button.spriteState.highlightedSprite;
    }

    protected override void OnDestroy() =>
        MessageDispatcher.RemoveListener(KodMessageTypes.SELECT_FILE, OnSelectFile, immediate: true);
}
