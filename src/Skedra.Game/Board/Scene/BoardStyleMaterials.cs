/*
 * Turns a board style into the materials its boards are drawn with, taking colours and finish from
 * the style and textures from SurfaceTextures. Callers go through For, which returns the one
 * instance cached for a style object. The private constructor makes the fixed materials, while
 * Block makes coloured ones on demand and keeps them by colour.
 */
using System.Runtime.CompilerServices;
using Skedra.Engine;

namespace Skedra.Game.Board;

/// <summary>The materials of one board style, built once per style and shared by every board and preview drawn in it.</summary>
public sealed class BoardStyleMaterials
{
    /// <summary>
    /// Keys are held weakly and compared by reference, so an entry lasts only as long as its style
    /// object is alive, even though the value points back to it. Two separate style objects get
    /// separate sets.
    /// </summary>
    private static readonly ConditionalWeakTable<BoardStyle, BoardStyleMaterials> cache = new();
    private readonly Dictionary<Color, Material> blocks = new();

    private BoardStyleMaterials(BoardStyle style)
    {
        Style = style;
        var texture = SurfaceTextures.For(style.surface);
        Floor = new Material("floor") { Color = style.floorLight, Smoothness = style.floorSmoothness, Texture = texture.floor };
        Grout = new Material("grout") { Color = style.floorGrout, Smoothness = 0.05f };
        Rail = new Material("rail") { Color = style.rail, Smoothness = style.railSmoothness, Texture = texture.rail };
        Obstacle = new Material("obstacle") { Color = style.obstacle, Smoothness = style.railSmoothness * 2f / 3f, Texture = texture.rail };
        Arrow = new Material("arrow") { Color = style.arrow, Smoothness = 0.2f, Emission = style.arrow * style.arrowGlow };
        Backdrop = new Material("backdrop") { Color = Color.White, Smoothness = 0f, Shader = "Unlit" };
        blockTexture = texture.block;
    }

    private readonly Texture2D? blockTexture;

    public BoardStyle Style { get; }
    public Material Floor { get; }
    public Material Grout { get; }
    public Material Rail { get; }
    public Material Obstacle { get; }
    public Material Arrow { get; }
    public Material Backdrop { get; }

    public static BoardStyleMaterials For(BoardStyle style)
    {
        lock (cache) return cache.GetValue(style, s => new BoardStyleMaterials(s));
    }

    /// <summary>A block or gate of a colour in this style's finish (and glow, for neon looks).</summary>
    public Material Block(Color color, string name)
    {
        // The colour alone is the key: a second call with the same colour and another name returns
        // the first material, which still carries the first name.
        lock (blocks)
        {
            if (!blocks.TryGetValue(color, out var material))
            {
                material = new Material($"block {name}") { Color = color, Smoothness = Style.blockSmoothness, Emission = color * Style.blockGlow, Texture = blockTexture };
                blocks[color] = material;
            }
            return material;
        }
    }
}
