namespace Skedra.Game.Tutorials;

/// <summary>The nine anchor points of a rect, reading order from the top left.</summary>
public enum UIAnchorCorner
{
    TopLeft = 0,
    TopCenter = 1,
    TopRight = 2,
    MiddleLeft = 3,
    MiddleCenter = 4,
    MiddleRight = 5,
    BottomLeft = 6,
    BottomCenter = 7,
    BottomRight = 8,
}
