/*
 * Draws feature pictures from simple shapes. Draw picks a case by preview name; typically the case
 * lays down a Block or Gate and then calls helpers that add the mechanic's parts. Order matters
 * throughout, because a shape added later covers those before it. The helpers keep no state: each
 * works from the root, a size and sometimes an offset from the centre, and lengths are fractions
 * of that size, so a picture scales as a whole. Nothing here removes old shapes, so the caller
 * empties the root before drawing again.
 */
using System.Numerics;
using Skedra.Engine;
using Skedra.Engine.UI;
using Skedra.Game.Frame;
using Skedra.Game.PowerUps;
using Skedra.Game.PowerUps.UI;

namespace Skedra.Game.Pages;

/// <summary>
/// The announcement's picture, drawn from the page's own shapes: a block (or a gate) wearing the mechanic,
/// chosen by the announcement's preview name. An unknown name draws a plain block, so a new feature
/// without a picture still gets a tidy card.
/// </summary>
internal static class FeaturePicture
{
    /// <summary>
    /// These names are matched exactly, case included, against the announcement's Preview. Changing
    /// one here without changing the data that uses it drops that feature to the plain block.
    /// </summary>
    public const string ICE = "ice";
    public const string CHAIN = "chain";
    public const string KEY = "key";
    public const string LAYER = "layer";
    public const string BOMB = "bomb";
    public const string GATE_ICE = "gate-ice";
    public const string GATE_CHAIN = "gate-chain";
    public const string ROPES = "ropes";
    public const string SCISSORS = "scissors";
    public const string GATE_DOORS = "gate-doors";
    public const string FIXED = "fixed";
    public const string STARS = "stars";
    public const string GATE_STARS = "gate-stars";
    public const string COMBINED = "combined";
    public const string COLOR_OBSTACLE = "color-obstacle";

    private static readonly Color Frost = Color.FromBytes(0xD8, 0xF1, 0xFF);
    private static readonly Color Steel = Color.FromBytes(0x8E, 0x97, 0xB5);
    private static readonly Color Pink = Color.FromBytes(0xFF, 0x6F, 0xB5);

