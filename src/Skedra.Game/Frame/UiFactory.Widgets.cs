using System.Numerics;
using Skedra.Engine;
using Skedra.Engine.UI;

namespace Skedra.Game.Frame;

/// <summary>
/// The game's pages drawn from code: gradient backdrops, cards with drop shadows, pill buttons with a lip
/// and a pressed state, round icon buttons, and the coin, heart, clock, gear and cross icons built from
/// rounded rectangles. Sizes are canvas units of the 1080 x 1920 reference.
/// </summary>
internal static partial class UiFactory
{
    public static readonly Vector2 ReferenceResolution = new(1080f, 1920f);

    public static readonly Color Outline = new(0.11f, 0.12f, 0.26f, 0.9f);
    public static readonly Color SkyTop = Color.FromBytes(0x6F, 0xC3, 0xFF);
    public static readonly Color SkyBottom = Color.FromBytes(0xB8, 0x8C, 0xF5);
    public static readonly Color Cream = Color.FromBytes(0xFF, 0xF8, 0xEC);
    public static readonly Color CardInk = Color.FromBytes(0x4A, 0x3F, 0x7A);
    public static readonly Color Green = Color.FromBytes(0x4C, 0xD1, 0x5E);
    public static readonly Color Blue = Color.FromBytes(0x3D, 0x9B, 0xFF);
    public static readonly Color Orange = Color.FromBytes(0xFF, 0xA5, 0x2E);
    public static readonly Color Red = Color.FromBytes(0xF4, 0x4E, 0x5E);
    public static readonly Color Purple = Color.FromBytes(0x8A, 0x5C, 0xF6);
    public static readonly Color Gold = Color.FromBytes(0xFF, 0xC9, 0x2E);
    public static readonly Color GoldDark = Color.FromBytes(0xE0, 0x8E, 0x10);
    public static readonly Color GoldLight = Color.FromBytes(0xFF, 0xE8, 0x8A);
    public static readonly Color HeartRed = Color.FromBytes(0xFF, 0x4D, 0x6D);
    public static readonly Color Dim = new(0.06f, 0.05f, 0.16f, 0.62f);

    /// <summary>A page object under the controller: its own root canvas, scaled to the reference resolution.</summary>
    public static SceneObject PageObject(Transform parent, string name, int sortingOrder) => MakePageObject(new SceneObject(name, parent), sortingOrder);

    /// <summary>Gives an object (a fresh one, or one a template is building) its own page canvas.</summary>
    public static SceneObject MakePageObject(SceneObject obj, int sortingOrder)
    {
        obj.Layer = Layers.NameToLayer("UI");
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        var scaler = obj.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = ReferenceResolution;
        obj.AddComponent<CanvasGroup>();
        return obj;
    }

    /// <summary>A rectangle centred at an offset from one anchor point of its parent.</summary>
    public static RectTransform Place(SceneObject obj, Vector2 anchor, Vector2 centre, Vector2 size)
        => RectOf(obj).PlaceAt(anchor, centre, size);

    /// <summary>Anchors at one point of the parent (fractions) with the rect's centre at an offset from it.</summary>
    public static RectTransform PlaceAt(this RectTransform rect, Vector2 anchor, Vector2 centre, Vector2 size)
    {
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = centre;
        rect.SizeDelta = size;
        return rect;
    }

    /// <summary>A full-rect vertical gradient (top colour to bottom colour).</summary>
    public static Image Gradient(SceneObject parent, string name, Color top, Color bottom)
    {
        var texture = new Texture2D(1, 64, name);
        for (var y = 0; y < 64; y++) texture.SetPixel(0, y, Color.Lerp(bottom, top, y / 63f));
        texture.MarkChanged();
        var image = Child(parent, name).AddComponent<Image>();
        image.Texture = texture;
        image.RaycastTarget = false;
        image.RectTransform.Stretch();
        return image;
    }

