using Skedra.Game.Frame.Save;

namespace Skedra.Game.Board;

/// <summary>The save record "accessibility": the player's choices that make the board easier to read.</summary>
public sealed class AccessibilitySave : ISaveObject
{
    public const string KEY = "accessibility";

    public bool ColourBlindSymbols;

    public void Flush() { }
}
