using System.Numerics;
using Skedra.Engine;

namespace Skedra.Game.Board;

/// <summary>
/// The board's look: a light floor of inset tiles, chunky rounded rails a shade darker, low gates in their
/// colour with bright arrows pointing out, and saturated rounded blocks.
/// Meshes and materials are built once and shared.
/// </summary>
public static class BoardLook
{
    public const float BLOCK_TOP = 0.82f;
    public const float RAIL_WIDTH = 0.5f;
    public const float RAIL_HEIGHT = 0.5f;
    public const float GATE_HEIGHT = 0.16f;

    /// <summary>Gap left between neighbouring blocks so each reads as its own piece.</summary>
    private const float BlockInset = 0.1f;

    private const float RailRadius = 0.16f;

    /// <summary>How deep the outline round a block's top is, as a fraction of its colour.</summary>
    public const float RimShade = 0.58f;

    /// <summary>The built-in look, used where no skin is chosen (tools, bench, a bare board).</summary>
    public static BoardStyle DefaultStyle { get; } = new();

    /// <summary>The look boards are built in: the selected level skin's, set before a level scene is built (one per game).</summary>
    public static BoardStyle Style
    {
        get => Frame.GameContext.Current.Service<BoardStyleChoice>().Style ?? DefaultStyle;
        set => Frame.GameContext.Current.Service<BoardStyleChoice>().Style = value;
    }

    public static Color Background => Style.background;
    public static Color BackgroundFar => Style.backgroundFar;
    public static Color FloorLight => Style.floorLight;
    public static Color FloorDark => Style.floorDark;
    public static Color FloorGrout => Style.floorGrout;
    public static Color Rail => Style.rail;
    public static Color Obstacle => Style.obstacle;
    public static Color Arrow => Style.arrow;

    private static readonly Dictionary<string, Mesh> meshes = new(StringComparer.Ordinal);
    private static BoardStyleMaterials Materials => BoardStyleMaterials.For(Style);

    public static Material FloorMaterial => Materials.Floor;

    public static Material GroutMaterial => Materials.Grout;

    public static Material RailMaterial => Materials.Rail;

    public static Material ObstacleMaterial => Materials.Obstacle;

    public static Material ArrowMaterial => Materials.Arrow;

    public static Material BackdropMaterial => Materials.Backdrop;

    /// <summary>The material of a block or gate colour, in the finish of the current look.</summary>
    public static Material BlockMaterial(BlockColorData colorData) => ColorMaterial(colorData.Color, colorData.Type.ToString());

    public static Material ColorMaterial(Color color, string name) => Materials.Block(color, name);

    // ---- meshes ----

    // One step per bevel band: the tiles are low and their bevel a few pixels wide, and 120 of them are drawn.
    public static Mesh FloorTile => Cached("floor tile", () => MeshBuilder.RoundedBox(new Vector3(0.9f, 0.1f, 0.9f), 0.09f, 2, "floor tile"));

    public static Mesh FloorBase => Cached("floor base", () => MeshBuilder.Box(new Vector3(1.0f, 0.1f, 1.0f), "floor base"));

    /// <summary>A rail one cell long along z, flat-ended so runs, half pieces and corners meet flush.</summary>
    public static Mesh RailPiece => Cached("rail", () => RailMesh.Straight(RAIL_WIDTH, RAIL_HEIGHT, RailRadius, 1f, 5, "rail"));

    public static Mesh CornerPiece => Cached("corner", () => RailMesh.Corner(RAIL_WIDTH, RAIL_HEIGHT, RailRadius));

    public static Mesh GatePiece => Cached("gate", () => Raised(MeshBuilder.RoundedBox(new Vector3(RAIL_WIDTH + 0.04f, GATE_HEIGHT, 0.96f), 0.07f, 3, "gate"), GATE_HEIGHT));

    public static Mesh ObstaclePiece => Cached("obstacle", () => Raised(MeshBuilder.RoundedBox(new Vector3(0.88f, OBSTACLE_HEIGHT, 0.88f), 0.18f, 4, "obstacle"), OBSTACLE_HEIGHT));

    public const float OBSTACLE_HEIGHT = 0.62f;

    public static Mesh InnerGroundStrip => Cached("inner ground", () => MeshBuilder.Box(new Vector3(0.2f, 0.1f, 1f), "inner ground"));

    public static Mesh CornerGround => Cached("corner ground", () => MeshBuilder.Box(new Vector3(0.36f, 0.1f, 0.36f), "corner ground"));

    /// <summary>One bright arrow per gate cell, lined up across the arrow's own x axis, pointing along +z.</summary>
    public static Mesh GateArrows(int count) => Cached($"arrows {count}", () =>
    {
        var arrow = MeshBuilder.Arrow(0.5f, 0.16f, 0.26f, 0.38f, 0.03f, "arrow");
        var parts = new List<(Mesh, Matrix4x4)>();
        for (int k = 0; k < count; k++)
        {
            parts.Add((arrow, Matrix4x4.CreateTranslation((k - (count - 1) / 2f), 0f, -0.02f)));
        }

        return MeshBuilder.Combine(parts, $"arrows {count}");
    });

    /// <summary>A big backdrop under the board, lighter far away and deeper near the player.</summary>
    public static Mesh Backdrop => Cached($"backdrop {Background} {BackgroundFar}", () =>
    {
        var plane = MeshBuilder.Plane(new Vector2(120f, 120f), 1, 24, "backdrop");
        var colors = new Color[plane.Vertices.Length];
        for (int i = 0; i < colors.Length; i++)
        {
            float t = Mathx.Clamp01((plane.Vertices[i].Z + 10f) / 40f);
            colors[i] = Color.Lerp(Background, BackgroundFar, t);
        }

        var mesh = new Mesh("backdrop");
        mesh.Set(plane.Vertices, plane.Normals, plane.UVs, plane.Indices, colors);
        return mesh;
    });

