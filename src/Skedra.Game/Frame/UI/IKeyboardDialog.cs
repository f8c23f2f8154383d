using Skedra.Engine.UI;

namespace Skedra.Game.Frame.UI;

/// <summary>A page the keyboard can answer: Enter presses its confirming button, Escape its closing one (either may be absent).</summary>
public interface IKeyboardDialog
{
    Button? ConfirmButton { get; }

    Button? CloseButton { get; }
}
