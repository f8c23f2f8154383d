using System.Numerics;
using Skedra.Engine;
using Skedra.Game.Board;
using Skedra.Game.Frame.Tweening;

namespace Skedra.Game.Mechanics;

/// <summary>
/// Two sliding door leaves standing on the gate, one from each end: shut, they meet in the middle and
/// hide the gate's arrows; open, each is squeezed back against its end post.
/// </summary>
public sealed class DoorsGateDefaultVisualsBehavior : DoorsGateVisualsBehavior
{
    public const float DOOR_HEIGHT = 0.68f;
    public const float DOOR_THICKNESS = 0.2f;

    public float OpenedSize { get; set; } = 0.1f;
    public float OpeningDelay { get; set; } = 0.15f;
    public float OpeningDuration { get; set; } = 0.3f;
    public Ease.Type OpeningEasing { get; set; } = Ease.Type.CubicOut;
    public float ClosingDelay { get; set; } = 0.15f;
    public float ClosingDuration { get; set; } = 0.3f;
    public Ease.Type ClosingEasing { get; set; } = Ease.Type.BackOut;

    private static readonly Material DoorMetal = new("door metal") { Color = Color.FromBytes(0x8A, 0x93, 0xA6), Smoothness = 0.75f };
    private static readonly Dictionary<int, Mesh> leaves = [];
    private static readonly Dictionary<int, Mesh> trims = [];

    private TweenCase? leftTween, rightTween;

    public Transform? LeftDoor { get; private set; }

    public Transform? RightDoor { get; private set; }

    /// <summary>The bands across the leaves: one per cell the visuals were drawn for.</summary>
    public int Bands { get; set; } = 1;

    public override void Init(DoorsGateEffectBehavior effect, int size)
    {
        base.Init(effect, size);
        // The leaves wear a deeper shade of the gate's colour, so shut doors still say which blocks they wait for.
        var leaf = effect.LinkedGate?.Color is { } color && LevelController.GetBlockColorData(color) is { } data
            ? BoardLook.ColorMaterial(Color.Lerp(data.Color, Color.Black, 0.25f), "door " + data.Type)
            : DoorMetal;
        LeftDoor = Door("Left Door", -size / 2f, 1f, size, leaf);
        RightDoor = Door("Right Door", size / 2f, -1f, size, leaf);
        bool open = effect.IsOpened;
        SetDepth(open ? OpenedSize : 1f);
        // Made now, not started: the leaves' first animation in play starts them instead of making new ones.
        leftTween = new TransformTweenCases.ScaleAxis(LeftDoor, 1f, 2);
        rightTween = new TransformTweenCases.ScaleAxis(RightDoor, 1f, 2);
    }

    public override void Open() => Animate(OpenedSize, OpeningDelay, OpeningDuration, OpeningEasing);

    public override void Close() => Animate(1f, ClosingDelay, ClosingDuration, ClosingEasing);

    public override void Unload()
    {
        leftTween.KillActive();
        rightTween.KillActive();
    }

    /// <summary>The leaves' depth as a share of a closed leaf (1 closed, <see cref="OpenedSize"/> open).</summary>
    public float Depth => LeftDoor?.LocalScale.Z ?? 0f;

    private void Animate(float depth, float delay, float duration, Ease.Type easing)
    {
        Unload();
        if (LeftDoor == null || RightDoor == null)
        {
            return;
        }

        leftTween = Scale(leftTween, LeftDoor, depth, duration, delay).SetEasing(easing);
        rightTween = Scale(rightTween, RightDoor, depth, duration, delay).SetEasing(easing);
    }

    // The leaf's last animation runs again when it is over (most of the time), else a new one starts.
    private static TweenCase Scale(TweenCase? last, Transform door, float depth, float duration, float delay) =>
        last is TransformTweenCases.ScaleAxis axis && axis.TweenObject == door && axis.TryRestart(depth, duration, delay)
            ? axis
            : door.DOScaleZ(depth, duration, delay);

    private void SetDepth(float depth)
    {
        foreach (var door in new[] { LeftDoor, RightDoor })
        {
            if (door != null)
            {
                door.LocalScale = new Vector3(1f, 1f, depth);
            }
        }
    }

    /// <summary>A leaf anchored at its end of the gate and reaching <paramref name="towards"/> the middle.</summary>
    private Transform Door(string name, float z, float towards, int size, Material leaf)
    {
        var door = new SceneObject(name, Transform);
        door.Transform.LocalPosition = new Vector3(0f, BoardLook.GATE_HEIGHT, z);
        door.Transform.LocalEulerAngles = new Vector3(0f, towards > 0 ? 0f : 180f, 0f);
        MechanicLook.Piece(door.Transform, "Leaf", Leaf(size / 2f, Bands), leaf, Vector3.Zero);
        var top = MechanicLook.Piece(door.Transform, "Trim", Trim(size), DoorMetal, new Vector3(0f, DOOR_HEIGHT, size / 4f));
        top.CastShadows = false;
        return door.Transform;
    }

    /// <summary>The metal trim along a leaf's top, one mesh per gate size as the leaves are (a board built again reuses it, and its upload).</summary>
    private static Mesh Trim(int size)
    {
        lock (trims)
        {
            if (!trims.TryGetValue(size, out var mesh))
            {
                mesh = MeshBuilder.RoundedBox(new Vector3(DOOR_THICKNESS + 0.04f, 0.07f, size / 2f - 0.02f), 0.025f, 2, "door trim");
                trims[size] = mesh;
            }

            return mesh;
        }
    }

    /// <summary>A leaf along +z from its hinge end, with darker bands across it.</summary>
    private static Mesh Leaf(float depth, int bands)
    {
        int key = (int)(depth * 100f) * 10 + bands;
        lock (leaves)
        {
            if (leaves.TryGetValue(key, out var mesh))
            {
                return mesh;
            }

            var parts = new List<(Mesh, Matrix4x4)>
            {
                (MeshBuilder.RoundedBox(new Vector3(DOOR_THICKNESS, DOOR_HEIGHT, depth - 0.02f), 0.04f, 2, "door leaf"), Matrix4x4.CreateTranslation(0f, DOOR_HEIGHT / 2f, depth / 2f)),
            };
            for (int k = 1; k <= bands; k++)
            {
                float y = DOOR_HEIGHT * k / (bands + 1f);
                parts.Add((MeshBuilder.WithColor(MeshBuilder.Box(new Vector3(DOOR_THICKNESS + 0.02f, 0.04f, depth - 0.08f), "door band"), new Color(0.6f, 0.6f, 0.6f)), Matrix4x4.CreateTranslation(0f, y, depth / 2f)));
            }

            mesh = MeshBuilder.Combine(parts, "door leaf");
            leaves[key] = mesh;
            return mesh;
        }
    }
}
