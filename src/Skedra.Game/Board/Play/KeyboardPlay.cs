using System.Numerics;
using Skedra.Engine;

namespace Skedra.Game.Board;

/// <summary>
/// The keyboard as a second way to play. Arrows or WASD move a selection between the blocks; Space or Enter
/// picks the selected block, then each arrow carries it one cell, and Space or Enter puts it down (Escape
/// stays the pages' key: settings, or closing a popup).
/// A carried block goes through the very drag a finger makes: this component stands in for the pointer
/// (an input overlay), pressing on the block and gliding a cell at a time, so every rule, gate and sound is
/// the pointer's. Life cycle: Awake registers the overlay, Update reads the keys, OnDestroy lets go.
/// </summary>
public sealed class KeyboardPlay : Component, IInputSource
{
    /// <summary>Frames one carried cell takes; short enough to feel direct, long enough for the drag to follow.</summary>
    public const int GLIDE_FRAMES = 6;

    private static readonly Material HaloMaterial = new("keyboard selection") { Color = new Color(1f, 0.86f, 0.2f, 1f), Emission = new Color(0.5f, 0.4f, 0.05f, 1f), Shader = "Unlit" };

    private readonly Queue<CellPosition> steps = new();
    private SceneObject? halo;
    private LevelBlockBehavior? haloOn;

    private Vector3 glideFrom;
    private Vector3 glideTo;
    private int glideFrame;
    private bool pointerDown;
    private bool driving;
    private int releaseFrames;

    /// <summary>The block the arrows point at, or null before the keyboard is used.</summary>
    public LevelBlockBehavior? Selected { get; private set; }

    /// <summary>True while a block is carried by the keyboard.</summary>
    public bool Carrying { get; private set; }

    protected override void Awake() => EngineHost.Current.Input.Overlay = this;

    protected override void OnDestroy()
    {
        if (EngineHost.Current.Input.Overlay == this)
        {
            EngineHost.Current.Input.Overlay = null;
        }
    }

    protected override void Update()
    {
        var keys = EngineHost.Current.Input.KeysPressed;
        var level = LevelController.LevelRepresentation;
        if (level == null || !RaycastController.IsActive || (RaycastController.IsPopupOpen?.Invoke() ?? false) || Frame.UI.DialogKeys.AnsweredThisFrame)
        {
            ShowHalo(null);
            return;
        }

        if (Selected is { IsCollected: true } || (Selected != null && !level.ActiveBlocks.Contains(Selected)))
        {
            Selected = null;
        }

        if (Carrying)
        {
            UpdateCarry(keys);
        }
        else
        {
            foreach (var key in keys)
            {
                if (Direction(key) is { } direction)
                {
                    Selected = Next(level, Selected, direction);
                }
                else if (key is Key.Space or Key.Enter && (Selected ??= Next(level, null, new CellPosition(0, 0))) != null)
                {
                    Pick(Selected!);
                    break;
                }
            }
        }

        ShowHalo(Carrying || Selected == null ? null : Selected);
    }

    /// <summary>Feeds the carried block's virtual finger to the input, after the platform's own pointer.</summary>
    public void Poll(ref InputFrame frame)
    {
        if (!driving)
        {
            return;
        }

        if (Camera.Main is { } camera)
        {
            var screen = camera.WorldToScreenPoint(Current());
            frame.PointerPosition = new Vector2(screen.X, screen.Y);
        }

        frame.PointerDown = pointerDown;
        frame.PressedAndReleased = false;
        if (!pointerDown && --releaseFrames <= 0)
        {
            driving = false;
        }
    }

    private void UpdateCarry(IReadOnlyList<Key> keys)
    {
        var manager = LevelController.MovementManager;
        bool held = manager is { IsBlockPicked: true } && manager.BlockBehavior == Selected;
        // The press lands a frame after the pick; until then the block is not held yet.
        if (!held && glideFrame > 1)
        {
            // The block left through a gate (or was taken): let go and point at the nearest one left.
            PutDown();
            var level = LevelController.LevelRepresentation;
            Selected = level == null ? null : Next(level, null, new CellPosition(0, 0));
            return;
        }

        foreach (var key in keys)
        {
            if (Direction(key) is { } direction)
            {
                steps.Enqueue(direction);
            }
            else if (key is Key.Space or Key.Enter)
            {
                PutDown();
                return;
            }
        }

        glideFrame++;
        if (glideFrame > GLIDE_FRAMES && steps.Count > 0)
        {
            var step = steps.Dequeue();
            glideFrom = glideTo;
            glideTo = glideFrom + new Vector3(step.X, 0f, step.Y);
            glideFrame = 1;
        }
    }

