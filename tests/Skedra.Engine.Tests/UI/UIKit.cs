/*
 * Builds canvases and placed child objects for interface tests, and compares rectangles with a
 * tolerance. Tests start with NewCanvas, hang objects below it with Child and add their own
 * widgets to what they get back.
 */
using System.Numerics;
using Skedra.Engine.UI;

namespace Skedra.Engine.Tests.UI;

/// <summary>Small builders for interface trees in tests.</summary>
internal static class UIKit
{
    public static Canvas NewCanvas(string name = "Canvas", int sortingOrder = 0, float match = 0f)
    {
        var obj = new SceneObject(name);
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        obj.AddComponent<CanvasScaler>().MatchWidthOrHeight = match;
        return canvas;
    }

    public static SceneObject Child(Component parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
        => Child(parent.SceneObject, name, anchor, position, size);

    public static SceneObject Child(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var obj = new SceneObject(name, parent.Transform);
        // The RectTransform is added and placed before the object is returned, so components the
        // caller adds later find it in position.
        obj.AddComponent<RectTransform>().Place(anchor, position, size);
        return obj;
    }

    public static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>
    /// Precision counts decimal places, so 3 absorbs small rounding errors from scaling.
    /// </summary>
    public static void AssertRect(Rect expected, Rect actual, int precision = 3)
    {
        Assert.Equal(expected.X, actual.X, precision);
        Assert.Equal(expected.Y, actual.Y, precision);
        Assert.Equal(expected.Width, actual.Width, precision);
        Assert.Equal(expected.Height, actual.Height, precision);
    }
}
