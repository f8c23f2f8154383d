using Skedra.Engine;
using Skedra.Engine.UI;

namespace Skedra.Game.Frame.UI;

/// <summary>
/// Base of every page: a full-screen panel with its own root canvas, shown and hidden by the scene's
/// <see cref="UIController"/>. Life: registered (hidden) → shown (input on, show animation, canvas on) →
/// opened (the animation ends with <see cref="UIController.OnPageOpened"/>) → hide requested (input off,
/// hide animation) → closed (the animation ends with <see cref="UIController.OnPageClosed"/>, canvas off).
/// </summary>
public abstract class UIPage : Component
{
    protected readonly List<object?> registeredElements = new();
    protected bool isPageDisplayed;
    protected Canvas? canvas;
    protected GraphicRaycaster? graphicRaycaster;
    protected string defaultName = "";
    protected IUIPageElement?[] pageElements = Array.Empty<IUIPageElement?>();
    protected bool isCached;

    /// <summary>Children that take part in the page's life; each must be an <see cref="IUIPageElement"/>.</summary>
    public IList<object?> RegisteredElements => registeredElements;
    public IReadOnlyList<IUIPageElement?> PageElements => pageElements;
    public bool IsPageDisplayed => isPageDisplayed;
    public Canvas? Canvas => canvas;
    public GraphicRaycaster? GraphicRaycaster => graphicRaycaster;
    public bool IsCached => isCached;
    public string DefaultName => defaultName;

    /// <summary>Called once after <see cref="PreparePage"/>.</summary>
    public abstract void Init();

    /// <summary>Must end with <see cref="UIController.OnPageOpened"/>.</summary>
    public abstract void PlayShowAnimation();

    /// <summary>Must end with <see cref="UIController.OnPageClosed"/>.</summary>
    public abstract void PlayHideAnimation();

    /// <summary>Called before a cached page is destroyed.</summary>
    public virtual void Unload() { }

    public void CacheComponents()
    {
        defaultName = SceneObject.Name;
        canvas = GetComponent<Canvas>();
        graphicRaycaster = GetComponent<GraphicRaycaster>() ?? AddComponent<GraphicRaycaster>();
    }

    public void PreparePage()
    {
        isPageDisplayed = false;
        if (canvas != null) canvas.Enabled = false;
        pageElements = new IUIPageElement?[registeredElements.Count];
        for (var i = 0; i < registeredElements.Count; i++)
        {
            var element = registeredElements[i];
            if (element == null)
            {
                Log.Warning(string.Format("[UIPage] Missing registered element on page '{0}'. Index: {1}", SceneObject.Name, i));
                continue;
            }
            if (element is not IUIPageElement pageElement)
            {
                var elementName = element is Component c ? c.Name : element.ToString();
                Log.Warning("[UIPage] Registered element '" + elementName + "' on page '" + SceneObject.Name + "' does not implement IUIPageElement.");
                continue;
            }
            pageElements[i] = pageElement;
            pageElement.Init(this);
        }
    }

    public void EnableCanvas()
    {
        isPageDisplayed = true;
        if (canvas != null) canvas.Enabled = true;
        foreach (var element in pageElements) element?.OnPageStateChanged(true);
    }

    public void DisableCanvas()
    {
        isPageDisplayed = false;
        if (canvas != null) canvas.Enabled = false;
        foreach (var element in pageElements) element?.OnPageStateChanged(false);
    }

    public void MarkAsCached() => isCached = true;
}
