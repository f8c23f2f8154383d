/*
 * Builds named icons from layered calls to InterfaceRenderer's Shape and Triangle. Draw resolves
 * the name through Kind, then lays the parts out as fractions of the rect's shorter side around
 * its centre, with y up. Later parts cover earlier ones, so the order of the calls matters. The
 * renderer must be inside its own Draw, since the calls use the picture height stored there.
 */
using Skedra.Engine;
using EngineColor = Skedra.Engine.Color;

namespace Skedra.Desktop;

/// <summary>
/// Icons the interface names instead of shipping art: a coin (gold disc with a rim), a heart, a clock, a star,
/// a check mark, a cross. The command's colour tints the icon (white leaves it as designed). An unknown name is
/// logged once and drawn as a soft rounded square.
/// </summary>
internal sealed class ProceduralSprites
{
    private readonly InterfaceRenderer r;
    /// <summary>
    /// Names already warned about, so an unknown icon drawn frame after frame does not flood the
    /// log. The comparison is case-sensitive.
    /// </summary>
    private readonly HashSet<string> reported = new(StringComparer.Ordinal);

    private static readonly EngineColor Gold = EngineColor.FromBytes(0xFF, 0xC9, 0x2E);
    private static readonly EngineColor GoldDark = EngineColor.FromBytes(0xD9, 0x8A, 0x12);
    private static readonly EngineColor GoldLight = EngineColor.FromBytes(0xFF, 0xE5, 0x7A);
    private static readonly EngineColor HeartRed = EngineColor.FromBytes(0xFF, 0x4D, 0x6D);
    private static readonly EngineColor HeartLight = EngineColor.FromBytes(0xFF, 0x9C, 0xAE);
    private static readonly EngineColor Ink = EngineColor.FromBytes(0x3A, 0x33, 0x66);
    private static readonly EngineColor Green = EngineColor.FromBytes(0x4C, 0xC6, 0x5B);
    private static readonly EngineColor Red = EngineColor.FromBytes(0xF0, 0x4B, 0x4B);

    public ProceduralSprites(InterfaceRenderer renderer) => r = renderer;

    public static bool IsKnown(string name) => Kind(name) != null;

    /// <summary>
    /// The "symbol:" prefix is matched exactly and accepted whatever follows it; the other names
    /// ignore case.
    /// </summary>
    private static string? Kind(string name) => name.StartsWith("symbol:", StringComparison.Ordinal) ? "symbol" : name.ToLowerInvariant() switch
    {
        "coin" or "coins" => "coin",
        "heart" or "life" or "lives" => "heart",
        "clock" or "timer" or "time" => "clock",
        "star" or "stars" => "star",
        "check" or "tick" => "check",
        "cross" or "close" => "cross",
        _ => null,
    };

