/*
 * Builds a still life of a 4 by 3 board and renders it to a texture. Create places the root at the
 * stage position and Build fills it: floor, rails, gate and blocks go on a turntable, while camera
 * and light hang on the root, so only the board moves when Update sways the turntable. Whoever
 * creates the preview reads Texture and must destroy the component when done, because OnDestroy is
 * where the texture is released.
 */
using System.Numerics;
using Skedra.Engine;
using Skedra.Game.Board;
using Skedra.Game.Progression.Skins;

namespace Skedra.Game.Progression.SkinStore;

/// <summary>
/// A small board in a level skin, turning slowly on a stand far from everything else, drawn by its own
/// camera into a texture for the store page. Destroying it releases the texture.
/// </summary>
public sealed class SkinPreview3D : Component
{
    /// <summary>Far from any board, so no other camera sees it.</summary>
    public static readonly Vector3 StagePosition = new(1000f, 0f, 1000f);

    private const int Columns = 4;
    private const int Rows = 3;
    /// <summary>
    /// Parent of each board piece. Part needs it, so Build creates it before anything else is
    /// placed.
    /// </summary>
    private SceneObject? turntable;

    public RenderTexture? Texture { get; private set; }
    public Camera? Camera { get; private set; }
    public LevelSkinData? Skin { get; private set; }

    public static SkinPreview3D Create(LevelSkinData skin, int width, int height)
    {
        var root = new SceneObject("Skin Preview 3D");
        // The root is moved before Build, and everything inside is placed relative to it.
        root.Transform.Position = StagePosition;
        var preview = root.AddComponent<SkinPreview3D>();
        preview.Build(skin, width, height);
        return preview;
    }

    private void Build(LevelSkinData skin, int width, int height)
    {
        Skin = skin;
        var style = skin.look;
        var materials = BoardStyleMaterials.For(style);
        turntable = new SceneObject("Turntable", Transform);
        turntable.Transform.LocalPosition = Vector3.Zero;
        // The middle of the cell grid: (4 - 1) / 2 = 1.5 and (3 - 1) / 2 = 1. Taking it off each
        // cell position puts the cells at x -1.5 to 1.5 and z -1 to 1, so the board turns about
        // its own centre.
        var centre = new Vector3((Columns - 1) / 2f, 0f, (Rows - 1) / 2f);

        for (var x = 0; x < Columns; x++)
            for (var z = 0; z < Rows; z++)
            {
                Part("Floor Base", BoardLook.FloorBase, materials.Grout, new Vector3(x, -0.1f, z) - centre);
                Part("Floor Tile", BoardLook.FloorTile, materials.Floor, new Vector3(x, -0.02f, z) - centre);
            }

        // The long rails are two rail widths longer than the floor so that they also cover the
        // corners; the short one spans just the rows.
        var railLong = MeshBuilder.RoundedBox(new Vector3(Columns + 2f * BoardLook.RAIL_WIDTH, BoardLook.RAIL_HEIGHT, BoardLook.RAIL_WIDTH), 0.16f, 3, "preview rail x");
        var railShort = MeshBuilder.RoundedBox(new Vector3(BoardLook.RAIL_WIDTH, BoardLook.RAIL_HEIGHT, Rows), 0.16f, 3, "preview rail z");
        // With the 0.5 added back where the rails are placed, a rail's centre lies at half the
        // floor plus half a rail width. In x that is 2 + RAIL_WIDTH / 2, so its inner face meets
        // the floor's edge at 2.
        var halfX = Columns / 2f + BoardLook.RAIL_WIDTH / 2f - 0.5f;
        var halfZ = Rows / 2f + BoardLook.RAIL_WIDTH / 2f - 0.5f;
        // Half the height would rest the rail on zero; the 0.05 sinks its underside slightly below
        // that, leaving no gap at the floor.
        var y = BoardLook.RAIL_HEIGHT / 2f - 0.05f;
        Part("Rail Far", railLong, materials.Rail, new Vector3(0f, y, halfZ + 0.5f));
        Part("Rail Near", railLong, materials.Rail, new Vector3(0f, y, -halfZ - 0.5f));
        Part("Rail Left", railShort, materials.Rail, new Vector3(-halfX - 0.5f, y, 0f));

        // The right rail is a gate two cells wide in the first block's colour, arrows pointing out.
        var colors = skin.blocksVisualsData.Colors;
        // Gives the first entry of that colour type, or gray when the skin has none.
        Color ColorOf(BlockColor c) => colors.FirstOrDefault(d => d.Type == c)?.Color ?? Color.Gray;
        var gateColor = ColorOf(BlockColor.Red);
        var gate = Part("Gate", BoardLook.GatePiece, materials.Block(gateColor, "gate"), new Vector3(halfX + 0.5f, -0.02f, 0f));
        // The gate mesh is stretched along z by Rows, which is 3, while the arrows mesh is made
        // for that length and only turned a quarter turn about y.
        gate.Transform.LocalScale = new Vector3(1f, 1f, Rows);
        var arrows = Part("Arrows", BoardLook.GateArrows(Rows), materials.Arrow, new Vector3(halfX + 0.5f, BoardLook.GATE_HEIGHT + 0.01f, 0f));
        arrows.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);