    /// <summary>Fills <paramref name="root"/> (a square of <paramref name="size"/>) with the picture named.</summary>
    public static void Draw(SceneObject root, string? preview, float size)
    {
        var s = size;
        // A null preview matches no case and also ends at the default block.
        switch (preview)
        {
            case ICE:
                Block(root, UiFactory.Blue, s);
                // The pane is 0.62 of s on a block 0.7 wide, which leaves a coloured rim of 0.04
                // at each side, about 18 units at a size of 440.
                Frosting(root, s * 0.62f, Vector2.Zero);
                Badge(root, "2", s);
                break;
            case CHAIN:
                Block(root, UiFactory.Red, s);
                Chains(root, s);
                // The last argument must be the colour of the block beneath, because the shackle's
                // hole is painted on rather than cut out.
                Padlock(root, s * 0.34f, new Vector2(0f, -s * 0.04f), UiFactory.Red);
                break;
            case KEY:
                Block(root, UiFactory.Green, s);
                Key(root, s * 0.5f);
                break;
            case LAYER:
                Block(root, Pink, s);
                var inner = UiFactory.Bar(root, "Inner", UiFactory.Gold, new Vector2(s * 0.4f, s * 0.4f), Vector2.Zero);
                inner.CornerRadius = s * 0.08f;
                // The strip spans 0.32 to 0.40 of s across, so it straddles the block's right edge
                // at 0.35 and looks like an outer layer coming away.
                UiFactory.Bar(root, "Peel", UiFactory.Tint(Pink, 0.35f), new Vector2(s * 0.08f, s * 0.62f), new Vector2(s * 0.36f, 0f));
                break;
            case BOMB:
                Block(root, UiFactory.Purple, s);
                Bomb(root, s * 0.5f);
                break;
            case GATE_ICE:
                Gate(root, UiFactory.Blue, s);
                // Centred on the wall that Gate draws at -0.18. At 0.5 wide it leaves 0.03 of the
                // 0.56 mouth showing at each end.
                Frosting(root, s * 0.5f, new Vector2(0f, -s * 0.18f));
                Badge(root, "3", s);
                break;
            case GATE_CHAIN:
                Gate(root, UiFactory.Orange, s);
                // As on the board: a chain across the gate's mouth, the padlock hanging on it.
                for (var i = -3; i <= 3; i++)
                {
                    // Seven links, 0.1 wide at steps of 0.085, overlap slightly and reach 0.305 to
                    // each side, just past the mouth's edge at 0.28 and onto the wall. The parity
                    // test holds for negative i too: -3 % 2 is -1, which is not 0, so thin and
                    // thick links alternate right across.
                    UiFactory.Bar(root, "Link", i % 2 == 0 ? Steel : UiFactory.Shade(Steel, 0.8f),
                        new Vector2(s * 0.1f, i % 2 == 0 ? s * 0.05f : s * 0.08f), new Vector2(i * s * 0.085f, -s * 0.18f)).CornerRadius = s * 0.025f;
                }

                Padlock(root, s * 0.26f, new Vector2(0f, -s * 0.06f), UiFactory.Orange);
                break;
            case ROPES:
                Block(root, UiFactory.Green, s);
                Rope(root, UiFactory.Red, s, 0f);
                Rope(root, UiFactory.Gold, s, 90f);
                // Added after both ropes to hide their crossing: the 0.09 square where they meet
                // has a diagonal of about 0.127, less than the knot's 0.14.
                UiFactory.Disc(root, "Knot", UiFactory.Shade(UiFactory.Gold, 0.8f), s * 0.14f, Vector2.Zero);
                Badge(root, "2", s);
                break;
            case SCISSORS:
                Block(root, UiFactory.Blue, s);
                Scissors(root, s * 0.62f, UiFactory.Red);
                break;
            case GATE_DOORS:
                Gate(root, UiFactory.Purple, s);
                // The sign mirrors each part about the centre. A leaf spans 0.14 to 0.30 from the
                // middle, covering the mouth's end at 0.28 and leaving the centre open, so the
                // doors read as half slid apart.
                foreach (float side in new[] { -1f, 1f })
                {
                    var leaf = UiFactory.Bar(root, "Door", Steel, new Vector2(s * 0.16f, s * 0.2f), new Vector2(side * s * 0.22f, -s * 0.16f));
                    leaf.CornerRadius = s * 0.03f;
                    UiFactory.Bar(root, "DoorTrim", UiFactory.Purple, new Vector2(s * 0.16f, s * 0.04f), new Vector2(side * s * 0.22f, -s * 0.07f));
                    UiFactory.Bar(root, "Slide", Color.White.WithAlpha(0.8f), new Vector2(s * 0.1f, s * 0.025f), new Vector2(side * s * 0.4f, -s * 0.3f));
                }
                break;
            case FIXED:
                Block(root, UiFactory.Red, s);
                TwoWayArrow(root, UiFactory.Shade(UiFactory.Red, 0.6f), s * 0.5f);
                break;
            case STARS:
                Block(root, UiFactory.Red, s);
                Star(root, s * 0.34f, new Vector2(0f, -s * 0.02f));
                break;
            case GATE_STARS:
                Gate(root, UiFactory.Red, s);
                // Each star reaches about 0.1 from its centre, so at 0.14 out the pair neither
                // touch each other nor pass the mouth's ends at 0.28.
                Star(root, s * 0.2f, new Vector2(-s * 0.14f, -s * 0.18f));
                Star(root, s * 0.2f, new Vector2(s * 0.14f, -s * 0.18f));
                break;
            case COMBINED:
                // Each half spans 0.01 to 0.39 from the middle, leaving a gap of 0.02 between the
                // colours. The clasps span 0 to 0.09, so they meet at the centre line and bridge
                // that gap.
                foreach (var (color, side) in new[] { (UiFactory.Red, -1f), (UiFactory.Blue, 1f) })
                {
                    var half = UiFactory.Bar(root, "Side", UiFactory.Shade(color, 0.7f), new Vector2(s * 0.38f, s * 0.38f), new Vector2(side * s * 0.2f, -s * 0.02f));
                    half.CornerRadius = s * 0.08f;
                    UiFactory.Bar(root, "Top", color, new Vector2(s * 0.38f, s * 0.36f), new Vector2(side * s * 0.2f, s * 0.01f)).CornerRadius = s * 0.08f;
                    UiFactory.Bar(root, "Clasp", UiFactory.Shade(color, 0.85f), new Vector2(s * 0.09f, s * 0.14f), new Vector2(side * s * 0.045f, s * 0.01f)).CornerRadius = s * 0.03f;
                }

                break;
            case COLOR_OBSTACLE:
                // Drawn before the block so that the block lies over it. The pane starts at -0.09
                // and the block ends at -0.03, an overlap of 0.06 that shows the block entering
                // the pane.
                var pane = UiFactory.Bar(root, "Pane", UiFactory.Tint(UiFactory.Blue, 0.4f).WithAlpha(0.7f), new Vector2(s * 0.46f, s * 0.62f), new Vector2(s * 0.14f, 0f));
                pane.CornerRadius = s * 0.1f;
                UiFactory.Bar(root, "Glint", Color.White.WithAlpha(0.55f), new Vector2(s * 0.05f, s * 0.4f), new Vector2(s * 0.02f, s * 0.04f), -12f);
                var crossing = UiFactory.Bar(root, "Block", UiFactory.Blue, new Vector2(s * 0.3f, s * 0.3f), new Vector2(-s * 0.18f, 0f));
                crossing.CornerRadius = s * 0.07f;
                UiFactory.Bar(root, "Arrow", Color.White.WithAlpha(0.85f), new Vector2(s * 0.18f, s * 0.05f), new Vector2(-s * 0.18f, 0f));
                break;
            // For these cases the preview name is itself the icon name, so it is passed on
            // unchanged.
            case PUIcons.HAMMER or PUIcons.MAGNET or PUIcons.SNOWFLAKE:
                PowerUp(root, preview, s);
                break;
            default:
                Block(root, UiFactory.Blue, s);
                break;
        }
    }