    /// <summary>The block of a figure: one rounded piece over its filled cells, slightly inset, tops a touch lighter.</summary>
    public static Mesh BlockMesh(LevelFigure figure) => Cached($"block {FigureKey(figure)}", () =>
    {
        var cells = figure.FilledCells().Select(c => (c.X, c.Y)).ToList();
        if (cells.Count == 0)
        {
            cells.Add((0, 0));
        }

        var raw = MeshBuilder.CellBlock(cells, BLOCK_TOP, 0.2f, 4, "block");
        float minX = cells.Min(c => c.X) - 0.5f, maxX = cells.Max(c => c.X) + 0.5f;
        float minZ = cells.Min(c => c.Y) - 0.5f, maxZ = cells.Max(c => c.Y) + 0.5f;
        float cx = (minX + maxX) / 2f, cz = (minZ + maxZ) / 2f;
        float sx = (maxX - minX - BlockInset) / (maxX - minX), sz = (maxZ - minZ - BlockInset) / (maxZ - minZ);
        var vertices = new Vector3[raw.Vertices.Length];
        var colors = new Color[raw.Vertices.Length];
        for (int i = 0; i < vertices.Length; i++)
        {
            var v = raw.Vertices[i];
            vertices[i] = new Vector3(cx + (v.X - cx) * sx, v.Y, cz + (v.Z - cz) * sz);
            // The flat top in full colour, the rounded rim around it much deeper: each block gets a dark outline,
            // so two blocks of one colour side by side read as two pieces. The sides sit between the two.
            float up = raw.Normals[i].Y;
            float shade = up > 0.99f ? 1.0f : up > 0.5f ? RimShade : 0.8f;
            colors[i] = new Color(shade, shade, shade);
        }

        var mesh = new Mesh($"block {FigureKey(figure)}");
        mesh.Set(vertices, raw.Normals, raw.UVs, raw.Indices, colors);
        return mesh;
    });

    // ---- dressing the board's components ----

    /// <summary>Gives a block the mesh of its figure and a collider per filled cell; the renderer adds its contact shadow.</summary>
    public static void DressBlock(LevelBlockBehavior block)
    {
        var figure = block.Figure;
        foreach (var cell in figure.FilledCells())
        {
            var collider = block.SceneObject.AddComponent<BoxCollider>();
            collider.Center = new Vector3(cell.X, BLOCK_TOP / 2f, cell.Y);
            collider.Size = new Vector3(1f, BLOCK_TOP, 1f);
        }

        if (block.MeshRenderer != null && figure.Points.Count > 0)
        {
            block.MeshRenderer.Mesh = BlockMesh(figure);
        }

        ColourSymbolBadge.On(block.Transform, SymbolCentre(figure), SYMBOL_WIDTH, () => block.IsCollected ? null : block.GetActiveBlockColor());
    }

    /// <summary>
    /// Where a block's own colour symbol sits, in the block's space: the near left corner of the pivot cell, since
    /// the mechanics' counters and marks sit in the middle.
    /// </summary>
    public static Vector3 SymbolCentre(LevelFigure figure) =>
        new(figure.PivotPoint.X - SYMBOL_INSET, BLOCK_TOP + 0.004f, figure.PivotPoint.Y - SYMBOL_INSET);

    /// <summary>Across, in cells, of the colour-blind symbol on a block.</summary>
    public const float SYMBOL_WIDTH = 0.42f;

    /// <summary>How far the symbol's centre sits from the middle of its cell, along each axis.</summary>
    private const float SYMBOL_INSET = 0.17f;

    /// <summary>Paints a gate in its colour and lines up one arrow per cell.</summary>
    public static void DressGate(GateBehavior gate)
    {
        var colorData = LevelController.GetBlockColorData(gate.Color);
        if (gate.GraphicsMeshRenderer != null)
        {
            gate.GraphicsMeshRenderer.Material = colorData != null ? BlockMaterial(colorData) : RailMaterial;
        }

        if (gate.ArrowTransform?.SceneObject.GetComponent<MeshRenderer>() is { } arrow)
        {
            arrow.Mesh = GateArrows(Math.Max(1, gate.Data?.UnifiedElements.Count ?? 1));
        }

        ColourSymbolBadge.On(gate.Transform, new Vector3(0f, GATE_HEIGHT + 0.03f, 0f), SYMBOL_WIDTH, () => gate.Color);
    }

    private static string FigureKey(LevelFigure figure)
    {
        var key = new System.Text.StringBuilder();
        key.Append(figure.Size.X).Append('x').Append(figure.Size.Y).Append(':');
        for (int j = 0; j < figure.Size.Y; j++)
        {
            for (int i = 0; i < figure.Size.X; i++)
            {
                key.Append(figure.IsFilled(i, j) ? '#' : '.');
            }
        }

        return key.ToString();
    }

    /// <summary>Moves a mesh centred at the origin so that it stands on y = 0.</summary>
    private static Mesh Raised(Mesh mesh, float height) =>
        MeshBuilder.Combine([(mesh, Matrix4x4.CreateTranslation(0f, height / 2f, 0f))], mesh.Name);

    private static Mesh Cached(string key, Func<Mesh> build)
    {
        lock (meshes)
        {
            if (!meshes.TryGetValue(key, out var mesh))
            {
                mesh = build();
                meshes[key] = mesh;
            }

            return mesh;
        }
    }
}
