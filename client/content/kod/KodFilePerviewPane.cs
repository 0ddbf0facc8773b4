/*
 * Shows one folder listing a page at a time on a fixed set of child tiles. A listing message
 * stores the data, computes the page count and shows page 0; the paging buttons then move from
 * there. Each page change first resets the tiles, which also drops the current pick, and then
 * fills them from the listing's combined folder and file array.
 */
using NorvexVR.Engine;

namespace NorvexVR.KodFileSystem;

/// <summary>The page of preview tiles of the drive browser, with its page text and paging buttons.</summary>
public class KodFilePerviewPane : Behaviour
{
    public Text? pageNumTxt;
    public Button? pervPageBtn;
    public Button? nextPageBtn;
    public int pageCount;
    public int currentPage;
    public KodListData? perviewFilesData;
    public List<KodFilePerview> filesPerview = new();
    public KodFilePerview? lastSelectedPerview;

    protected override void Start()
    {
        filesPerview = [.. GetComponentsInChildren<KodFilePerview>(true)];
        MessageDispatcher.AddListener(KodMessageTypes.PERVIEW_FILES, OnPerviewFiles, immediate: true);
        MessageDispatcher.AddListener(KodMessageTypes.SELECT_FILE, OnSelectFile, immediate: true);
        pervPageBtn?.onClick.AddListener(() => ShowPage(currentPage - 1));
        nextPageBtn?.onClick.AddListener(() => ShowPage(currentPage + 1));
        ResetPage();
    }

    protected override void OnDestroy()
    {
        MessageDispatcher.RemoveListener(KodMessageTypes.PERVIEW_FILES, OnPerviewFiles, immediate: true);
        MessageDispatcher.RemoveListener(KodMessageTypes.SELECT_FILE, OnSelectFile, immediate: true);
    }

    void OnPerviewFiles(IMessage message)
    {
        // Any payload other than a listing, null included, clears the pane and leaves the paging
        // buttons without data to show.
        if (message.Data is not KodListData list)
        {
            perviewFilesData = null;
            ResetPage();
            return;
        }
        perviewFilesData = list;
        currentPage = 0;
        // At least 1, so that a pane without tiles does not divide by zero below. The division
        // rounds up: 25 entries on 12 tiles give (25 + 11) / 12 = 3 pages.
        int tiles = Math.Max(1, filesPerview.Count);
        pageCount = (list.AllFiles.Length + tiles - 1) / tiles;
        ShowPage(0);
    }

    void OnSelectFile(IMessage message)
    {
        // Turns the previous tile's pick collider back on; a sender that is not a tile leaves no
        // pick remembered.
        if (IsAlive(lastSelectedPerview)) lastSelectedPerview!.Selected = false;
        lastSelectedPerview = message.Sender as KodFilePerview;
    }

    void ShowPage(int page)
    {
        if (perviewFilesData is null) return;
        currentPage = page;
        ResetPage();
        KodFileBase[] entries = perviewFilesData.AllFiles;
        int first = page * filesPerview.Count;
        // With 12 tiles, page 2 starts at entry 24, so 25 entries fill one tile and the others
        // stay hidden by the reset.
        for (int i = 0; i < filesPerview.Count && first + i < entries.Length; i++)
            if (first + i >= 0) filesPerview[i].Show(entries[first + i]);
        if (IsAlive(pageNumTxt)) pageNumTxt!.text = (currentPage + 1) + "/" + pageCount;
        // With fewer than two pages both buttons stay hidden, as ResetPage left them.
        if (pageCount >= 2)
        {
            Shown(nextPageBtn, currentPage < pageCount - 1);
            Shown(pervPageBtn, currentPage > 0);
        }
    }

    void ResetPage()
    {
        foreach (KodFilePerview tile in filesPerview)
            if (IsAlive(tile)) tile.Reset();
        if (IsAlive(pageNumTxt)) pageNumTxt!.text = "";
        Shown(pervPageBtn, false);
        Shown(nextPageBtn, false);
        lastSelectedPerview = null;
    }

    static void Shown(Button? button, bool shown)
    {
        if (IsAlive(button)) button!.sceneObject.SetActive(shown);
    }
}
