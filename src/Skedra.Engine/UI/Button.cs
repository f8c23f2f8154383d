namespace Skedra.Engine.UI;

/// <summary>A pressable element: <see cref="OnClick"/> fires on press and release over it while interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public Notification OnClick { get; } = new();

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable()) OnClick.Raise();
    }
}
