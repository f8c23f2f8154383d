namespace Skedra.Game.Frame.UI;

/// <summary>One page created on demand: the template that builds it, the page class it carries, and whether it is destroyed when closed.</summary>
public sealed class PageData
{
    public PageData(Type pageType, string pagePrefab, bool autoDestroy = true)
    {
        PageType = pageType;
        this.pagePrefab = pagePrefab;
        this.autoDestroy = autoDestroy;
    }

    public string? pagePrefab;
    public bool autoDestroy = true;

    public Type PageType { get; }
    public string? PagePrefab => pagePrefab;
    public bool AutoDestroy => autoDestroy;
}

/// <summary>The templates of the pages that are created on first request rather than living in the scene.</summary>
public sealed class CachedPages
{
    private readonly List<PageData> pages = new();
    private UIController? controller;

    public IReadOnlyList<PageData> Pages => pages;
    public UIController? Controller => controller;

    public void Add(PageData page) => pages.Add(page);

    /// <summary>Adds the template of one page class.</summary>
    public void Add<T>(string template, bool autoDestroy = true) where T : UIPage => pages.Add(new PageData(typeof(T), template, autoDestroy));

    public PageData? Find(Type pageType) => pages.Find(p => p.PageType == pageType);

    internal void Link(UIController owner) => controller = owner;
}
