using System.Numerics;
using Skedra.Engine;
using Skedra.Engine.UI;

namespace Skedra.Desktop;

/// <summary>
/// The renderer's test scene: a 4 x 5 board with five lit blocks of different colours and shapes, a gate with
/// its arrow, and a title over it. The window test looks for these where the camera puts them.
/// </summary>
internal static class TestScene
{
    public const string Name = "test";
    public const int BoardWidth = 4;
    public const int BoardHeight = 5;

    public static readonly Color Red = Color.FromBytes(0xEE, 0x45, 0x4F);
    public static readonly Color Blue = Color.FromBytes(0x38, 0x8C, 0xF0);
    public static readonly Color Yellow = Color.FromBytes(0xFF, 0xC6, 0x2E);
    public static readonly Color Green = Color.FromBytes(0x3E, 0xC7, 0x68);
    public static readonly Color Purple = Color.FromBytes(0x9A, 0x5C, 0xE8);

    public static readonly (int X, int Y)[] RedCells = { (0, 0), (1, 0), (0, 1) };
    public static readonly (int X, int Y)[] YellowCells = { (1, 2), (2, 2), (1, 3), (2, 3) };

    public const string Title = "Skedra";

    public static void Build(Scene scene)
    {
        SceneKit.AddCamera(BoardWidth, BoardHeight);
        SceneKit.AddLights();
        SceneKit.AddBoard(BoardWidth, BoardHeight);
        SceneKit.AddBlock("Red Block", RedCells, Red);
        AddLeavingBlock();
        SceneKit.AddBlock("Yellow Block", YellowCells, Yellow);
        SceneKit.AddBlock("Green Block", new[] { (0, 4) }, Green);
        SceneKit.AddBlock("Purple Block", new[] { (2, 4), (3, 4), (3, 3) }, Purple);
        AddGate(new Vector3(BoardWidth, 0, 1.5f), Blue);

        var canvas = SceneKit.AddCanvas();
        SceneKit.AddLabel(canvas, "Title", Title, new Vector2(0.5f, 1f), new Vector2(0, -150), new Vector2(900, 160), 120);
        var pill = SceneKit.AddPanel(canvas, "Level Pill", new Vector2(0.5f, 0f), new Vector2(0, 140), new Vector2(520, 130), Color.FromBytes(0x5B, 0xC2, 0x4A), 65);
        var label = SceneKit.AddLabel(canvas, "Level Label", "Level 1", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(520, 130), 64);
        label.SceneObject.Transform.SetParent(pill.Transform, false);
        label.OutlineWidth = 4f;
        label.OutlineColor = Color.FromBytes(0x2C, 0x6E, 0x22);
    }

    /// <summary>How far the blue block has slid into the gate, and where the gate's outer edge cuts it.</summary>
    public const float LeavingOffset = 1.2f;
    public const float CutX = BoardWidth + 0.5f;

    /// <summary>The blue domino halfway out through its gate: cut at the gate's outer edge, with a spray of sparks.</summary>
    private static void AddLeavingBlock()
    {
        var block = SceneKit.AddBlock("Blue Block", new[] { (3, 1), (3, 2) }, Blue);
        block.Transform.Position = new Vector3(LeavingOffset, 0, 0);
        // The normal points to the side that stays.
        block.SetFloat("_ClippingEnabled", 1f);
        block.SetVector("_ClipPlanePosition", new Vector4(CutX, 0, 0, 0));
        block.SetVector("_ClipPlaneNormal", new Vector4(-1, 0, 0, 0));

        var sparks = new SceneObject("Gate Sparks");
        sparks.Transform.Position = new Vector3(CutX, 0.45f, 1.5f);
        sparks.Transform.Rotation = Mathx.Euler(-55, 90, 0);
        var ps = sparks.AddComponent<ParticleSystem>();
        ps.UseAutoRandomSeed = false;
        ps.RandomSeed = 7;
        ps.StartLifetime = new MinMaxFloat(0.5f, 0.9f);
        ps.StartSpeed = new MinMaxFloat(1.0f, 2.2f);
        ps.StartSize = new MinMaxFloat(0.12f, 0.26f);
        ps.StartColor = new MinMaxColor(Color.Lerp(Blue, Color.White, 0.3f), Color.White);
        ps.RateOverTime = 40f;
        ps.GravityModifier = 0.4f;
        ps.Shape.Type = ParticleShapeType.Cone;
        ps.Shape.Angle = 35f;
        ps.Shape.Radius = 0.3f;
        ps.ColorOverLifetime = new Gradient(new GradientKey(0f, Color.White), new GradientKey(1f, Color.White.WithAlpha(0f)));
    }

    /// <summary>A gate on the right rail: a coloured bar sunk into the rail with a bright arrow pointing out.</summary>
    private static void AddGate(Vector3 centre, Color color)
    {
        var gate = new SceneObject("Gate");
        gate.Transform.Position = centre + new Vector3(0, 0.31f, 0);
        var r = gate.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.RoundedBox(new Vector3(0.7f, 0.12f, 1.9f), 0.05f, 3, "gate");
        r.Material = new Material("gate") { Color = color, Smoothness = 0.5f };
        r.CastShadows = false;

        var arrow = new SceneObject("Gate Arrow");
        arrow.Transform.Position = centre + new Vector3(0.02f, 0.37f, 0);
        arrow.Transform.Rotation = Mathx.Euler(0, 90, 0);
        var a = arrow.AddComponent<MeshRenderer>();
        a.Mesh = MeshBuilder.Arrow(0.55f, 0.16f, 0.26f, 0.42f, 0.04f);
        a.Material = new Material("arrow") { Color = Color.White, Shader = "Unlit" };
        a.CastShadows = false;
    }
}
