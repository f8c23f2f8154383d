using Skedra.Engine;

namespace Skedra.Game.Board;

/// <summary>Map marker and level-label styling of one level type.</summary>
public sealed class MapLevelData
{
    public LevelType LevelType { get; set; }

    /// <summary>Name of the map marker template for levels of this type.</summary>
    public string MarkerTemplate { get; set; } = "";

    /// <summary>The type's label beside the play button.</summary>
    public string Lable { get; set; } = "";

    /// <summary>Name of the icon beside the level number on the game page; null for none.</summary>
    public string? Icon { get; set; }

    public float IconScale { get; set; } = 1f;

    public Color IconColor { get; set; } = Color.White;

    public Color TextColor { get; set; } = Color.White;
}
