using Skedra.Game.Board;

namespace Skedra.Game.Editor;

/// <summary>
/// A level being edited: every change goes through one of the operations below, which either succeeds whole
/// or leaves the level exactly as it was and says why. Each change that alters the level can be undone and
/// redone. The outer ring of the board is wall: floor is drawn inside it, and the walls follow the floor.
/// </summary>
public sealed class LevelEditor
{
    public const int MinSide = 3;
    public const int MaxSide = 16;

    private readonly Func<BlockType, LevelFigure?> figures;
    private readonly List<byte[]> undo = [];
    private readonly List<byte[]> redo = [];

    public LevelEditor(LevelData level, Func<BlockType, LevelFigure?> figures)
    {
        this.figures = figures;
        Level = LevelSnapshot.Copy(level);
    }

    /// <summary>The level as edited so far (a copy of the one given).</summary>
    public LevelData Level { get; private set; }

    /// <summary>Counts the changes, undo and redo included, so checks know when their answer is stale.</summary>
    public int Revision { get; private set; }

    public bool CanUndo => undo.Count > 0;

    public bool CanRedo => redo.Count > 0;

    public Func<BlockType, LevelFigure?> Figures => figures;

    /// <summary>A new level: a floor of the given size inside a ring of wall.</summary>
    public static LevelData NewLevel(int width, int height, float duration = 60f)
    {
        var level = new LevelData { Size = new CellPosition(width, height), Duration = duration, LevelElements = [] };
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                bool ring = x == 0 || y == 0 || x == width - 1 || y == height - 1;
                level.LevelElements.Add(new LevelElementData { Type = ring ? ElementType.Border : ElementType.InnerTile, Position = new CellPosition(x, y) });
            }
        }

        return level;
    }

    public bool Inside(CellPosition c) => c.X >= 0 && c.Y >= 0 && c.X < Level.Size.X && c.Y < Level.Size.Y;

    /// <summary>The element describing a cell; the level keeps them row by row from the bottom.</summary>
    public LevelElementData At(CellPosition c) => Level.LevelElements[c.X + c.Y * Level.Size.X];

    public IEnumerable<LevelElementData> Blocks => Level.LevelElements.Where(e => e.IsBlock);

    /// <summary>The cells a block element covers.</summary>
    public IEnumerable<CellPosition> Footprint(LevelElementData block) => Footprint(block.Position, block.BlockType);

    /// <summary>The block element whose shape covers the cell, or null.</summary>
    public LevelElementData? BlockCovering(CellPosition c) => Blocks.FirstOrDefault(b => Footprint(b).Contains(c));

    /// <summary>The gate cells side by side with this one along its wall with its colour, in board order; empty when it is no gate.</summary>
    public IReadOnlyList<CellPosition> GateRun(CellPosition c)
    {
        if (!Inside(c) || !At(c).IsGate)
        {
            return [];
        }

        var step = WallStep(c);
        var colour = At(c).BlockColor;
        var run = new List<CellPosition> { c };
        foreach (var direction in new[] { step, new CellPosition(-step.X, -step.Y) })
        {
            for (var next = c + direction; Inside(next) && At(next) is { IsGate: true } g && g.BlockColor == colour; next += direction)
            {
                run.Add(next);
            }
        }

        return [.. run.OrderBy(p => p.X).ThenBy(p => p.Y)];
    }

    // ----- floor -----

    /// <summary>Draws floor on a cell (or erases it, taking with it a block that stands there).</summary>
    public string? SetFloor(CellPosition c, bool floor) => Edit(() =>
    {
        if (!Inside(c))
        {
            return $"cell {c} is outside the board";
        }

        if (c.X == 0 || c.Y == 0 || c.X == Level.Size.X - 1 || c.Y == Level.Size.Y - 1)
        {
            return $"cell {c} is on the outer ring, which stays wall; make the board larger to draw there";
        }

        if (floor)
        {
            if (!IsFloor(At(c).Type))
            {
                Replace(c, ElementType.InnerTile);
            }
        }
        else
        {
            if (BlockCovering(c) is { } block)
            {
                Replace(block.Position, ElementType.InnerTile);
            }

            Replace(c, ElementType.Empty);
        }

        RebuildWalls();
        return null;
    });

    /// <summary>Changes the board's size, keeping what stands inside the new one; the new cells are floor.</summary>
    public string? Resize(int width, int height) => Edit(() =>
    {
        if (width < MinSide || height < MinSide || width > MaxSide || height > MaxSide)
        {
            return $"a board is {MinSide} to {MaxSide} cells a side, not {width} x {height}";
        }

        var old = Level;
        var grown = NewLevel(width, height, old.Duration).LevelElements;
        for (int y = 1; y < height - 1; y++)
        {
            for (int x = 1; x < width - 1; x++)
            {
                var p = new CellPosition(x, y);
                bool wasInside = x < old.Size.X - 1 && y < old.Size.Y - 1;
                if (wasInside)
                {
                    grown[x + y * width] = old.LevelElements[x + y * old.Size.X];
                }
            }
        }

        // Gates go with their wall: the right and top walls move with the board's new edge.
        foreach (var gate in old.LevelElements.Where(e => e.IsGate))
        {
            var p = gate.Position;
            var moved = new CellPosition(p.X == old.Size.X - 1 ? width - 1 : p.X, p.Y == old.Size.Y - 1 ? height - 1 : p.Y);
            bool onRing = moved.X == 0 || moved.Y == 0 || moved.X == width - 1 || moved.Y == height - 1;
            if (onRing && moved.X < width && moved.Y < height)
            {
                gate.Position = moved;
                grown[moved.X + moved.Y * width] = gate;
            }
        }

        Level.Size = new CellPosition(width, height);
        Level.LevelElements = grown;
        // Blocks that now reach past the floor are taken off.
        foreach (var block in Blocks.ToList())
        {
            if (Footprint(block).Any(p => !Inside(p) || !IsFloor(At(p).Type)))
            {
                Replace(block.Position, ElementType.InnerTile);
            }
        }

        RebuildWalls();
        return null;
    });

    // ----- blocks -----

    /// <summary>Places a block whose shape's pivot stands on the cell.</summary>
    public string? PlaceBlock(CellPosition anchor, BlockType type, BlockColor colour) => Edit(() =>
    {
        if (FitProblem(anchor, type, ignoring: null) is { } problem)
        {
            return problem;
        }

        Replace(anchor, ElementType.Block);
        At(anchor).BlockType = type;
        At(anchor).BlockColor = colour;
        return null;
    });

    public string? RemoveBlock(CellPosition c) => Edit(() =>
    {
        if (BlockCovering(c) is not { } block)
        {
            return $"no block covers cell {c}";
        }

        Replace(block.Position, ElementType.InnerTile);
        return null;
    });

    /// <summary>Moves the block that covers <paramref name="from"/> by the step from there to <paramref name="to"/>, keeping its effects.</summary>
    public string? MoveBlock(CellPosition from, CellPosition to) => Edit(() =>
    {
        if (BlockCovering(from) is not { } block)
        {
            return $"no block covers cell {from}";
        }

        var anchor = block.Position + (to - from);
        if (anchor == block.Position)
        {
            return null;
        }

        if (FitProblem(anchor, block.BlockType, ignoring: block) is { } problem)
        {
            return problem;
        }

        Relocate(block, anchor, block.BlockType);
        return null;
    });

    /// <summary>Turns the block a quarter clockwise about its pivot cell (shapes that look the same turned stay as they are).</summary>
    public string? RotateBlock(CellPosition c) => Edit(() =>
    {
        if (BlockCovering(c) is not { } block)
        {
            return $"no block covers cell {c}";
        }

        var turned = TurnedClockwise(block.BlockType);
        if (turned == block.BlockType)
        {
            return null;
        }

        // Turn about the cell that was pointed at, so the shape stays under the pointer.
        var pivotOld = c;
        var cells = Footprint(block).Select(p => p - pivotOld).Select(p => new CellPosition(p.Y, -p.X)).ToList();
        var figure = figures(turned)!;
        var origin = new CellPosition(cells.Min(p => p.X), cells.Min(p => p.Y)) + pivotOld;
        var anchor = origin + figure.PivotPoint;
        if (FitProblem(anchor, turned, ignoring: block) is { } problem)
        {
            return $"turned, the block does not fit: {problem}";
        }

        Relocate(block, anchor, turned);
        return null;
    });

    /// <summary>Stands the block at a new anchor as the shape given, keeping its colour and effects.</summary>
    private void Relocate(LevelElementData block, CellPosition anchor, BlockType shape)
    {
        Replace(block.Position, ElementType.InnerTile);
        Replace(anchor, ElementType.Block);
        At(anchor).BlockType = shape;
        At(anchor).BlockColor = block.BlockColor;
        At(anchor).BlockEffects = block.BlockEffects;
    }

    /// <summary>The shape that is this one turned a quarter clockwise; the shape itself when none differs.</summary>
    public BlockType TurnedClockwise(BlockType type)
    {
        var figure = figures(type);
        if (figure is null)
        {
            return type;
        }

        var turned = Normalised(figure.FilledCells().Select(p => new CellPosition(p.Y, -p.X)));
        foreach (var other in Enum.GetValues<BlockType>())
        {
            if (figures(other) is { } candidate && Normalised(candidate.FilledCells()).SetEquals(turned))
            {
                return other;
            }
        }

        return type;
    }

    public string? RecolourBlock(CellPosition c, BlockColor colour) => Edit(() =>
    {
        if (BlockCovering(c) is not { } block)
        {
            return $"no block covers cell {c}";
        }

        block.BlockColor = colour;
        return null;
    });

    // ----- gates -----

    /// <summary>Places a gate of the width along the wall, starting at the cell and running right or up.</summary>
    public string? PlaceGate(CellPosition c, BlockColor colour, int width) => Edit(() => PlaceGateCells(c, colour, width));

    public string? RemoveGate(CellPosition c) => Edit(() =>
    {
        var run = GateRun(c);
        if (run.Count == 0)
        {
            return $"there is no gate at {c}";
        }

        foreach (var p in run)
        {
            Replace(p, ElementType.Border);
        }

        return null;
    });

    public string? RecolourGate(CellPosition c, BlockColor colour) => Edit(() =>
    {
        var run = GateRun(c);
        if (run.Count == 0)
        {
            return $"there is no gate at {c}";
        }

        foreach (var p in run)
        {
            At(p).BlockColor = colour;
        }

        return null;
    });

    /// <summary>Makes the gate at the cell this many cells wide, growing or shrinking it at its far end.</summary>
    public string? SetGateWidth(CellPosition c, int width) => Edit(() =>
    {
        var run = GateRun(c);
        if (run.Count == 0)
        {
            return $"there is no gate at {c}";
        }

        var (colour, effects) = (At(run[0]).BlockColor, At(run[0]).GateEffects);
        foreach (var p in run)
        {
            Replace(p, ElementType.Border);
        }

        // Placing goes through the same checks; on failure the whole edit is rolled back.
        var problem = PlaceGateCells(run[0], colour, width);
        if (problem is null)
        {
            At(run[0]).GateEffects = effects;
        }

        return problem;
    });

    // ----- obstacles -----

    /// <summary>Puts a colour obstacle on a free floor cell (or takes it off with <paramref name="colour"/> null).</summary>
    public string? SetColourObstacle(CellPosition c, BlockColor? colour) => Edit(() =>
    {
        if (!Inside(c) || !IsFloor(At(c).Type) || BlockCovering(c) is not null)
        {
            return colour is null && Inside(c) && At(c).IsInteractableObject ? null : $"cell {c} is not free floor";
        }

        if (colour is { } value)
        {
            Replace(c, ElementType.InteractableObject);
            At(c).InteractableObjectData = new InteractableObjectData { Type = InteractableObjectType.ColorObstacle, ObstacleColor = value };
        }
        else if (At(c).IsInteractableObject)
        {
            Replace(c, ElementType.InnerTile);
        }

        return null;
    });

    /// <summary>Stands a fixed pillar on a free floor cell (or takes one away with <paramref name="pillar"/> false, leaving floor).</summary>
    public string? SetPillar(CellPosition c, bool pillar) => Edit(() =>
    {
        if (!pillar)
        {
            if (!Inside(c) || At(c).Type != ElementType.Obstacle)
            {
                return $"there is no pillar at {c}";
            }

            Replace(c, ElementType.InnerTile);
            return null;
        }

        if (!Inside(c) || At(c).Type != ElementType.InnerTile || BlockCovering(c) is not null)
        {
            return $"cell {c} is not free floor";
        }

        Replace(c, ElementType.Obstacle);
        return null;
    });

    // ----- mechanics -----

    /// <summary>Adds an effect to the block that covers the cell, with playable settings.</summary>
    public string? AddBlockEffect(CellPosition c, BlockEffectType type) => Edit(() =>
    {
        if (BlockCovering(c) is not { } block)
        {
            return $"no block covers cell {c}";
        }

        if (block.BlockEffects.Any(e => e.Type == type))
        {
            return $"the block has {type} already";
        }

        block.BlockEffects = [.. block.BlockEffects, EffectSettings.NewBlockEffect(type, block.BlockColor)];
        return null;
    });

    public string? RemoveBlockEffect(CellPosition c, BlockEffectType type) => Edit(() =>
    {
        if (BlockCovering(c) is not { } block || !block.BlockEffects.Any(e => e.Type == type))
        {
            return $"no block at {c} has {type}";
        }

        block.BlockEffects = [.. block.BlockEffects.Where(e => e.Type != type)];
        return null;
    });

    /// <summary>Moves one setting of a block's effect a step up (+1) or down (-1).</summary>
    public string? StepBlockSetting(CellPosition c, BlockEffectType type, int setting, int direction) => Edit(() =>
    {
        var block = BlockCovering(c);
        int index = block?.BlockEffects.FindIndex(e => e.Type == type) ?? -1;
        if (block is null || index < 0)
        {
            return $"no block at {c} has {type}";
        }

        var effect = block.BlockEffects[index].Copy();
        var settings = EffectSettings.For(effect);
        if (setting < 0 || setting >= settings.Count)
        {
            return $"{type} has no setting {setting}";
        }

        settings[setting].Set(effect, settings[setting].Stepped(effect, direction));
        block.BlockEffects = [.. block.BlockEffects];
        block.BlockEffects[index] = effect;
        return null;
    });

    /// <summary>Adds an effect to the gate at the cell (the gate's first cell carries its effects).</summary>
    public string? AddGateEffect(CellPosition c, GateEffectType type) => Edit(() =>
    {
        if (GateRun(c) is not [var first, ..])
        {
            return $"there is no gate at {c}";
        }

        if (At(first).GateEffects.Any(e => e.Type == type))
        {
            return $"the gate has {type} already";
        }

        At(first).GateEffects = [.. At(first).GateEffects, EffectSettings.NewGateEffect(type)];
        return null;
    });

    public string? RemoveGateEffect(CellPosition c, GateEffectType type) => Edit(() =>
    {
        if (GateRun(c) is not [var first, ..] || !At(first).GateEffects.Any(e => e.Type == type))
        {
            return $"no gate at {c} has {type}";
        }

        At(first).GateEffects = [.. At(first).GateEffects.Where(e => e.Type != type)];
        return null;
    });

    public string? StepGateSetting(CellPosition c, GateEffectType type, int setting, int direction) => Edit(() =>
    {
        var run = GateRun(c);
        int index = run.Count > 0 ? At(run[0]).GateEffects.FindIndex(e => e.Type == type) : -1;
        if (index < 0)
        {
            return $"no gate at {c} has {type}";
        }

        var first = run[0];

        var effect = At(first).GateEffects[index].Copy();
        var settings = EffectSettings.For(effect);
        if (setting < 0 || setting >= settings.Count)
        {
            return $"{type} has no setting {setting}";
        }

        settings[setting].Set(effect, settings[setting].Stepped(effect, direction));
        At(first).GateEffects = [.. At(first).GateEffects];
        At(first).GateEffects[index] = effect;
        return null;
    });

    // ----- the level as a whole -----

    public string? SetDuration(float seconds) => Edit(() =>
    {
        if (!float.IsFinite(seconds) || seconds < 5 || seconds > 3600)
        {
            return $"a time limit is 5 to 3600 seconds, not {seconds}";
        }

        Level.Duration = seconds;
        return null;
    });

    public string? SetType(LevelType type) => Edit(() =>
    {
        Level.Type = type;
        return null;
    });

    public bool Undo() => Swap(undo, redo);

    public bool Redo() => Swap(redo, undo);

    // ----- the machinery -----

    private string? Edit(Func<string?> change)
    {
        var before = LevelSnapshot.Write(Level);
        string? problem = change();
        if (problem is not null)
        {
            Level = LevelSnapshot.Read(before);
            return problem;
        }

        if (!LevelSnapshot.Write(Level).AsSpan().SequenceEqual(before))
        {
            undo.Add(before);
            redo.Clear();
            Revision++;
        }

        return null;
    }

    private bool Swap(List<byte[]> from, List<byte[]> to)
    {
        if (from.Count == 0)
        {
            return false;
        }

        to.Add(LevelSnapshot.Write(Level));
        Level = LevelSnapshot.Read(from[^1]);
        from.RemoveAt(from.Count - 1);
        Revision++;
        return true;
    }

    private string? PlaceGateCells(CellPosition c, BlockColor colour, int width)
    {
        if (width < 1)
        {
            return "a gate is at least one cell wide";
        }

        if (!Inside(c) || !IsWall(c))
        {
            return $"cell {c} is not wall between the floor and the outside";
        }

        var step = WallStep(c);
        var side = FloorSide(c);
        var cells = Enumerable.Range(0, width).Select(i => c + new CellPosition(step.X * i, step.Y * i)).ToList();
        if (cells.Where(p => !Inside(p) || !IsWall(p) || FloorSide(p) != side).Select(p => (CellPosition?)p).FirstOrDefault() is { } off)
        {
            return $"a gate {width} wide from {c} runs off its wall at {off}";
        }

        foreach (var p in cells)
        {
            // A cell that is a gate already keeps its effects.
            if (!At(p).IsGate)
            {
                Replace(p, ElementType.Gate);
            }

            At(p).BlockColor = colour;
        }

        return null;
    }

    private IEnumerable<CellPosition> Footprint(CellPosition anchor, BlockType type)
    {
        if (figures(type) is not { } figure)
        {
            return [anchor];
        }

        var origin = anchor - figure.PivotPoint;
        return figure.FilledCells().Select(p => origin + p);
    }

    private string? FitProblem(CellPosition anchor, BlockType type, LevelElementData? ignoring)
    {
        if (figures(type) is null)
        {
            return $"there is no figure for {type}";
        }

        foreach (var p in Footprint(anchor, type))
        {
            if (!Inside(p) || !IsFloor(At(p).Type) || At(p).IsInteractableObject)
            {
                return $"{type} at {anchor} would cover {p}, which is not floor";
            }

            if (BlockCovering(p) is { } other && other != ignoring)
            {
                return $"{type} at {anchor} would cover {p}, where the {other.BlockColor} {other.BlockType} stands";
            }
        }

        return null;
    }

    private void Replace(CellPosition c, ElementType type) =>
        Level.LevelElements[c.X + c.Y * Level.Size.X] = new LevelElementData { Type = type, Position = c };

    private static bool IsFloor(ElementType type) => type is ElementType.InnerTile or ElementType.Block or ElementType.InteractableObject;

    private bool FloorAt(int x, int y) => Inside(new CellPosition(x, y)) && IsFloor(At(new CellPosition(x, y)).Type);

    /// <summary>Wall a gate may stand on: border (or gate) with floor on exactly one of its four sides and open space opposite.</summary>
    private bool IsWall(CellPosition c) => At(c).Type is ElementType.Border or ElementType.Gate && FloorSide(c) is not null;

    /// <summary>Where the floor is from a wall cell, when it lies on exactly one side with nothing but outside opposite.</summary>
    private CellPosition? FloorSide(CellPosition c)
    {
        CellPosition? side = null;
        foreach (var d in new CellPosition[] { new(1, 0), new(-1, 0), new(0, 1), new(0, -1) })
        {
            if (FloorAt(c.X + d.X, c.Y + d.Y))
            {
                if (side is not null)
                {
                    return null;
                }

                side = d;
            }
        }

        if (side is { } s && Inside(c - s) && At(c - s).Type != ElementType.Empty)
        {
            return null;
        }

        return side;
    }

    /// <summary>The direction a wall runs at a cell: along y when the floor is to its left or right, else along x.</summary>
    private CellPosition WallStep(CellPosition c) =>
        FloorAt(c.X + 1, c.Y) || FloorAt(c.X - 1, c.Y) ? new CellPosition(0, 1) : new CellPosition(1, 0);

    /// <summary>Every non-floor cell touching floor (corners too) is wall; the rest is open space. Gates that still face floor stay.</summary>
    private void RebuildWalls()
    {
        for (int y = 0; y < Level.Size.Y; y++)
        {
            for (int x = 0; x < Level.Size.X; x++)
            {
                var c = new CellPosition(x, y);
                if (IsFloor(At(c).Type))
                {
                    continue;
                }

                bool touches = false;
                for (int dy = -1; dy <= 1; dy++)
                {
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        touches |= (dx, dy) != (0, 0) && FloorAt(x + dx, y + dy);
                    }
                }

                var type = At(c).Type;
                if (!touches && type != ElementType.Empty)
                {
                    Replace(c, ElementType.Empty);
                }
                else if (touches && type == ElementType.Empty)
                {
                    Replace(c, ElementType.Border);
                }
            }
        }

        // A gate is kept only where it still faces the floor from the outside.
        for (int y = 0; y < Level.Size.Y; y++)
        {
            for (int x = 0; x < Level.Size.X; x++)
            {
                var c = new CellPosition(x, y);
                if (At(c).IsGate && FloorSide(c) is null)
                {
                    Replace(c, ElementType.Border);
                }
            }
        }
    }

    private static HashSet<CellPosition> Normalised(IEnumerable<CellPosition> cells)
    {
        var list = cells.ToList();
        int minX = list.Min(p => p.X), minY = list.Min(p => p.Y);
        return [.. list.Select(p => new CellPosition(p.X - minX, p.Y - minY))];
    }
}
