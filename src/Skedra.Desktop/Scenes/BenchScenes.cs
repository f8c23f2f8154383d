using Skedra.Engine;

namespace Skedra.Desktop;

/// <summary>The frame-rate benchmark's two scenes: the same camera over nothing, and over a full 10 x 12 board.</summary>
internal static class BenchScenes
{
    public const string Empty = "bench-empty";
    public const string Board = "bench-board";
    public const int Width = 10;
    public const int Height = 12;

    private static readonly Color[] Palette =
    {
        TestScene.Red, TestScene.Blue, TestScene.Yellow, TestScene.Green, TestScene.Purple,
        Color.FromBytes(0xFF, 0x8A, 0x2B), Color.FromBytes(0x2C, 0xC9, 0xC0), Color.FromBytes(0xF2, 0x6B, 0xB5),
    };

    public static void BuildEmpty(Scene scene) => SceneKit.AddCamera(Width, Height);

    /// <summary>Every cell of the board taken: 120 rounded blocks, each its own renderer.</summary>
    public static void BuildBoard(Scene scene)
    {
        SceneKit.AddCamera(Width, Height);
        SceneKit.AddLights();
        SceneKit.AddBoard(Width, Height);
        var mesh = MeshBuilder.CellBlock(new[] { (0, 0) }, SceneKit.BlockHeight, SceneKit.BlockRadius, SceneKit.CornerSegments, "cell block", bottom: false);
        var n = 0;
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
                SceneKit.AddBlock($"Block {x},{y}", mesh, Palette[n++ % Palette.Length], new System.Numerics.Vector3(x, 0, y));
    }
}