    /// <summary>A power-up's button face: its icon on its colour, as the strip under the board shows it.</summary>
    private static void PowerUp(SceneObject root, string icon, float s)
    {
        // Purple stands in both when no database is loaded and when no power-up in it uses this
        // icon.
        var color = PUController.Database?.powerUps.FirstOrDefault(p => p.icon == icon)?.BackgroundColor ?? UiFactory.Purple;
        UiFactory.Disc(root, "Lip", UiFactory.Shade(color, 0.72f), s * 0.78f, new Vector2(0f, -s * 0.04f));
        var face = UiFactory.Disc(root, "Face", color, s * 0.78f);
        PUIcons.Create(face.SceneObject, icon, s * 0.5f, color);
    }

    /// <summary>A raised square block with a top shine.</summary>
    private static void Block(SceneObject root, Color color, float s)
    {
        // The darker side reaches down to -0.39 of s and the top only to -0.32, so a strip of 0.07
        // stays visible below and makes the block look raised. The top must be added second.
        var side = UiFactory.Bar(root, "Side", UiFactory.Shade(color, 0.7f), new Vector2(s * 0.7f, s * 0.7f), new Vector2(0f, -s * 0.04f));
        side.CornerRadius = s * 0.12f;
        var top = UiFactory.Bar(root, "Top", color, new Vector2(s * 0.7f, s * 0.66f), new Vector2(0f, s * 0.01f));
        top.CornerRadius = s * 0.12f;
        UiFactory.Bar(root, "Shine", Color.White.WithAlpha(0.4f), new Vector2(s * 0.42f, s * 0.06f), new Vector2(-s * 0.04f, s * 0.25f));
    }

