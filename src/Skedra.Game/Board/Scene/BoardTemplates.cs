/*
 * Supplies the named recipes from which the board's scene objects are assembled. Register ties
 * each name to a builder that receives an object and adds renderers, behaviours and child objects
 * to it. Piece and Ground are the shared builders, for wall-like pieces and for the strips at
 * grout height. Both can add a MeshStretcher, through which EnvironmentSpawner later sets the
 * length of a wall, gate or strip.
 */
using System.Numerics;
using Skedra.Engine;

namespace Skedra.Game.Board;

/// <summary>The board's object templates: block, wall pieces, corners, gates, floor, obstacle and the ground.</summary>
public static class BoardTemplates
{
    public const string BLOCK = "Block";
    public const string BORDER = "Border";
    public const string CORNER = "Corner";
    public const string GATE = "Gate";
    public const string OBSTACLE = "Obstacle";
    public const string FLOOR = "Floor";
    public const string BORDER_INNER_GROUND = "Border Inner Ground";
    public const string CORNER_INNER_GROUND_CONVEX = "Corner Inner Ground Convex";
    public const string CORNER_INNER_GROUND_CONCAVE = "Corner Inner Ground Concave";
    public const string GROUND = "Ground";

    public const string ARROW_CHILD = "Arrow";

    /// <summary>Top of the floor tiles: the floor stands just below the blocks' base.</summary>
    private const float FloorTop = 0f;

    /// <summary>
    /// The lambdas and builders read BoardLook when an object is built, not when its template is
    /// registered, so each new object gets the mesh and material BoardLook returns at that moment.
    /// </summary>
    public static void Register(TemplateRegistry templates)
    {
        templates.Register(BLOCK, BuildBlock);
        templates.Register(BORDER, o => Piece(o, BoardLook.RailPiece, BoardLook.RailMaterial, stretch: true));
        templates.Register(CORNER, o => Piece(o, BoardLook.CornerPiece, BoardLook.RailMaterial, stretch: false));
        templates.Register(GATE, BuildGate);
        templates.Register(OBSTACLE, o => Piece(o, BoardLook.ObstaclePiece, BoardLook.ObstacleMaterial, stretch: false));
        templates.Register(FLOOR, BuildFloor);
        templates.Register(BORDER_INNER_GROUND, o => Ground(o, BoardLook.InnerGroundStrip, stretch: true));
        templates.Register(CORNER_INNER_GROUND_CONVEX, o => Ground(o, BoardLook.CornerGround, stretch: false));
        templates.Register(CORNER_INNER_GROUND_CONCAVE, o => Ground(o, BoardLook.CornerGround, stretch: false));
        templates.Register(GROUND, BuildGround);
    }

    private static void BuildBlock(SceneObject obj)
    {
        // The renderer gets no mesh or material here; it is only handed to the behaviour.
        var renderer = obj.AddComponent<MeshRenderer>();
        var block = obj.AddComponent<LevelBlockBehavior>();
        block.MeshRenderer = renderer;
    }

    private static void BuildGate(SceneObject obj)
    {
        var renderer = Piece(obj, BoardLook.GatePiece, BoardLook.RailMaterial, stretch: true);
        var gate = obj.AddComponent<GateBehavior>();
        gate.GraphicsMeshRenderer = renderer;
        var arrow = new SceneObject(ARROW_CHILD, obj.Transform);
        // The arrow is a child raised by the gate's height, so it moves and turns with the gate.
        // Its mesh is not set here; the behaviour receives only its transform.
        arrow.Transform.LocalPosition = new Vector3(0f, BoardLook.GATE_HEIGHT, 0f);
        var arrowRenderer = arrow.AddComponent<MeshRenderer>();
        arrowRenderer.Material = BoardLook.ArrowMaterial;
        arrowRenderer.CastShadows = false;
        gate.ArrowTransform = arrow.Transform;
    }

    private static void BuildFloor(SceneObject obj)
    {
        var tile = new SceneObject("Tile", obj.Transform);
        tile.Transform.LocalPosition = new Vector3(0f, FloorTop - 0.05f, 0f);
        var tileRenderer = tile.AddComponent<MeshRenderer>();
        tileRenderer.Mesh = BoardLook.FloorTile;
        tileRenderer.Material = BoardLook.FloorMaterial;
        tileRenderer.CastShadows = false;
        var grout = new SceneObject("Grout", obj.Transform);
        // The grout's origin lies 0.04 below the tile's. Ground uses the same height for its
        // strips, so change the two together or the grout steps at the walls.
        grout.Transform.LocalPosition = new Vector3(0f, FloorTop - 0.09f, 0f);
        var groutRenderer = grout.AddComponent<MeshRenderer>();
        groutRenderer.Mesh = BoardLook.FloorBase;
        groutRenderer.Material = BoardLook.GroutMaterial;
        groutRenderer.CastShadows = false;
        // Only the tile's renderer is passed on; the behaviour is not given the grout.
        obj.AddComponent<FloorTileBehavior>().Tile = tileRenderer;
    }

    private static void BuildGround(SceneObject obj)
    {
        // The touch ray meets this plane wherever the finger goes, on the board or off it.
        obj.AddComponent<PlaneCollider>();
        // The backdrop is kept off the raycast layers so that the touch ray reaches the plane
        // collider and not this mesh. Its place is fixed, whatever the size of the board.
        var backdrop = new SceneObject("Backdrop", obj.Transform) { Layer = Layers.IgnoreRaycastLayer };
        backdrop.Transform.LocalPosition = new Vector3(5f, -0.6f, 5f);
        var renderer = backdrop.AddComponent<MeshRenderer>();
        renderer.Mesh = BoardLook.Backdrop;
        renderer.Material = BoardLook.BackdropMaterial;
        renderer.CastShadows = false;
    }

    private static void Ground(SceneObject obj, Mesh mesh, bool stretch)
    {
        var child = new SceneObject("Strip", obj.Transform);
        child.Transform.LocalPosition = new Vector3(0f, FloorTop - 0.09f, 0f);
        var renderer = child.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = BoardLook.GroutMaterial;
        renderer.CastShadows = false;
        if (stretch)
        {
            var stretcher = obj.AddComponent<MeshStretcher>();
            stretcher.MiddleMin = -0.45f;
            stretcher.MiddleMax = 0.45f;
            // The stretcher sits on the parent and the renderer on the child, so the renderer is
            // listed as a target explicitly.
            stretcher.Targets.Add(renderer);
        }
    }

    private static MeshRenderer Piece(SceneObject obj, Mesh mesh, Material material, bool stretch)
    {
        // Unlike in Ground, the renderer sits on the object itself. It is returned so that
        // BuildGate can hand it to the gate behaviour.
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        if (stretch)
        {
            var stretcher = obj.AddComponent<MeshStretcher>();
            stretcher.MiddleMin = -0.3f;
            stretcher.MiddleMax = 0.3f;
        }

        return renderer;
    }
}
