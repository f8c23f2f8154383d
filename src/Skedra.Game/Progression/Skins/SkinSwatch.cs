using System.Numerics;
using Skedra.Engine;
using Skedra.Engine.UI;
using Skedra.Game.Board;
using Skedra.Game.Frame;

namespace Skedra.Game.Progression.Skins;

/// <summary>
/// A flat picture of a level skin for cards and popups: its floor as a rounded tile framed by its rail, with
/// a few of its blocks on it. Drawn from the skin's own colours, so a new skin needs no artwork.
/// </summary>
public static class SkinSwatch
{
    public const string SPRITE_PREFIX = "skin:";

    private static readonly BlockColor[] Shown = { BlockColor.Red, BlockColor.Yellow, BlockColor.Blue, BlockColor.LightGreen };

    /// <summary>Builds the swatch of a "skin:{id}" sprite name inside an element; false for any other name or an unknown skin.</summary>
    public static bool TryBuild(SceneObject parent, string? sprite)
    {
        if (sprite == null || !sprite.StartsWith(SPRITE_PREFIX, StringComparison.Ordinal)) return false;
        if (SkinController.Instance?.GetSkinData(sprite[SPRITE_PREFIX.Length..]) is not LevelSkinData skin) return false;
        var size = UiFactory.RectOf(parent).SizeDelta.X;
        Build(parent, skin, size > 0f ? size : 150f);
        return true;
    }

    public static SceneObject Build(SceneObject parent, LevelSkinData skin, float size)
    {
        if (parent.Transform.Find("Swatch") is { } old) { old.SceneObject.Name = "Swatch (old)"; SceneObject.Destroy(old.SceneObject); }
        var root = UiFactory.Child(parent, "Swatch");
        UiFactory.RectOf(root).Stretch();
        var look = skin.look;
        var frame = UiFactory.Panel(root, "Rail", look.rail, size * 0.2f);
        frame.RectTransform.Stretch();
        frame.RaycastTarget = false;
        var floor = UiFactory.Panel(frame.SceneObject, "Floor", look.floorLight, size * 0.13f);
        Relative(floor.RectTransform, 0.08f, 0.08f, 0.84f, 0.84f);
        floor.RaycastTarget = false;
        // Four blocks in a two by two, a tile's gap apart, each a shade deeper below like the 3D bevel.
        for (var i = 0; i < Shown.Length; i++)
        {
            var color = skin.blocksVisualsData.Colors.FirstOrDefault(c => c.Type == Shown[i])?.Color ?? Color.Gray;
            var x = 0.12f + (i % 2) * 0.4f;
            var y = 0.12f + (i / 2) * 0.4f;
            var lip = UiFactory.Panel(floor.SceneObject, "Block Lip", UiFactory.Shade(color, 0.72f), size * 0.08f);
            Relative(lip.RectTransform, x, y - 0.03f, 0.36f, 0.36f);
            lip.RaycastTarget = false;
            var block = UiFactory.Panel(floor.SceneObject, "Block", color, size * 0.08f);
            Relative(block.RectTransform, x, y, 0.36f, 0.36f);
            block.RaycastTarget = false;
            var shine = UiFactory.Panel(block.SceneObject, "Shine", Color.White.WithAlpha(0.18f + look.blockSmoothness * 0.25f), size * 0.03f);
            Relative(shine.RectTransform, 0.15f, 0.6f, 0.7f, 0.22f);
            shine.RaycastTarget = false;
        }
        return root;
    }

    /// <summary>Places a rectangle by fractions of its parent: left, bottom, width, height.</summary>
    private static void Relative(RectTransform rect, float x, float y, float w, float h)
    {
        rect.AnchorMin = new Vector2(x, y);
        rect.AnchorMax = new Vector2(x + w, y + h);
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = Vector2.Zero;
    }
}