    /// <summary>A wall with an opening of the gate's colour, a block waiting above it.</summary>
    private static void Gate(SceneObject root, Color color, float s)
    {
        // The mouth is 0.04 less tall than the wall and centred on it, which leaves an edge of
        // 0.02 above and below. The waiting block is 0.5 wide against the mouth's 0.56, so it
        // plainly fits through.
        UiFactory.Bar(root, "Wall", UiFactory.CardInk, new Vector2(s * 0.9f, s * 0.16f), new Vector2(0f, -s * 0.18f)).CornerRadius = s * 0.03f;
        UiFactory.Bar(root, "Mouth", color, new Vector2(s * 0.56f, s * 0.12f), new Vector2(0f, -s * 0.18f)).CornerRadius = s * 0.02f;
        var block = UiFactory.Bar(root, "Block", color, new Vector2(s * 0.5f, s * 0.34f), new Vector2(0f, s * 0.16f));
        block.CornerRadius = s * 0.08f;
        UiFactory.Bar(root, "Arrow", Color.White.WithAlpha(0.85f), new Vector2(s * 0.06f, s * 0.18f), new Vector2(0f, s * 0.16f));
    }

    /// <summary>A rope across the block, with the slanted marks of its strands.</summary>
    private static void Rope(SceneObject root, Color color, float s, float turn)
    {
        // The turn is in degrees and MathF takes radians. The unit vector points along the rope,
        // so the strand marks follow it at any angle: at 90 degrees they are spaced up the
        // vertical rope.
        var dir = new Vector2(MathF.Cos(turn * MathF.PI / 180f), MathF.Sin(turn * MathF.PI / 180f));
        UiFactory.Bar(root, "Rope", color, new Vector2(s * 0.78f, s * 0.09f), Vector2.Zero, turn).CornerRadius = s * 0.04f;
        for (var i = -3; i <= 3; i++)
        {
            UiFactory.Bar(root, "Strand", UiFactory.Shade(color, 0.75f), new Vector2(s * 0.025f, s * 0.09f), dir * (i * s * 0.1f), turn + 30f);
        }
    }

    /// <summary>A pair of scissors: two steel blades crossing at a pivot, handles in their colour.</summary>
    private static void Scissors(SceneObject root, float size, Color color)
    {
        foreach (float side in new[] { -1f, 1f })
        {
            // The blades stand at 72 and 108 degrees. Each handle sits on the reverse of its
            // blade's direction, so the blade leaning right has its handle at the lower left and
            // the two cross at the pivot.
            float turn = 90f + side * 18f;
            var dir = new Vector2(MathF.Cos(turn * MathF.PI / 180f), MathF.Sin(turn * MathF.PI / 180f));
            UiFactory.Bar(root, "Blade", Color.FromBytes(0xE4, 0xE8, 0xEF), new Vector2(size * 0.62f, size * 0.1f), dir * (size * 0.28f), turn).CornerRadius = size * 0.05f;
            var handleAt = -dir * (size * 0.3f);
            UiFactory.Disc(root, "Handle", color, size * 0.3f, handleAt);
            // The hole is painted in the blue of the block that the SCISSORS case draws. The
            // colour is fixed here, so the two must be changed together.
            UiFactory.Disc(root, "HandleHole", UiFactory.Blue, size * 0.15f, handleAt);
        }

        UiFactory.Disc(root, "Pivot", Steel, size * 0.1f, Vector2.Zero);
    }

