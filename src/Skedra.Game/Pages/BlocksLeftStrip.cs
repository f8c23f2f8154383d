using System.Numerics;
using Skedra.Engine;
using Skedra.Engine.UI;
using Skedra.Game.Board;
using Skedra.Game.Frame;

namespace Skedra.Game.Pages;

/// <summary>
/// The strip along the bottom of the game page: a tray showing one chip per block still on the board, in its
/// colour, so the player sees what is left to clear; a chip goes as its block leaves. The power-up buttons sit
/// under the tray.
/// </summary>
public sealed class BlocksLeftStrip : Component
{
    public const float HEIGHT = 400f;
    /// <summary>The height of the tray of chips, at the top of the strip.</summary>
    public const float TRAY_HEIGHT = 110f;
    public const float CHIP = 64f;
    public const float CHIP_GAP = 14f;
    private const float TRAY_WIDTH = 940f;

    private RectTransform? chipsRoot;
    private readonly List<(LevelBlockBehavior Block, SceneObject Chip)> chips = new();
    private LevelRepresentation? shownLevel;
    private bool shownSymbols;

    /// <summary>The sprite name the interface draws a colour-blind symbol by.</summary>
    public static string SymbolSprite(string symbol) => "symbol:" + symbol;

    public int ChipCount => chips.Count;

    public static BlocksLeftStrip Create(SceneObject parent)
    {
        var root = UiFactory.Child(parent, "Bottom Strip");
        var rect = UiFactory.RectOf(root);
        rect.AnchorMin = new Vector2(0f, 0f);
        rect.AnchorMax = new Vector2(1f, 0f);
        rect.Pivot = new Vector2(0.5f, 0f);
        rect.SizeDelta = new Vector2(0f, HEIGHT);
        rect.AnchoredPosition = Vector2.Zero;
        var tray = UiFactory.Panel(root, "Tray", new Color(0.1f, 0.08f, 0.25f, 0.28f), 60f);
        tray.RaycastTarget = false;
        tray.RectTransform.PlaceAt(new Vector2(0.5f, 1f), new Vector2(0f, -TRAY_HEIGHT * 0.5f - 20f), new Vector2(TRAY_WIDTH, TRAY_HEIGHT));
        var chipsObject = UiFactory.Child(tray.SceneObject, "Chips");
        var strip = root.AddComponent<BlocksLeftStrip>();
        strip.chipsRoot = UiFactory.RectOf(chipsObject).PlaceAt(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(TRAY_WIDTH - 60f, CHIP));
        return strip;
    }

    protected override void Update()
    {
        var level = LevelController.LevelRepresentation;
        if (level != shownLevel || shownSymbols != ColourSymbolSettings.Enabled)
        {
            shownLevel = level;
            shownSymbols = ColourSymbolSettings.Enabled;
            Rebuild(level);
            return;
        }
        if (level == null) return;
        // A block that has left (or is leaving) takes its chip with it; the rest close up.
        if (chips.Exists(c => c.Block.IsDestroyed || c.Block.IsCollected || !level.ActiveBlocks.Contains(c.Block))) Rebuild(level);
    }

    private void Rebuild(LevelRepresentation? level)
    {
        foreach (var (_, chip) in chips) SceneObject.Destroy(chip);
        chips.Clear();
        if (level == null || chipsRoot == null) return;
        var blocks = level.ActiveBlocks.Where(b => !b.IsCollected && b.ColorData != null).ToList();
        var room = chipsRoot.SizeDelta.X;
        var step = MathF.Min(CHIP + CHIP_GAP, blocks.Count > 1 ? (room - CHIP) / (blocks.Count - 1) : room);
        for (var i = 0; i < blocks.Count; i++)
        {
            var color = blocks[i].ColorData!.Color;
            var x = (i - (blocks.Count - 1) * 0.5f) * step;
            var lip = UiFactory.Panel(chipsRoot.SceneObject, "Chip", UiFactory.Shade(color, 0.7f), 18f);
            lip.RaycastTarget = false;
            lip.RectTransform.PlaceAt(new Vector2(0.5f, 0.5f), new Vector2(x, -4f), new Vector2(CHIP, CHIP));
            var face = UiFactory.Panel(lip.SceneObject, "Face", color, 18f);
            face.RaycastTarget = false;
            face.RectTransform.Stretch(0f, 0f, 9f, 0f);
            var shine = UiFactory.Panel(face.SceneObject, "Shine", Color.White.WithAlpha(0.28f), 8f);
            shine.RaycastTarget = false;
            shine.RectTransform.Stretch(10f, 10f, CHIP - 26f, 6f);
            if (shownSymbols)
            {
                var disc = UiFactory.Disc(face.SceneObject, "Symbol Disc", new Color(0.11f, 0.11f, 0.16f, 1f), CHIP * 0.62f);
                disc.RaycastTarget = false;
                var symbol = UiFactory.Child(disc.SceneObject, "Symbol").AddComponent<Image>();
                symbol.SpriteName = SymbolSprite(blocks[i].ColorData!.Symbol);
                symbol.PreserveAspect = true;
                symbol.RaycastTarget = false;
                UiFactory.RectOf(symbol.SceneObject).PlaceAt(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(CHIP * 0.4f, CHIP * 0.4f));
            }
            chips.Add((blocks[i], lip.SceneObject));
        }
    }
}
