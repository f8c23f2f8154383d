using Skedra.Engine;
using Skedra.Game.Board;

namespace Skedra.Desktop;

/// <summary>
/// The frame-rate benchmark's scenes: the game's camera over nothing, and a full 10 x 12 board of the game's own
/// (rails included) with a free row at the bottom for a dragged block and a red single beside its gate.
/// </summary>
internal static class BenchScenes
{
    public const string Empty = "bench-empty";
    public const string Board = "bench-board";

    public static readonly string[] Rows =
    [
        "##########",
        "#RRBBYYPP#",
        "#RRBBYYPP#",
        "#OOKKLLDD#",
        "#OOKKLLDD#",
        "#TTSSUUBB#",
        "#TTSSUUBB#",
        "#YYRRPPOO#",
        "#YYRRPPOO#",
        "#________#",
        "#D______Rr",
        "##########",
    ];

    /// <summary>The single dragged to and fro along the free rows, and the one that leaves through its gate.</summary>
    public static readonly CellPosition Dragged = new(1, 1);
    public static readonly CellPosition Leaving = new(8, 1);

    public static void BuildEmpty(Scene scene)
    {
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.FieldOfView = BoardScene.CAMERA_FIELD_OF_VIEW;
        camera.BackgroundColor = BoardLook.Background;
        camera.Transform.Position = BoardScene.CameraOffset;
        camera.Transform.Rotation = Mathx.LookRotation(-BoardScene.CameraOffset);
    }

    public static void BuildBoard(Scene scene) => DrawnBoard.Build(Rows);
}