    public void Draw(string name, Rect rect, float rotation, EngineColor tint, System.Numerics.Vector4 radial)
    {
        var s = MathF.Min(rect.Width, rect.Height);
        var c = rect.Center;
        // A square of side k * s, moved by dx and dy in units of s. Passing s as the radius turns
        // it into a disc, because the shader caps the radius at half the side.
        Rect Sq(float k, float dx = 0, float dy = 0) => new(c.X - s * k * 0.5f + dx * s, c.Y - s * k * 0.5f + dy * s, s * k, s * k);
        EngineColor T(EngineColor x) => x * tint;
        switch (Kind(name))
        {
            case "coin":
                r.Shape(Sq(1f), s, rotation, T(GoldDark), 0, false, radial);
                r.Shape(Sq(0.8f), s, rotation, T(Gold), 0, false, radial);
                // The highlight sits up and to the left of the centre.
                r.Shape(Sq(0.5f, -0.08f, 0.08f), s, rotation, T(GoldLight).WithAlpha(0.8f * tint.A), 0, false, radial);
                break;
            case "heart":
                // Two lobes and a square turned 45 degrees.
                r.Shape(Sq(0.52f, -0.18f, 0.12f), s, 0, T(HeartRed), 0, false, radial);
                r.Shape(Sq(0.52f, 0.18f, 0.12f), s, 0, T(HeartRed), 0, false, radial);
                // The turned square's lower corner forms the heart's tip, and its small radius
                // blunts it.
                r.Shape(Sq(0.56f, 0, -0.06f), s * 0.06f, 45f, T(HeartRed), 0, false, radial);
                r.Shape(Sq(0.16f, -0.2f, 0.2f), s, 0, T(HeartLight), 0, false, radial);
                break;
            case "clock":
                r.Shape(Sq(1f), s, 0, T(Ink), 0, false, default);
                // The face alone takes the radial fill; rim and hands stay whole, so a partial
                // fill shows as a white wedge on the dark disc.
                r.Shape(Sq(0.8f), s, 0, T(EngineColor.White), 0, false, radial);
                // For s = 100 this hand runs from 2 below the centre to 28 above it; the next runs
                // from 2 left to 22 right.
                r.Shape(new Rect(c.X - s * 0.04f, c.Y - s * 0.02f, s * 0.08f, s * 0.3f), s * 0.04f, 0, T(Ink), 0, false, default);
                r.Shape(new Rect(c.X - s * 0.02f, c.Y - s * 0.04f, s * 0.24f, s * 0.08f), s * 0.04f, 0, T(Ink), 0, false, default);
                break;
            case "star":
                r.Shape(Sq(1f), s * 0.06f, rotation, T(GoldDark), 0, true, radial);
                r.Shape(Sq(0.78f), s * 0.05f, rotation, T(Gold), 0, true, radial);
                break;
            case "check":
                // Both bars turn about their own centres, at (-0.18, -0.04) and (0.19, 0.06) times
                // s, so their lower ends meet just below the middle. Changing a length or an angle
                // pulls that joint apart.
                r.Shape(new Rect(c.X - s * 0.36f, c.Y - s * 0.12f, s * 0.36f, s * 0.16f), s * 0.08f, -45f + rotation, T(Green), 0, false, default);
                r.Shape(new Rect(c.X - s * 0.12f, c.Y - s * 0.02f, s * 0.62f, s * 0.16f), s * 0.08f, 50f + rotation, T(Green), 0, false, default);
                break;
            // A symbol without triangles yields null, which the empty list turns into drawing
            // nothing.
            case "symbol":
                // A colour-blind symbol: the board's own shape, its triangles scaled into the square.
                foreach (var t in Skedra.Game.Board.ColourSymbolMeshes.Triangles(name["symbol:".Length..]) ?? [])
                {
                    // Mesh points are offsets from the centre in units of s: (0.5, 0.5) lands on
                    // the square's upper right corner.
                    System.Numerics.Vector2 P(System.Numerics.Vector2 p) => new(c.X + p.X * s, c.Y + p.Y * s);
                    r.Triangle(P(t[0]), P(t[1]), P(t[2]), tint);
                }
                break;
            case "cross":
                r.Shape(new Rect(c.X - s * 0.4f, c.Y - s * 0.08f, s * 0.8f, s * 0.16f), s * 0.08f, 45f + rotation, T(Red), 0, false, default);
                r.Shape(new Rect(c.X - s * 0.4f, c.Y - s * 0.08f, s * 0.8f, s * 0.16f), s * 0.08f, -45f + rotation, T(Red), 0, false, default);
                break;
            default:
                // Add returns true the first time a name is seen, which limits the warning to once
                // per name.
                if (reported.Add(name)) Log.Warning($"Interface: no sprite named '{name}'; drawing a plain square.");
                // Uses the full rect, not the centred square, so the placeholder fills the space
                // given to the icon.
                r.Shape(rect, s * 0.2f, rotation, tint, 0, false, radial);
                break;
        }
    }
}