    /// <summary>A rounded card with a soft drop shadow.</summary>
    public static Image Card(SceneObject parent, string name, Vector2 size, Color color, float radius = 48f)
    {
        var card = Panel(parent, name, color, radius, withShadow: true);
        card.ShadowColor = new Color(0.05f, 0.03f, 0.18f, 0.35f);
        card.ShadowOffset = new Vector2(0f, -16f);
        card.ShadowSoftness = 28f;
        card.RectTransform.SizeDelta = size;
        return card;
    }

    /// <summary>
    /// A coloured header across the top of a card, rounded at the card's top only: a square strip under it fills the
    /// header's lower corners.
    /// </summary>
    public static Image CardHeader(SceneObject card, Color color, float width, float height)
    {
        var strip = Panel(card, "Header Base", color);
        Place(strip.SceneObject, new Vector2(0.5f, 1f), new Vector2(0f, 30f - height), new Vector2(width, 60f));
        var header = Panel(card, "Header", color, 48f);
        Place(header.SceneObject, new Vector2(0.5f, 1f), new Vector2(0f, -height / 2f), new Vector2(width, height));
        return header;
    }

    /// <summary>White bold text with a dark outline, for text on colour.</summary>
    public static Text Title(SceneObject parent, string name, string value, float fontSize)
    {
        var text = Label(parent, name, value, fontSize, Color.White, bold: true);
        text.OutlineColor = Outline;
        text.OutlineWidth = MathF.Max(2f, fontSize * 0.07f);
        text.WordWrap = false;
        return text;
    }

