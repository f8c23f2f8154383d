using Skedra.Engine;
using Skedra.Game.Board;

namespace Skedra.Game.Progression.Skins;

/// <summary>A whole look of the board: its blocks' colours and finish, its gates, floor, rails and backdrop.</summary>
public sealed class LevelSkinData : AbstractSkinData
{
    public string name { get; set; } = "";
    public BoardStyle look { get; set; } = new();

    /// <summary>The visual catalogue the level is built with: the shared shapes, this skin's colours.</summary>
    public BlocksVisualsData blocksVisualsData { get; set; } = new();

    public string Name => string.IsNullOrEmpty(name) ? id : name;
}

/// <summary>The level skins, in store order; the first is every new player's.</summary>
public sealed class LevelSkinDatabase : GenericSkinDatabase<LevelSkinData>
{
}
