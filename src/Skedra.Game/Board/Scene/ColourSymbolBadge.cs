using System.Numerics;
using Skedra.Engine;

namespace Skedra.Game.Board;

/// <summary>
/// The colour-blind symbol on a coloured piece: a dark disc with the white symbol of the piece's colour on it,
/// lying flat just above the piece. It follows the colour the piece shows (a layered block shows its layer's)
/// and the player's switch, and costs nothing while the switch is off.
/// </summary>
public sealed class ColourSymbolBadge : Component
{
    public const string CHILD = "Colour Symbol";

    private static readonly Material DiscMaterial = new("symbol disc") { Color = new Color(0.11f, 0.11f, 0.16f, 1f), Shader = "Unlit" };
    private static readonly Material SymbolMaterial = new("symbol") { Color = Color.White, Shader = "Unlit" };
    private static readonly Mesh Disc = MeshBuilder.Cylinder(0.5f, 0.01f, 40, name: "symbol disc");

    private Func<BlockColor?> colour = () => null;
    private SceneObject? holder;
    private MeshRenderer? symbol;
    private BlockColor? shown;
    private bool visible;

    /// <summary>The colour shown now, or null while no symbol is shown.</summary>
    public BlockColor? ShownColour => visible && holder is { ActiveInHierarchy: true, IsDestroyed: false } ? shown : null;

    /// <summary>
    /// The piece's badge, made on first use (a pooled piece dressed again keeps its one badge): centred at
    /// <paramref name="localCentre"/> of the piece, <paramref name="width"/> across, showing the colour <paramref name="colourOf"/> names.
    /// </summary>
    public static ColourSymbolBadge On(Transform parent, Vector3 localCentre, float width, Func<BlockColor?> colourOf)
    {
        var badge = parent.SceneObject.GetComponent<ColourSymbolBadge>() ?? Create(parent);
        badge.colour = colourOf;
        badge.holder!.Transform.LocalPosition = localCentre;
        badge.holder.Transform.LocalScale = new Vector3(width, 1f, width);
        // Upright to the player whichever way the piece is turned (a gate faces out of its wall).
        badge.holder.Transform.Rotation = Quaternion.Identity;
        badge.shown = null;
        badge.visible = true;
        badge.Refresh();
        return badge;
    }

    private static ColourSymbolBadge Create(Transform parent)
    {
        var holder = new SceneObject(CHILD, parent) { Layer = Layers.IgnoreRaycastLayer };
        var disc = holder.AddComponent<MeshRenderer>();
        disc.Mesh = Disc;
        disc.Material = DiscMaterial;
        disc.CastShadows = false;
        var mark = new SceneObject("Symbol", holder.Transform) { Layer = Layers.IgnoreRaycastLayer };
        mark.Transform.LocalPosition = new Vector3(0f, 0.012f, 0f);
        mark.Transform.LocalScale = new Vector3(0.66f, 1f, 0.66f);
        var renderer = mark.AddComponent<MeshRenderer>();
        renderer.Material = SymbolMaterial;
        renderer.CastShadows = false;

        var badge = parent.SceneObject.AddComponent<ColourSymbolBadge>();
        badge.holder = holder;
        badge.symbol = renderer;
        return badge;
    }

    protected override void LateUpdate() => Refresh();

    /// <summary>Shows or hides the symbol for the switch and the piece's colour as they are now.</summary>
    public void Refresh()
    {
        if (holder == null || symbol == null)
        {
            return;
        }

        var now = ColourSymbolSettings.Enabled ? colour() : null;
        if (now != shown || visible != now.HasValue)
        {
            shown = now;
            var mesh = now is { } c && LevelController.GetBlockColorData(c) is { } data ? ColourSymbolMeshes.For(data.Symbol) : null;
            symbol.Mesh = mesh;
            visible = mesh != null;
            holder.SetActive(visible);
        }
    }
}
