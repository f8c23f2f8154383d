using System.Numerics;
using Skedra.Engine;
using Skedra.Game.Board;
using Skedra.Game.Frame.Tweening;

namespace Skedra.Game.PowerUps.Hammer;

/// <summary>
/// The hammer in the world: it pops in beside the block raised, winds up, and swings down onto it; the strike
/// is the end of the "Hit" animation, after which it shrinks away. The end is also forced after
/// <see cref="MAX_DURATION"/>, so a lost tween cannot leave the level waiting (a check of its own, not a tween).
/// </summary>
public sealed class HammerAnimationBehavior : Component
{
    public const string HIT = "Hit";
    public const float APPEAR_DURATION = 0.15f;
    public const float WIND_UP_DURATION = 0.2f;
    public const float STRIKE_DURATION = 0.12f;
    public const float HIDE_DURATION = 0.15f;
    /// <summary>Seconds from the start after which the strike counts as landed whatever the tweens did.</summary>
    public const float MAX_DURATION = 2f;

    /// <summary>The hammer's size against a cell: its head about as long as a cell is wide.</summary>
    public const float SCALE = 1.7f;
    /// <summary>The swing's plane leans back from the player while the hammer is raised, so it reads from the camera above.</summary>
    private const float LEAN = 50f;
    private const float RAISED_ANGLE = -60f;
    private const float WIND_UP_ANGLE = -95f;
    private static readonly Vector3 PivotOffset = new(1.3f, -0.07f, 0f);

    private Transform? pivot;
    private TweenCase? motion;
    private float startedAt;
    private Action? completion;

    public bool IsPlaying { get; private set; }

    /// <summary>The block being hit, while playing.</summary>
    public LevelBlockBehavior? Block { get; private set; }

    /// <summary>The name of the animation running, empty when idle (the hammer is hidden then).</summary>
    public string Playing { get; private set; } = "";

    public void Init()
    {
        if (pivot == null)
        {
            pivot = new SceneObject("Pivot", Transform).Transform;
            pivot.LocalPosition = PivotOffset;
            var handle = PUBoardLook.Piece(pivot, "Handle", PUBoardLook.HammerHandle, PUBoardLook.Wood, new Vector3(-0.65f, 0f, 0f));
            handle.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
            var head = PUBoardLook.Piece(pivot, "Head", PUBoardLook.HammerHead, PUBoardLook.Steel, new Vector3(-1.3f, 0f, 0f));
            head.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        }
        StopMotion();
        IsPlaying = false;
        Playing = "";
        SceneObject.SetActive(false);
    }

    /// <summary>Shows the hammer at the point over the block and plays "Hit"; ignored while it plays.</summary>
    public void PlayHitAnimation(Vector3 position, LevelBlockBehavior block, Action onHit)
    {
        if (IsPlaying || pivot == null) return;
        IsPlaying = true;
        Playing = HIT;
        Block = block;
        completion = onHit;
        Transform.Position = position;
        // The handle comes from the side with more board, so the raised hammer stays over the board and in sight.
        bool fromLeft = LevelController.LevelRepresentation is { } level && position.X > level.LevelBounds.Center.X;
        var upright = fromLeft ? new Vector3(0f, 180f, 0f) : Vector3.Zero;
        Transform.LocalEulerAngles = fromLeft ? new Vector3(-LEAN, 180f, 0f) : new Vector3(LEAN, 0f, 0f);
        Transform.LocalScale = Vector3.Zero;
        pivot.LocalEulerAngles = new Vector3(0f, 0f, RAISED_ANGLE);
        SceneObject.SetActive(true);
        var p = pivot;
        motion = Transform.DOScale(SCALE, APPEAR_DURATION).SetEasing(Ease.Type.BackOut).OnComplete(() =>
            motion = p.DOLocalRotate(new Vector3(0f, 0f, WIND_UP_ANGLE), WIND_UP_DURATION).SetEasing(Ease.Type.SineOut).OnComplete(() =>
            {
                // The swing comes upright as it falls, so the head lands flat on the block.
                Transform.DOLocalRotate(upright, STRIKE_DURATION).SetEasing(Ease.Type.QuadIn);
                motion = p.DOLocalRotate(Vector3.Zero, STRIKE_DURATION).SetEasing(Ease.Type.QuadIn).OnComplete(OnHitEnded);
            }));
        startedAt = Time.GameTime;
    }

    protected override void Update()
    {
        if (IsPlaying && Time.GameTime - startedAt >= MAX_DURATION) OnHitEnded();
    }

    /// <summary>The end of "Hit": the hammer goes, the completion runs, back to idle. Once per play.</summary>
    public void OnHitEnded()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        Playing = "";
        StopMotion();
        var done = completion;
        completion = null;
        Block = null;
        motion = Transform.DOScale(0f, HIDE_DURATION).SetEasing(Ease.Type.SineIn).OnComplete(() => SceneObject.SetActive(false));
        done?.Invoke();
    }

    private void StopMotion()
    {
        motion.KillActive();
        motion = null;
    }

    protected override void OnDestroy() => StopMotion();
}
