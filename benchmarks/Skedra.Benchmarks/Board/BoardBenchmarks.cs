using System.Numerics;
using BenchmarkDotNet.Attributes;
using Skedra.Engine;
using Skedra.Game.Board;
using Skedra.Game.Content;

namespace Skedra.Benchmarks.Board;

/// <summary>
/// The board's two hot paths: one drag step in its worst case (15 sub-steps, each sliding along a wall with
/// three placement tests) on a 10 x 12 board holding 20 blocks, and building the largest level (the shipped ones and that board).
/// With <see cref="Mechanics"/> the same board carries ice, locks, keys, layers, fixed directions and stars
/// on its blocks, colour obstacles instead of plain ones, and the held block is a layered bomb combined with
/// the block above it (the drag carries both), so the mechanics' cost shows against the plain board.
/// </summary>
[MemoryDiagnoser]
public class BoardBenchmarks
{
    private EngineHost host = null!;
    private LevelController controller = null!;
    private BlockMovementManager movement = null!;
    private int largestLevelIndex;
    private Vector3 right;
    private Vector3 left;
    private bool toRight;

    [Params(false, true)]
    public bool Mechanics { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        host = EngineHost.Create(new EngineOptions { ScreenWidth = 1080, ScreenHeight = 1920 });
        var content = BoardContentLoader.Load(ContentPaths.Find(AppContext.BaseDirectory) ?? throw new DirectoryNotFoundException("content")).Value!;
        var database = content.LevelDatabase;
        database.Levels.Add(BusyBoard(Mechanics));
        if (Mechanics)
        {
            Skedra.Game.Mechanics.MechanicsCatalogue.AddRegistryEntries(database);
        }

        largestLevelIndex = Enumerable.Range(0, database.Levels.Count).MaxBy(i => database.Levels[i].Size.X * database.Levels[i].Size.Y);

        var flow = new StandaloneLevelFlow(content.Visuals, database.Levels.Count - 1);
        controller = BoardScene.Build(database, flow);
        host.Frame(0.02f);
        movement = LevelController.MovementManager!;

        // Hold the block in the middle of the bottom row.
        var block = LevelController.LevelRepresentation!.ActiveBlocks.First(b => b.MatrixPosition == new CellPosition(5, 1));
        var screen = Camera.Main!.WorldToScreenPoint(new Vector3(5f, BoardLook.BLOCK_TOP, 1f));
        host.Input.MovePointer(new Vector2(screen.X, screen.Y));
        host.Input.Press();
        host.Frame(0.02f);
        if (!movement.IsBlockPicked)
        {
            throw new InvalidOperationException("the benchmark block was not picked");
        }

        // Far below the bottom wall: the depth axis is blocked, so every sub-step slides along the width axis.
        right = movement.LastAllowedPosition + new Vector3(3f, 0f, -3f);
        left = movement.LastAllowedPosition + new Vector3(-3f, 0f, -3f);
    }

    [Benchmark(Description = "Drag step: 15 sliding sub-steps, 10x12 board, 21 blocks")]
    public void DragStep()
    {
        toRight = !toRight;
        movement.MoveToPosition(toRight ? right : left);
    }

    [Benchmark(Description = "Build the largest level, 10x12 with 21 blocks (and tear it down)")]
    public void BuildLargestLevel()
    {
        controller.LoadLevel(largestLevelIndex, largestLevelIndex, false);
        SceneObject.Destroy(LevelController.LevelRepresentation!.LevelTransform.SceneObject);
        host.Frame(0f);
    }

    /// <summary>10 x 12 with walls, two obstacles and 21 blocks; the two lowest rows beside the held pair stay free for the drag.</summary>
    private static LevelData BusyBoard(bool mechanics)
    {
        var level = new LevelData { Size = new CellPosition(10, 12) };
        var blocks = new HashSet<(int, int)>();
        for (int x = 1; x <= 8; x += 1)
        {
            for (int y = 3; y <= 10 && blocks.Count < 19; y += 3)
            {
                blocks.Add((x, y));
            }
        }

        for (int x = 0; x < 10; x++)
        {
            for (int y = 0; y < 12; y++)
            {
                var element = new LevelElementData { Position = new CellPosition(x, y) };
                bool wall = x == 0 || y == 0 || x == 9 || y == 11;
                element.Type = wall ? ElementType.Border : ElementType.InnerTile;
                if (x == 5 && y is 1 or 2 || blocks.Contains((x, y)))
                {
                    element.Type = ElementType.Block;
                    element.BlockType = BlockType.Single;
                    element.BlockColor = (BlockColor)((x + y) % 11);
                    if (mechanics)
                    {
                        List<BlockEffectData> effects = ((x + y) % 6) switch
                        {
                            0 => [new() { Type = BlockEffectType.Ice, IceTurnsAmount = 3 }],
                            1 => [new() { Type = BlockEffectType.Chain, KeysAmount = 2 }],
                            2 => [new() { Type = BlockEffectType.Key }],
                            3 => [new() { Type = BlockEffectType.FixedDirection, HorizontalDirection = true }],
                            4 => [new() { Type = BlockEffectType.Stars }],
                            _ => [new() { Type = BlockEffectType.Layered, LayeredBlockColor = BlockColor.Red }],
                        };
                        var group = new BlockEffectData { Type = BlockEffectType.Combines, CombineGroupID = 1 };
                        element.BlockEffects = (x, y) switch
                        {
                            (5, 1) => [new() { Type = BlockEffectType.Layered, LayeredBlockColor = BlockColor.Blue }, new() { Type = BlockEffectType.Bomb, BombDuration = 600 }, group],
                            (5, 2) => [group],
                            _ => effects,
                        };
                    }
                }
                else if ((x, y) is (2, 6) or (7, 8))
                {
                    element.Type = mechanics ? ElementType.InteractableObject : ElementType.Obstacle;
                    element.InteractableObjectData = new InteractableObjectData { Type = InteractableObjectType.ColorObstacle, ObstacleColor = BlockColor.DarkGreen };
                }

                level.LevelElements.Add(element);
            }
        }

        return level;
    }
}
