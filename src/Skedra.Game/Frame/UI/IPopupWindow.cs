namespace Skedra.Game.Frame.UI;

/// <summary>A page that is a popup; the controller tracks it between opened and closed.</summary>
public interface IPopupWindow
{
    bool IsOpened { get; }
}

/// <summary>A popup that pauses the game while it is open.</summary>
public interface IPausePopup : IPopupWindow
{
}