    /// <summary>A darker shade of a colour (the lip of a button, a rim).</summary>
    public static Color Shade(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    public static Color Tint(Color c, float towardsWhite) => Color.Lerp(c, Color.White with { A = c.A }, towardsWhite);

    /// <summary>
    /// A pill button: a darker lip under a face with a soft top shine and a bold caption. The press darkens
    /// and shrinks it. The returned button's object is the one to place.
    /// </summary>
    public static Button PillButton(SceneObject parent, string name, string caption, Color color, Vector2 size, out Text label)
    {
        var root = Child(parent, name);
        RectOf(root).SizeDelta = size;
        var radius = size.Y * 0.5f;
        var lip = Panel(root, "Lip", Shade(color, 0.72f), radius, withShadow: true);
        lip.RectTransform.Stretch(0f, 0f, 0f, 12f);
        lip.ShadowColor = new Color(0.05f, 0.03f, 0.18f, 0.3f);
        lip.ShadowOffset = new Vector2(0f, -10f);
        lip.ShadowSoftness = 16f;
        var face = Panel(root, "Face", color, radius);
        face.RectTransform.Stretch(0f, 0f, 12f, 0f);
        var shine = Panel(face.SceneObject, "Shine", Color.White.WithAlpha(0.22f), radius * 0.6f);
        shine.RaycastTarget = false;
        shine.RectTransform.Stretch(radius * 0.5f, radius * 0.5f, size.Y * 0.52f, size.Y * 0.1f);
        label = Title(face.SceneObject, "Caption", caption, size.Y * 0.4f);
        label.RectTransform.Stretch(radius * 0.4f, radius * 0.4f, 4f, 0f);
        label.BestFit = true;
        label.MinFontSize = size.Y * 0.2f;
        var button = root.AddComponent<Button>();
        button.TargetGraphic = face;
        lip.RaycastTarget = true;
        face.RaycastTarget = true;
        button.PressedColor = new Color(0.82f, 0.82f, 0.86f);
        button.HighlightedColor = new Color(1f, 1f, 1f);
        button.ScaleOnPress = 0.94f;
        return button;
    }

    /// <summary>Gives a pill or round button's lip the shade of its face's colour, so a greyed face has a grey lip.</summary>
    public static void MatchLip(Button? button, Color face)
    {
        if (button?.SceneObject.Transform.Find("Lip")?.SceneObject.GetComponent<Image>() is { } lip) lip.Color = Shade(face, 0.72f);
    }

    /// <summary>A round button with a lip; the icon goes under the returned face.</summary>
    public static Button RoundButton(SceneObject parent, string name, Color color, float diameter, out Image face)
    {
        var root = Child(parent, name);
        RectOf(root).SizeDelta = new Vector2(diameter, diameter);
        var lip = Panel(root, "Lip", Shade(color, 0.72f), diameter * 0.5f, withShadow: true);
        lip.RectTransform.Stretch();
        lip.ShadowColor = new Color(0.05f, 0.03f, 0.18f, 0.3f);
        lip.ShadowOffset = new Vector2(0f, -8f);
        lip.ShadowSoftness = 12f;
        face = Panel(root, "Face", color, diameter * 0.5f);
        face.RectTransform.Stretch(0f, 0f, diameter * 0.08f, 0f);
        var shine = Panel(face.SceneObject, "Shine", Color.White.WithAlpha(0.2f), diameter * 0.25f);
        shine.RaycastTarget = false;
        shine.RectTransform.Stretch(diameter * 0.2f, diameter * 0.2f, diameter * 0.5f, diameter * 0.08f);
        var button = root.AddComponent<Button>();
        button.TargetGraphic = face;
        button.PressedColor = new Color(0.82f, 0.82f, 0.86f);
        button.HighlightedColor = Color.White;
        button.ScaleOnPress = 0.9f;
        return button;
    }

    /// <summary>A disc (a square panel rounded to a circle) centred in its parent.</summary>
    public static Image Disc(SceneObject parent, string name, Color color, float diameter, Vector2 offset = default)
    {
        var disc = Panel(parent, name, color, diameter * 0.5f);
        disc.RaycastTarget = false;
        disc.RectTransform.PlaceAt(new Vector2(0.5f, 0.5f), offset, new Vector2(diameter, diameter));
        return disc;
    }

    /// <summary>A price button's "not known yet" marker: three white dots in a row over the whole parent.</summary>
    public static SceneObject LoadingDots(SceneObject parent, float diameter, float spacing)
    {
        var loading = Child(parent, "Loading");
        RectOf(loading).Stretch();
        for (var d = 0; d < 3; d++)
        {
            Disc(loading, "Dot " + d, Color.White.WithAlpha(0.85f), diameter, new Vector2((d - 1) * spacing, 0f));
        }

        return loading;
    }

    /// <summary>A rounded bar centred at an offset, turned by degrees (counter-clockwise).</summary>
    public static Image Bar(SceneObject parent, string name, Color color, Vector2 size, Vector2 offset, float degrees = 0f)
    {
        var bar = Panel(parent, name, color, MathF.Min(size.X, size.Y) * 0.5f);
        bar.RaycastTarget = false;
        bar.RectTransform.PlaceAt(new Vector2(0.5f, 0.5f), offset, size);
        if (degrees != 0f) bar.Transform.LocalEulerAngles = new Vector3(0f, 0f, degrees);
        return bar;
    }

    /// <summary>A square holder for an icon, placed by the caller.</summary>
    private static SceneObject IconRoot(SceneObject parent, string name, float size)
    {
        var root = Child(parent, name);
        RectOf(root).SizeDelta = new Vector2(size, size);
        return root;
    }

    /// <summary>A gold coin: a dark rim, the face, an engraved inner ring and a shine.</summary>
    public static SceneObject CoinIcon(SceneObject parent, string name, float size)
    {
        var root = IconRoot(parent, name, size);
        var rim = Disc(root, "Rim", GoldDark, size);
        rim.ShadowColor = new Color(0.2f, 0.1f, 0f, 0.3f);
        rim.ShadowOffset = new Vector2(0f, -size * 0.05f);
        rim.ShadowSoftness = size * 0.06f;
        Disc(root, "Face", Gold, size * 0.84f, new Vector2(0f, size * 0.02f));
        Disc(root, "Ring", Shade(Gold, 0.86f), size * 0.6f, new Vector2(0f, size * 0.02f));
        Disc(root, "Inner", Gold, size * 0.5f, new Vector2(0f, size * 0.02f));
        Bar(root, "Shine", GoldLight.WithAlpha(0.9f), new Vector2(size * 0.14f, size * 0.34f), new Vector2(-size * 0.2f, size * 0.12f), -30f);
        return root;
    }

    /// <summary>The game's own icon, as a store shows it beside whatever is sold: four blocks on a tray in a purple frame.</summary>
    public static SceneObject AppIcon(SceneObject parent, string name, float size)
    {
        var root = IconRoot(parent, name, size);
        var frame = Bar(root, "Frame", Shade(Purple, 0.7f), new Vector2(size, size), Vector2.Zero, 0f);
        frame.CornerRadius = size * 0.22f;
        frame.ShadowColor = Shadow;
        frame.ShadowOffset = new Vector2(0f, -size * 0.04f);
        frame.ShadowSoftness = size * 0.06f;
        Bar(root, "Tray", Cream, new Vector2(size * 0.78f, size * 0.78f), Vector2.Zero, 0f).CornerRadius = size * 0.14f;
        var colours = new[] { Red, Green, Blue, Gold };
        for (var i = 0; i < colours.Length; i++)
        {
            var centre = new Vector2((i % 2 - 0.5f) * size * 0.33f, (0.5f - i / 2) * size * 0.33f);
            Bar(root, "Block " + i, colours[i], new Vector2(size * 0.29f, size * 0.29f), centre, 0f).CornerRadius = size * 0.06f;
        }
        return root;
    }

    /// <summary>A heart: two lobes and a square turned 45 degrees, with a highlight.</summary>
    public static SceneObject HeartIcon(SceneObject parent, string name, float size, Color? color = null)
    {
        var c = color ?? HeartRed;
        var root = IconRoot(parent, name, size);
        // The lobes sit on the two upper edges of the turned square, so the outline has no notch.
        Disc(root, "Left", c, size * 0.594f, new Vector2(-size * 0.21f, size * 0.13f));
        Disc(root, "Right", c, size * 0.594f, new Vector2(size * 0.21f, size * 0.13f));
        var tip = Bar(root, "Tip", c, new Vector2(size * 0.594f, size * 0.594f), new Vector2(0f, -size * 0.08f), 45f);
        tip.CornerRadius = size * 0.05f;
        Disc(root, "Shine", Color.White.WithAlpha(0.55f), size * 0.16f, new Vector2(-size * 0.22f, size * 0.2f));
        return root;
    }

    /// <summary>A stopwatch: a button on top, a coloured rim, a white face and two hands. The rim is returned for tinting.</summary>
    public static SceneObject ClockIcon(SceneObject parent, string name, float size, Color rimColor, out Image rim)
    {
        var root = IconRoot(parent, name, size);
        Bar(root, "Crown", rimColor, new Vector2(size * 0.22f, size * 0.16f), new Vector2(0f, size * 0.46f));
        rim = Disc(root, "Rim", rimColor, size * 0.92f, new Vector2(0f, -size * 0.03f));
        Disc(root, "Face", Color.White, size * 0.7f, new Vector2(0f, -size * 0.03f));
        Bar(root, "Minute", CardInk, new Vector2(size * 0.08f, size * 0.28f), new Vector2(0f, size * 0.08f));
        Bar(root, "Hour", CardInk, new Vector2(size * 0.22f, size * 0.08f), new Vector2(size * 0.08f, -size * 0.03f));
        return root;
    }

    /// <summary>A gear: six bars make twelve teeth around a disc with a hole.</summary>
    public static SceneObject GearIcon(SceneObject parent, string name, float size, Color color, Color hole)
    {
        var root = IconRoot(parent, name, size);
        for (var i = 0; i < 6; i++) Bar(root, "Tooth" + i, color, new Vector2(size * 0.96f, size * 0.2f), Vector2.Zero, i * 30f).CornerRadius = size * 0.04f;
        Disc(root, "Body", color, size * 0.76f);
        Disc(root, "Hole", hole, size * 0.3f);
        return root;
    }

    /// <summary>A cross of two rounded bars.</summary>
    public static SceneObject CrossIcon(SceneObject parent, string name, float size, Color color)
    {
        var root = IconRoot(parent, name, size);
        Bar(root, "A", color, new Vector2(size, size * 0.24f), Vector2.Zero, 45f);
        Bar(root, "B", color, new Vector2(size, size * 0.24f), Vector2.Zero, -45f);
        return root;
    }

    /// <summary>A plus of two rounded bars.</summary>
    public static SceneObject PlusIcon(SceneObject parent, string name, float size, Color color)
    {
        var root = IconRoot(parent, name, size);
        Bar(root, "H", color, new Vector2(size, size * 0.26f), Vector2.Zero);
        Bar(root, "V", color, new Vector2(size * 0.26f, size), Vector2.Zero);
        return root;
    }

    /// <summary>A flame of stacked drops (turned rounded squares), the mark of hard levels.</summary>
    public static SceneObject FlameIcon(SceneObject parent, string name, float size)
    {
        var root = IconRoot(parent, name, size);
        var outer = Bar(root, "Outer", Orange, new Vector2(size * 0.62f, size * 0.62f), new Vector2(0f, -size * 0.1f), 45f);
        outer.CornerRadius = size * 0.26f;
        outer.ShadowColor = new Color(0.3f, 0.05f, 0f, 0.35f);
        outer.ShadowOffset = new Vector2(0f, -size * 0.04f);
        outer.ShadowSoftness = size * 0.05f;
        Bar(root, "Tip", Orange, new Vector2(size * 0.34f, size * 0.34f), new Vector2(0f, size * 0.22f), 45f).CornerRadius = size * 0.05f;
        var inner = Bar(root, "Inner", Gold, new Vector2(size * 0.36f, size * 0.36f), new Vector2(0f, -size * 0.16f), 45f);
        inner.CornerRadius = size * 0.16f;
        Disc(root, "Core", Cream, size * 0.16f, new Vector2(0f, -size * 0.2f));
        return root;
    }

    /// <summary>
    /// A pointing hand, white with a dark outline: the index finger up, the thumb out to the left, the palm below.
    /// The fingertip is <see cref="HandFingertip"/> × size above the icon's centre.
    /// </summary>
    public static SceneObject HandIcon(SceneObject parent, string name, float size)
    {
        var root = IconRoot(parent, name, size);
        var outline = size * 0.05f;
        var parts = new (string Name, Vector2 Size, Vector2 At, float Turn, float Radius)[]
        {
            ("Finger", new(0.2f, 0.56f), new(-0.02f, 0.17f), 0f, 0.1f),
            ("Thumb", new(0.17f, 0.36f), new(-0.24f, -0.12f), 38f, 0.085f),
            ("Palm", new(0.52f, 0.44f), new(0.06f, -0.22f), 0f, 0.16f),
            ("Knuckles", new(0.36f, 0.2f), new(0.14f, -0.02f), 0f, 0.1f),
        };
        foreach (var part in parts)
        {
            var edge = Bar(root, part.Name + " Outline", CardInk, part.Size * size + new Vector2(outline * 2f, outline * 2f), part.At * size, part.Turn);
            edge.CornerRadius = part.Radius * size + outline;
            edge.RaycastTarget = false;
        }
        foreach (var part in parts)
        {
            var fill = Bar(root, part.Name, Color.White, part.Size * size, part.At * size, part.Turn);
            fill.CornerRadius = part.Radius * size;
            fill.RaycastTarget = false;
        }
        return root;
    }

    /// <summary>Where the hand's fingertip is, in sizes of the icon above its centre.</summary>
    public const float HandFingertip = 0.43f;
}
