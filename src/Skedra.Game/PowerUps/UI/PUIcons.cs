/*
 * Builds small pictures out of overlapping discs and bars, with no image files. Create makes a
 * square root object and picks a drawing routine by name; Padlock is called directly, for a locked
 * button. Measures are fractions of the icon's size, so a picture scales as a whole. Later shapes
 * cover earlier ones, so outlines come first and the order of the calls matters. Holes are not cut
 * out: they are discs or bars painted in another colour.
 */
using System.Numerics;
using Skedra.Engine;
using Skedra.Game.Frame;

namespace Skedra.Game.PowerUps.UI;

/// <summary>The power-ups' icons, drawn from discs and bars like the rest of the interface, known by name in content.</summary>
public static class PUIcons
{
    /// <summary>
    /// These names are matched exactly, case included, against the icon field of the settings, so
    /// renaming one means changing the content too.
    /// </summary>
    public const string HAMMER = "Hammer";
    public const string MAGNET = "Magnet";
    public const string SNOWFLAKE = "Snowflake";

    private static readonly Color Steel = Color.FromBytes(0xD9, 0xE0, 0xEE);
    private static readonly Color SteelDark = Color.FromBytes(0x8E, 0x98, 0xAE);
    private static readonly Color Wood = Color.FromBytes(0xE0, 0x8E, 0x4A);
    private static readonly Color MagnetRed = Color.FromBytes(0xF0, 0x3E, 0x4E);
    private static readonly Color Ice = Color.FromBytes(0xE8, 0xF8, 0xFF);

