namespace Skedra.Game.Frame.UI;

/// <summary>A child of a page that takes part in its life: initialised with the page, told when it shows and hides.</summary>
public interface IUIPageElement
{
    void Init(UIPage page);
    void OnPageStateChanged(bool state);
}