    /// <summary>A frosted pane with a six-armed flake over it.</summary>
    private static void Frosting(SceneObject root, float size, Vector2 at)
    {
        var pane = UiFactory.Bar(root, "Frost", Frost.WithAlpha(0.72f), new Vector2(size, size * 0.94f), at);
        pane.CornerRadius = size * 0.16f;
        // Each bar runs through the centre and gives two arms, so turns of 0, 60 and 120 degrees
        // make six.
        for (var i = 0; i < 3; i++)
            UiFactory.Bar(root, "Flake" + i, Color.White, new Vector2(size * 0.56f, size * 0.07f), at, i * 60f);
        UiFactory.Disc(root, "FlakeCore", Color.White, size * 0.14f, at);
    }

    /// <summary>Two steel chains crossing the block.</summary>
    private static void Chains(SceneObject root, float s)
    {
        foreach (var turn in new[] { 38f, -38f })
        {
            // Links are laid along this direction every 0.11 of s and are 0.14 long, so neighbours
            // overlap by 0.03. The chain reaches 0.40 from the centre, about 0.32 across at 38
            // degrees, which stays inside the block's half width of 0.35.
            var dir = new Vector2(MathF.Cos(turn * MathF.PI / 180f), MathF.Sin(turn * MathF.PI / 180f));
            for (var i = -3; i <= 3; i++)
            {
                var link = UiFactory.Bar(root, "Link", i % 2 == 0 ? Steel : UiFactory.Shade(Steel, 0.8f),
                    new Vector2(s * 0.14f, s * 0.07f), dir * (i * s * 0.11f), turn);
                link.CornerRadius = s * 0.035f;
            }
        }
    }

    /// <summary>A gold padlock: a steel shackle (its hole in the colour behind it) over a body with a keyhole.</summary>
    private static void Padlock(SceneObject root, float size, Vector2 at, Color behind)
    {
        // Disc, hole, then body: the two discs leave a ring 0.12 of the size thick, and the body,
        // whose top is at 0.21, covers its lower part so that only an arch shows.
        UiFactory.Disc(root, "Shackle", Steel, size * 0.62f, at + new Vector2(0f, size * 0.26f));
        UiFactory.Disc(root, "ShackleHole", behind, size * 0.38f, at + new Vector2(0f, size * 0.26f));
        var body = UiFactory.Bar(root, "Body", UiFactory.Gold, new Vector2(size * 0.8f, size * 0.62f), at - new Vector2(0f, size * 0.1f));
        body.CornerRadius = size * 0.12f;
        UiFactory.Disc(root, "Keyhole", UiFactory.GoldDark, size * 0.16f, at - new Vector2(0f, size * 0.04f));
        UiFactory.Bar(root, "Slot", UiFactory.GoldDark, new Vector2(size * 0.07f, size * 0.2f), at - new Vector2(0f, size * 0.16f));
    }

    /// <summary>A gold key lying across the block.</summary>
    private static void Key(SceneObject root, float size)
    {
        var bow = UiFactory.Disc(root, "Bow", UiFactory.Gold, size * 0.46f, new Vector2(-size * 0.3f, 0f));
        bow.ShadowColor = new Color(0.2f, 0.1f, 0f, 0.3f);
        bow.ShadowOffset = new Vector2(0f, -size * 0.04f);
        // Painted green to match the block under the key. The shaft starts at -0.13, inside the
        // bow's edge at -0.07 but clear of the hole's edge at -0.20, so it joins the ring without
        // covering the hole.
        UiFactory.Disc(root, "BowHole", UiFactory.Green, size * 0.2f, new Vector2(-size * 0.3f, 0f));
        UiFactory.Bar(root, "Shaft", UiFactory.Gold, new Vector2(size * 0.62f, size * 0.12f), new Vector2(size * 0.18f, 0f));
        // Both teeth begin inside the shaft, whose lower edge is at -0.06, so they hang from it
        // with no gap; this one reaches -0.20 and the next about -0.155.
        UiFactory.Bar(root, "Tooth1", UiFactory.Gold, new Vector2(size * 0.09f, size * 0.2f), new Vector2(size * 0.38f, -size * 0.1f));
        UiFactory.Bar(root, "Tooth2", UiFactory.Gold, new Vector2(size * 0.09f, size * 0.15f), new Vector2(size * 0.22f, -size * 0.08f));
    }

