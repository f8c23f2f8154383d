using Skedra.Engine;

namespace Skedra.Game.Board;

/// <summary>Colours and finishes of one board look (a level skin's). Surfaces: "plain", "clay", "wood", "frost", "neon", "marble", "candy".</summary>
public sealed class BoardStyle
{
    public Color background { get; set; } = Color.FromBytes(0x6F, 0x86, 0xD9);
    public Color backgroundFar { get; set; } = Color.FromBytes(0xA3, 0xB7, 0xF2);
    public Color floorLight { get; set; } = Color.FromBytes(0xF2, 0xF4, 0xFB);
    public Color floorDark { get; set; } = Color.FromBytes(0xE3, 0xE8, 0xF6);
    public Color floorGrout { get; set; } = Color.FromBytes(0xBF, 0xC9, 0xE6);
    // Warm matte stone, unlike any block colour (the classic look; skins bring their own).
    public Color rail { get; set; } = Color.FromBytes(0xC8, 0xC0, 0xB8);
    public Color obstacle { get; set; } = Color.FromBytes(0xC0, 0xB8, 0xB0);
    public Color arrow { get; set; } = Color.White;
    public float blockSmoothness { get; set; } = 0.65f;
    public float floorSmoothness { get; set; } = 0.15f;
    public float railSmoothness { get; set; } = 0.12f;
    /// <summary>How much a block glows in its own colour (neon looks).</summary>
    public float blockGlow { get; set; }
    public float arrowGlow { get; set; } = 0.38f;
    public string surface { get; set; } = "plain";
}
