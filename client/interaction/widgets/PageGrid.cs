using System.Globalization;
using NorvexVR.Engine;

/// <summary>
/// A numbered pager: a row of page buttons showing the first pages, a window around the current page, or
/// the last pages, with "..." between. The highlighted button is the current page.
/// </summary>
public class PageGrid : Behaviour
{
    public const string Gap = "...";

    /// <summary>The number of pages.</summary>
    public int maxPageIndex = 100;
    /// <summary>Called with the chosen page, counted from 0.</summary>
    public Action<int>? action;

    UIPage[] pages = [];

    /// <summary>The page buttons below the grid, inactive ones included, in order.</summary>
    public UIPage[] uiPageArray => pages;

    protected override void Awake() => pages = sceneObject.GetComponentsInChildren<UIPage>(true);

    protected override void Start() => HeadView();

    /// <summary>Jumps to the page typed into the field tagged "PageInputField".</summary>
    public void JumpPage()
    {
        InputField? field = SceneObject.FindWithTag("PageInputField")?.GetComponent<InputField>();
        if (field is not null && TryPage(field.text, out int page)) Jump(page);
    }

    /// <summary>Jumps to the page of the text and tells <see cref="action"/>.</summary>
    public void JumpPage(string str)
    {
        if (!TryPage(str, out int page)) return;
        Jump(page);
        action?.Invoke(page - 1);
    }

    /// <summary>"1" moves to the next page, "-1" to the previous one.</summary>
    public void OnBtnRight(string selection)
    {
        UIPage? current = pages.FirstOrDefault(p => p.Highlighted);
        if (current is null || !int.TryParse(current.Label, NumberStyles.Integer, CultureInfo.InvariantCulture, out int page)) return;
        if (!int.TryParse(selection, NumberStyles.Integer, CultureInfo.InvariantCulture, out int step)) return;
        if ((page == maxPageIndex && step == 1) || (page == 1 && step == -1)) return;
        JumpPage((page + step).ToString(CultureInfo.InvariantCulture));
    }

    void Jump(int page)
    {
        int n = pages.Length;
        if (page < n - 1) HeadView();
        else if (page < maxPageIndex - 3) MiddleView(page);
        else EndView();
        Highlight(Find(page));
    }

    /// <summary>A page number within 1 and <see cref="maxPageIndex"/>; anything else is refused with a warning.</summary>
    bool TryPage(string? text, out int page)
    {
        page = 0;
        if (string.IsNullOrEmpty(text)) return false;
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out page) || page < 1 || page > maxPageIndex)
        {
            Debug.LogWarning("PageGrid: no page " + text + " (pages 1 to " + maxPageIndex + ")");
            return false;
        }
        return true;
    }

    /// <summary>The first pages: 1, 2, …, n - 2, "...", the last page.</summary>
    public void HeadView()
    {
        int n = pages.Length, max = maxPageIndex;
        if (max > n)
        {
            for (int i = 0; i < n - 2; i++) pages[i].Label = Number(i + 1);
            if (n >= 2) pages[n - 2].Label = Gap;
            if (n >= 1) pages[n - 1].Label = Number(max);
        }
        else FirstPages();
    }

    /// <summary>"1", "...", q to q + n - 5, "...", the last page.</summary>
    public void MiddleView(int q)
    {
        int n = pages.Length;
        if (n < 5)
        {
            HeadView();
            return;
        }
        pages[0].Label = "1";
        pages[1].Label = Gap;
        for (int i = 2; i < n - 2; i++) pages[i].Label = Number(q + i - 2);
        pages[n - 2].Label = Gap;
        pages[n - 1].Label = Number(maxPageIndex);
    }

    /// <summary>The last pages: button 0 kept, "...", then the last n - 2 pages.</summary>
    public void EndView()
    {
        int n = pages.Length, max = maxPageIndex;
        if (max > n)
        {
            if (n >= 2) pages[1].Label = Gap;
            for (int i = 2; i < n; i++) pages[i].Label = Number(max - n + 1 + i);
        }
        else FirstPages();
    }

    void FirstPages()
    {
        for (int i = 0; i < Math.Min(maxPageIndex, pages.Length); i++) pages[i].Label = Number(i + 1);
    }

    /// <summary>Shows the highlight of one button only (none for none).</summary>
    public void Highlight(UIPage? page)
    {
        foreach (UIPage p in pages) p.Highlighted = false;
        if (page is not null) page.Highlighted = true;
    }

    internal UIPage? Find(int page) => pages.FirstOrDefault(p => p.Label == Number(page));

    internal int Count => pages.Length;

    static string Number(int i) => i.ToString(CultureInfo.InvariantCulture);
}

/// <summary>One page button of a <see cref="PageGrid"/>: child 0 the highlight, child 1 the label.</summary>
public class UIPage : Behaviour
{
    public PageGrid? pageGrid;
    /// <summary>Called with the page, counted from 0, when clicked.</summary>
    public Action<int>? action;
    public Image? image;
    public Text? text;

    Button? button;

    protected override void Awake()
    {
        pageGrid = transform.parent?.GetComponent<PageGrid>();
        button = GetComponent<Button>();
        button?.onClick.AddListener(OnClick);
    }

    protected override void OnDestroy() => button?.onClick.RemoveListener(OnClick);

    /// <summary>The label text ("" without a label).</summary>
    public string Label
    {
        get => LabelText?.text ?? "";
        set { if (LabelText is { } t) t.text = value; }
    }

    /// <summary>The highlight picture is shown.</summary>
    public bool Highlighted
    {
        get => Child(0)?.activeSelf ?? false;
        set => Child(0)?.SetActive(value);
    }

    Text? LabelText => Child(1)?.GetComponent<Text>();

    SceneObject? Child(int i) => i < transform.childCount ? transform.GetChild(i).sceneObject : null;

    /// <summary>Goes to this button's page; "..." and empty buttons do nothing.</summary>
    public void OnClick()
    {
        string label = Label;
        if (label == PageGrid.Gap || label == "" || pageGrid is null) return;
        if (!int.TryParse(label, NumberStyles.Integer, CultureInfo.InvariantCulture, out int page)) return;
        if (page < pageGrid.Count)
        {
            pageGrid.HeadView();
            if (pageGrid.Find(page) is { } b) pageGrid.Highlight(b);
        }
        else if (page < pageGrid.maxPageIndex - 3) pageGrid.MiddleView(page);
        else
        {
            pageGrid.EndView();
            pageGrid.Highlight(pageGrid.Find(page));
        }
        action?.Invoke(page - 1);
    }
}
