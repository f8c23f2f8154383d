using Skedra.Engine;
using Skedra.Game.Board;

namespace Skedra.Desktop;

/// <summary>
/// The frame-rate benchmark's scenes: the game's camera over nothing, and a full 10 x 12 board of the game's own
/// (rails included) with a free row at the bottom for a dragged block and a red single beside its gate, and a board
/// of the same size that mixes every mechanic (ice, a chain and its key, a layer, a bomb, a rope and its scissors,
/// stars, a fixed direction, a combined group, obstacles, a colour obstacle; doors, chained, frozen and star
/// gates) with the same free bottom row.
/// </summary>
internal static class BenchScenes
{
    public const string Empty = "bench-empty";
    public const string Board = "bench-board";
    public const string Mechanics = "bench-mechanics";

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

    public static readonly string[] MechanicsRows =
    [
        "##b####y##",
        "#BBRR_YY_#",
        "#BBRR_YYX#",
        "#OO_KK*LL#",
        "#OO_SS_LLp",
        "#TT_U_DDD#",
        "k________#",
        "#PP_YRR__#",
        "#P_______#",
        "#__BB__OO#",
        "#D______Rr",
        "##########",
    ];

    /// <summary>The mechanics of <see cref="MechanicsRows"/>, at a cell of their block, gate or object.</summary>
    public static readonly Dictionary<(int X, int Y), (string Property, string Json)> MechanicsExtras = new()
    {
        [(1, 10)] = ("blockEffects", """[{ "type": "Chain", "keysAmount": 1 }]"""),
        [(6, 10)] = ("blockEffects", """[{ "type": "Key" }]"""),
        [(3, 10)] = ("blockEffects", """[{ "type": "Ice", "iceTurnsAmount": 2 }]"""),
        [(1, 8)] = ("blockEffects", """[{ "type": "Layered", "layeredBlockColor": "Yellow" }]"""),
        [(4, 8)] = ("blockEffects", """[{ "type": "Ropes", "ropesColors": ["Purple"] }]"""),
        [(4, 7)] = ("blockEffects", """[{ "type": "Scissors", "scissorsColor": "Purple" }]"""),
        [(7, 8)] = ("blockEffects", """[{ "type": "Stars" }]"""),
        [(1, 6)] = ("blockEffects", """[{ "type": "FixedDirection", "horizontalDirection": true }]"""),
        [(4, 6)] = ("blockEffects", """[{ "type": "Combines", "combineGroupID": 1 }]"""),
        [(6, 6)] = ("blockEffects", """[{ "type": "Combines", "combineGroupID": 1 }]"""),
        [(1, 4)] = ("blockEffects", """[{ "type": "Bomb", "bombDuration": 90 }]"""),
        [(6, 8)] = ("interactableObjectData", """{ "type": "ColorObstacle", "obstacleColor": "Red" }"""),
        [(2, 11)] = ("gateEffects", """[{ "type": "Doors", "isOpened": true }]"""),
        [(7, 11)] = ("gateEffects", """[{ "type": "Chains", "keysAmount": 1 }]"""),
        [(9, 7)] = ("gateEffects", """[{ "type": "Ice", "iceTurnsAmount": 1 }]"""),
        [(0, 5)] = ("gateEffects", """[{ "type": "Stars" }]"""),
    };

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

    public static void BuildMechanics(Scene scene) => DrawnBoard.Build(MechanicsRows, extras: MechanicsExtras);
}