    /// <summary>The icon of that name, square, centred in its parent; an unknown name draws a question mark.</summary>
    public static SceneObject Create(SceneObject parent, string name, float size, Color background)
    {
        var root = UiFactory.Child(parent, "Icon " + name);
        UiFactory.RectOf(root).PlaceAt(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size, size));
        switch (name)
        {
            case HAMMER: Hammer(root, size); break;
            case MAGNET: Magnet(root, size, background); break;
            case SNOWFLAKE: Snowflake(root, size); break;
            // PUSettings.FindProblem rejects a blank icon name but not a misspelt one, which shows
            // up here when the button is drawn.
            default:
                Log.Warning($"[Power Ups]: no icon is drawn for \"{name}\".");
                UiFactory.Title(root, "Unknown", "?", size * 0.8f).RectTransform.Stretch();
                break;
        }
        return root;
    }

    /// <summary>
    /// Each outline is the same bar made slightly larger at the same centre and angle, which leaves
    /// a rim: at size 100 the handle is 13 by 74 over an outline of 20 by 80.
    /// </summary>
    private static void Hammer(SceneObject root, float s)
    {
        UiFactory.Bar(root, "Handle Outline", UiFactory.Outline, new Vector2(s * 0.2f, s * 0.8f), new Vector2(s * 0.08f, -s * 0.1f), -35f);
        UiFactory.Bar(root, "Handle", Wood, new Vector2(s * 0.13f, s * 0.74f), new Vector2(s * 0.08f, -s * 0.1f), -35f);
        var outline = UiFactory.Bar(root, "Head Outline", UiFactory.Outline, new Vector2(s * 0.72f, s * 0.36f), new Vector2(-s * 0.1f, s * 0.18f), -35f);
        outline.CornerRadius = s * 0.08f;
        var head = UiFactory.Bar(root, "Head", Steel, new Vector2(s * 0.64f, s * 0.28f), new Vector2(-s * 0.1f, s * 0.18f), -35f);
        head.CornerRadius = s * 0.06f;
        // The face sits 0.28 of the size from the head's centre, along the head's tilted long
        // axis, so it caps one end; moving or turning the head means recomputing this offset.
        var face = UiFactory.Bar(root, "Face", SteelDark, new Vector2(s * 0.12f, s * 0.28f), new Vector2(-s * 0.33f, s * 0.34f), -35f);
        face.CornerRadius = s * 0.04f;
    }

    private static void Magnet(SceneObject root, float s, Color background)
    {
        // A horseshoe opening upwards: the round bottom, two legs, white tips.
        UiFactory.Disc(root, "Bend Outline", UiFactory.Outline, s * 0.8f, new Vector2(0f, -s * 0.06f));
        UiFactory.Disc(root, "Bend", MagnetRed, s * 0.7f, new Vector2(0f, -s * 0.06f));
        // Hole and gap are painted in the background colour, so the caller must pass the colour
        // that really lies behind the icon or they show as patches.
        UiFactory.Disc(root, "Hole", background, s * 0.3f, new Vector2(0f, -s * 0.06f));
        UiFactory.Bar(root, "Gap", background, new Vector2(s * 0.3f, s * 0.5f), new Vector2(0f, s * 0.16f)).CornerRadius = 0f;
        // A leg is centred 0.25 from the middle and 0.2 wide, so its inner edge at 0.15 meets the
        // edge of the 0.3 wide gap. The tips come after the legs and overlap their tops.
        foreach (var side in new[] { -1f, 1f })
        {
            var x = side * s * 0.25f;
            UiFactory.Bar(root, side < 0 ? "Left Leg" : "Right Leg", MagnetRed, new Vector2(s * 0.2f, s * 0.44f), new Vector2(x, s * 0.1f)).CornerRadius = 0f;
            var tip = UiFactory.Bar(root, side < 0 ? "Left Tip" : "Right Tip", Steel, new Vector2(s * 0.2f, s * 0.16f), new Vector2(x, s * 0.36f));
            tip.CornerRadius = s * 0.03f;
        }
        UiFactory.Disc(root, "Shine", Color.White.WithAlpha(0.5f), s * 0.1f, new Vector2(-s * 0.22f, -s * 0.22f));
    }

    private static void Snowflake(SceneObject root, float s)
    {
        // Three bars through the centre, 60 degrees apart, make six arms. The outlines have a loop
        // of their own so that none of them is painted across an arm.
        for (int i = 0; i < 3; i++)
        {
            UiFactory.Bar(root, "Outline " + i, UiFactory.Outline, new Vector2(s * 0.18f, s * 0.94f), Vector2.Zero, i * 60f);
        }
        for (int i = 0; i < 3; i++)
        {
            UiFactory.Bar(root, "Arm " + i, Ice, new Vector2(s * 0.1f, s * 0.86f), Vector2.Zero, i * 60f);
        }
        for (int i = 0; i < 6; i++)
        {
            // Starts straight up and steps by 60 degrees, keeping pace with turn: for i = 1 the
            // point lies at 150 degrees, which is where an upright bar turned by 60 points. The
            // two twigs then lean 45 degrees to either side of that arm.
            float a = MathF.PI / 2f + i * MathF.PI / 3f;
            var at = new Vector2(MathF.Cos(a), MathF.Sin(a)) * s * 0.27f;
            float turn = i * 60f;
            UiFactory.Bar(root, "Twig L" + i, Ice, new Vector2(s * 0.07f, s * 0.2f), at, turn + 45f);
            UiFactory.Bar(root, "Twig R" + i, Ice, new Vector2(s * 0.07f, s * 0.2f), at, turn - 45f);
        }
        UiFactory.Disc(root, "Core", Ice, s * 0.2f);
    }

    /// <summary>A padlock: the shackle (a ring) over the body, with a keyhole.</summary>
    public static SceneObject Padlock(SceneObject parent, string name, float s, Color color)
    {
        var root = UiFactory.Child(parent, name);
        UiFactory.RectOf(root).PlaceAt(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(s, s));
        UiFactory.Disc(root, "Shackle", color, s * 0.6f, new Vector2(0f, s * 0.14f));
        UiFactory.Disc(root, "Shackle Hole", UiFactory.Shade(color, 0.45f), s * 0.36f, new Vector2(0f, s * 0.14f));
        // Drawn after the shackle so that it hides the ring's lower part: the body's top edge is
        // at 0.12 of the size, just under the ring's centre at 0.14.
        var body = UiFactory.Bar(root, "Body", color, new Vector2(s * 0.8f, s * 0.56f), new Vector2(0f, -s * 0.16f));
        body.CornerRadius = s * 0.12f;
        UiFactory.Disc(root, "Keyhole", UiFactory.Shade(color, 0.45f), s * 0.16f, new Vector2(0f, -s * 0.12f));
        return root;
    }
}
