using Skedra.Engine;
using Skedra.Engine.UI;

namespace Skedra.Game.Frame;

/// <summary>Passes a click on its object (or on a graphic below it) to a callback.</summary>
internal sealed class ClickRelay : Component, IPointerClickHandler
{
    public Action? Clicked { get; set; }

    public void OnPointerClick(PointerEventData e) => Clicked?.Invoke();
}