    private void Pick(LevelBlockBehavior block)
    {
        var camera = Camera.Main;
        if (camera == null)
        {
            return;
        }

        // Press on the top of the block's first cell, where a finger would; carry the ground point under it.
        var cell = block.Figure.FilledCells().First();
        var top = block.Transform.Position + new Vector3(cell.X, BoardLook.BLOCK_TOP, cell.Y);
        var screen = camera.WorldToScreenPoint(top);
        var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        var groundPoint = ray.Direction.Y < -1e-4f ? ray.GetPoint(-ray.Origin.Y / ray.Direction.Y) : top with { Y = 0f };
        glideFrom = glideTo = groundPoint;
        glideFrame = 0;
        steps.Clear();
        Carrying = true;
        driving = true;
        pointerDown = true;
    }

    private Vector3 Current()
    {
        if (glideFrame == 0)
        {
            // The press itself: on the block's top, so the touch finds the block.
            return glideTo;
        }

        float t = Math.Clamp(glideFrame / (float)GLIDE_FRAMES, 0f, 1f);
        return Vector3.Lerp(glideFrom, glideTo, t);
    }

    private void PutDown()
    {
        Carrying = false;
        pointerDown = false;
        releaseFrames = 2;
        steps.Clear();
    }

    private static CellPosition? Direction(Key key) => key switch
    {
        Key.Left or Key.A => new CellPosition(-1, 0),
        Key.Right or Key.D => new CellPosition(1, 0),
        Key.Up or Key.W => new CellPosition(0, 1),
        Key.Down or Key.S => new CellPosition(0, -1),
        _ => null,
    };

    /// <summary>
    /// The block to select from <paramref name="from"/> going <paramref name="direction"/>: the nearest whose
    /// middle lies that way (within a right angle), the nearer to the line the better. With no current one,
    /// or no direction, the block nearest the bottom left.
    /// </summary>
    public static LevelBlockBehavior? Next(LevelRepresentation level, LevelBlockBehavior? from, CellPosition direction)
    {
        var blocks = level.ActiveBlocks.Where(b => !b.IsCollected).ToList();
        if (blocks.Count == 0)
        {
            return null;
        }

        if (from == null || direction == new CellPosition(0, 0) || !blocks.Contains(from))
        {
            return blocks.OrderBy(b => Middle(b).Y + Middle(b).X * 0.001f).ThenBy(b => Middle(b).X).First();
        }

        var origin = Middle(from);
        var d = new Vector2(direction.X, direction.Y);
        LevelBlockBehavior? best = null;
        float bestScore = float.MaxValue;
        foreach (var block in blocks)
        {
            if (block == from)
            {
                continue;
            }

            var offset = Middle(block) - origin;
            float along = Vector2.Dot(offset, d);
            float across = MathF.Abs(offset.X * d.Y - offset.Y * d.X);
            if (along <= 0.01f || across > along)
            {
                continue;
            }

            float score = along + 2f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = block;
            }
        }

        return best ?? from;
    }

    private static Vector2 Middle(LevelBlockBehavior block)
    {
        var cells = block.Figure.FilledCells().ToList();
        var p = block.MatrixPosition;
        return new Vector2(p.X + (float)cells.Average(c => c.X), p.Y + (float)cells.Average(c => c.Y));
    }

    private void ShowHalo(LevelBlockBehavior? block)
    {
        if (block == haloOn)
        {
            return;
        }

        haloOn = block;
        if (block == null)
        {
            halo?.SetActive(false);
            return;
        }

        halo ??= NewHalo();
        halo.Transform.SetParent(block.Transform, worldPositionStays: false);
        halo.Transform.LocalPosition = new Vector3(0f, 0.005f, 0f);
        var cells = block.Figure.FilledCells().Select(c => (c.X, c.Y)).ToList();
        halo.GetComponent<MeshRenderer>()!.Mesh = HaloMesh(cells);
        halo.SetActive(true);
    }

    private static SceneObject NewHalo()
    {
        var obj = new SceneObject("Keyboard Selection") { Layer = Layers.IgnoreRaycastLayer };
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Material = HaloMaterial;
        renderer.CastShadows = false;
        return obj;
    }

    private static readonly Dictionary<string, Mesh> Halos = [];

    /// <summary>The shape's outline grown a little past the block, so a bright rim shows round it on the floor.</summary>
    private static Mesh HaloMesh(List<(int X, int Y)> cells)
    {
        string key = string.Join(";", cells);
        if (Halos.TryGetValue(key, out var mesh))
        {
            return mesh;
        }

        var flat = MeshBuilder.CellBlock(cells, 0.03f, 0.012f, 2, "keyboard halo");
        float cx = (float)cells.Average(c => c.X), cz = (float)cells.Average(c => c.Y);
        var grow = Matrix4x4.CreateTranslation(-cx, 0f, -cz) * Matrix4x4.CreateScale(1f + 0.24f / MathF.Max(1f, MathF.Sqrt(cells.Count)), 1f, 1f + 0.24f / MathF.Max(1f, MathF.Sqrt(cells.Count))) * Matrix4x4.CreateTranslation(cx, 0f, cz);
        mesh = MeshBuilder.Combine([(flat, grow)], "keyboard halo");
        Halos[key] = mesh;
        return mesh;
    }
}