        var figures = skin.blocksVisualsData.Blocks.Where(b => b.Figure != null).Select(b => b.Figure!).ToList();
        // Picks the skin's first figure with that many filled cells and that width; (3, 2) asks
        // for three cells in a shape two wide. With no match the result is null and the loop below
        // leaves the piece out.
        LevelFigure? Figure(int cells, int width) => figures.FirstOrDefault(f => f.FilledCells().Count() == cells && f.Size.X == width);
        var pieces = new (LevelFigure? figure, BlockColor color, Vector3 at)[]
        {
            (Figure(3, 2), BlockColor.Red, new Vector3(2f, 0f, 0f)),
            (Figure(2, 1), BlockColor.Blue, new Vector3(0f, 0f, 1f)),
            (Figure(1, 1), BlockColor.Yellow, new Vector3(1f, 0f, 2f)),
            (Figure(1, 1), BlockColor.LightGreen, new Vector3(0f, 0f, 0f)),
        };
        // The positions above are in grid cells, so the centre is taken off here as for the floor:
        // (2, 0, 0) becomes (0.5, 0, -1).
        foreach (var (figure, color, at) in pieces)
            if (figure != null) Part("Block " + color, BoardLook.BlockMesh(figure), materials.Block(ColorOf(color), color.ToString()), at - centre);

        var cameraObject = new SceneObject("Preview Camera", Transform);
        var offset = new Vector3(0f, 6.2f, -5.2f);
        cameraObject.Transform.LocalPosition = offset;
        // Looking along the negated offset points the camera back at the root, which is the
        // board's centre.
        cameraObject.Transform.Rotation = Mathx.LookRotation(-offset);
        Camera = cameraObject.AddComponent<Camera>();
        // Keeps this camera from being taken for the scene's main one.
        Camera.IsMain = false;
        Camera.FieldOfView = 36f;
        Camera.BackgroundColor = style.background;
        // A width or height of zero or less is raised to 1, so the texture has at least one pixel
        // each way.
        Texture = new RenderTexture(Math.Max(1, width), Math.Max(1, height), "skin preview");
        Camera.TargetTexture = Texture;

        var key = new SceneObject("Preview Light", Transform);
        var light = key.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Intensity = 0.85f;
        light.Color = new Color(1f, 0.97f, 0.92f);
        key.Transform.Rotation = Mathx.LookRotation(new Vector3(0.35f, -1f, 0.55f));
    }

    private SceneObject Part(string name, Mesh mesh, Material material, Vector3 at)
    {
        var obj = new SceneObject(name, turntable!.Transform);
        obj.Transform.LocalPosition = at;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        return obj;
    }

    protected override void Update()
    {
        if (turntable == null) return;
        // A gentle sway rather than a full turn, so the gate and the blocks stay in view.
        var angle = MathF.Sin(Time.RealTime * 0.6f) * 0.35f;
        turntable.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle);
    }

    protected override void OnDestroy()
    {
        // The camera lets go of the texture before it is released, so it is not left drawing into
        // a released target.
        if (Camera != null) Camera.TargetTexture = null;
        Texture?.Release();
        Texture = null;
    }
}
