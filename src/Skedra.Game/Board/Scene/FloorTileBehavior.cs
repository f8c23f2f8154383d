using Skedra.Engine;

namespace Skedra.Game.Board;

/// <summary>Gives floor tiles a faint checker by their cell, so rows and columns are easy to count.</summary>
public sealed class FloorTileBehavior : Component
{
    public MeshRenderer? Tile { get; set; }

    protected override void Start()
    {
        if (Tile == null)
        {
            return;
        }

        var cell = MovementMatrix.RoundToCell(Transform.Position);
        bool dark = ((cell.X + cell.Y) & 1) == 1;
        Tile.Tint = dark ? new Color(BoardLook.FloorDark.R / BoardLook.FloorLight.R, BoardLook.FloorDark.G / BoardLook.FloorLight.G, BoardLook.FloorDark.B / BoardLook.FloorLight.B) : Color.White;
    }
}