    /// <summary>A round bomb with a lit fuse and its seconds.</summary>
    private static void Bomb(SceneObject root, float size)
    {
        // Comes before the shell, which then hides the fuse's lower end. The tilt carries its
        // upper end to about (0.31, 0.52) of the size, just under the spark.
        UiFactory.Bar(root, "Fuse", UiFactory.GoldDark, new Vector2(size * 0.08f, size * 0.3f), new Vector2(size * 0.22f, size * 0.4f), -35f);
        var flame = UiFactory.FlameIcon(root, "Spark", size * 0.32f);
        UiFactory.RectOf(flame).PlaceAt(new Vector2(0.5f, 0.5f), new Vector2(size * 0.32f, size * 0.58f), new Vector2(size * 0.32f, size * 0.32f));
        UiFactory.Disc(root, "Shell", UiFactory.CardInk, size * 0.8f, new Vector2(0f, -size * 0.04f));
        UiFactory.Disc(root, "Shine", Color.White.WithAlpha(0.35f), size * 0.16f, new Vector2(-size * 0.18f, size * 0.14f));
        // A fixed sample figure, not read from any level.
        var seconds = UiFactory.Title(root, "Seconds", "10", size * 0.34f);
        seconds.RectTransform.PlaceAt(new Vector2(0.5f, 0.5f), new Vector2(0f, -size * 0.06f), new Vector2(size * 0.6f, size * 0.4f));
    }

    /// <summary>A flat arrow with a head at both ends, as cut into a block that slides one way.</summary>
    private static void TwoWayArrow(SceneObject root, Color color, float length)
    {
        UiFactory.Bar(root, "Shaft", color, new Vector2(length, length * 0.12f), Vector2.Zero).CornerRadius = length * 0.05f;
        foreach (float side in new[] { -1f, 1f })
        {
            foreach (float slant in new[] { 40f, -40f })
            {
                var at = new Vector2(side * length * 0.4f, slant * side > 0 ? length * 0.07f : -length * 0.07f);
                UiFactory.Bar(root, "Head", color, new Vector2(length * 0.26f, length * 0.12f), at, side * slant).CornerRadius = length * 0.05f;
            }
        }
    }

    /// <summary>A gold star of eight points: two squares turned an eighth apart, with a light core.</summary>
    private static void Star(SceneObject root, float size, Vector2 at)
    {
        // Each square has a corner every 90 degrees, so a second one turned by 45 gives eight
        // tips. A corner lies about 0.7 × 1.414 / 2, or 0.495, from the centre, which makes the
        // star roughly as wide as the size asked for.
        foreach (float turn in new[] { 0f, 45f })
        {
            UiFactory.Bar(root, "Star", UiFactory.Gold, new Vector2(size * 0.7f, size * 0.7f), at, turn).CornerRadius = size * 0.06f;
        }

        UiFactory.Disc(root, "StarCore", UiFactory.Tint(UiFactory.Gold, 0.5f), size * 0.3f, at);
    }

    /// <summary>The counter badge in the block's corner, as on the board.</summary>
    private static void Badge(SceneObject root, string value, float s)
    {
        // Reaches 0.40 across and 0.38 up, past the block's corner at 0.35 and 0.34, so it
        // overhangs. The count is a child stretched over the disc and moves with it.
        var badge = UiFactory.Disc(root, "Badge", UiFactory.CardInk, s * 0.2f, new Vector2(s * 0.3f, s * 0.28f));
        var text = UiFactory.Title(badge.SceneObject, "Count", value, s * 0.12f);
        text.RectTransform.Stretch();
    }
}
