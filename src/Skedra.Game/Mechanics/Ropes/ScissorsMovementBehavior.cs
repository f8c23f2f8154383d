using System.Numerics;
using Skedra.Engine;
using Skedra.Game.Board;
using Skedra.Game.Frame.Audio;
using Skedra.Game.Frame.Tweening;

namespace Skedra.Game.Mechanics;

/// <summary>
/// A pair of scissors on the move: they lift off their leaving block, tilt and fly to the rope, open, snap
/// shut on it and are gone. Should the rope go first (its block taken away), they vanish on the spot.
/// </summary>
public sealed class ScissorsMovementBehavior : Component
{
    public float YOffset { get; set; } = 0.5f;
    public float YDuration { get; set; } = 0.3f;
    public float MoveDuration { get; set; } = 0.3f;
    public Vector3 MoveOffset { get; set; } = new(0f, 0.25f, 0f);
    public float RotationDuration { get; set; } = 0.3f;
    public Vector3 MoveRotation { get; set; } = new(-54f, 0f, 0f);

    /// <summary>The blades' opening angle, each side of the pivot.</summary>
    public float BaseRotation { get; set; } = 32f;
    public float BaseRotationDuration { get; set; } = 0.2f;

    /// <summary>The blades' closing angle.</summary>
    public float TargetRotation { get; set; } = 0f;
    public float TargetRotationDuration { get; set; } = 0.2f;

    /// <summary>The blades' angle at rest on their block: slightly apart.</summary>
    public const float REST_ROTATION = 9f;

    private readonly TweenCaseCollection tweenCaseCollection = new();

    public Transform? LeftBlade { get; set; }

    public Transform? RightBlade { get; set; }

    public RopeBehavior? LinkedRopeBehavior { get; private set; }

    public bool IsLinked { get; private set; }

    public void StartMovement(RopeBehavior rope)
    {
        IsLinked = true;
        LinkedRopeBehavior = rope;
        tweenCaseCollection.Kill();
        rope.OnRopeLinked();

        Transform.SetParent(LevelController.LevelRepresentation?.LevelTransform, worldPositionStays: true);
        Add(Transform.DOLocalMove(Transform.LocalPosition + new Vector3(0f, YOffset, 0f), YDuration).OnComplete(() =>
        {
            Add(Transform.DOLocalRotate(MoveRotation, RotationDuration));
            Add(Transform.DOMove(rope.Transform.Position + MoveOffset, MoveDuration).SetEasing(Ease.Type.SineInOut).OnComplete(() =>
            {
                Add(Blades(BaseRotation, BaseRotationDuration).OnComplete(() =>
                {
                    BoardFeedback.Sound(GameSounds.ROPE_CUT);
                    Add(Blades(TargetRotation, TargetRotationDuration).OnComplete(() =>
                    {
                        IsLinked = false;
                        if (!IsGone(rope))
                        {
                            rope.OnRopeCut();
                        }

                        SceneObject.Destroy(SceneObject);
                    }));
                }));
            }));
        }));
    }

    /// <summary>Turns the blades to ±angle about the pivot; the returned case is the left blade's.</summary>
    private TweenCase Blades(float angle, float duration)
    {
        if (RightBlade != null)
        {
            Add(RightBlade.DOLocalRotate(new Vector3(0f, -angle, 0f), duration));
        }

        return LeftBlade != null
            ? LeftBlade.DOLocalRotate(new Vector3(0f, angle, 0f), duration)
            : Tween.DelayedCall(duration, static () => { });
    }

    protected override void Update()
    {
        if (IsLinked && LinkedRopeBehavior != null && IsGone(LinkedRopeBehavior))
        {
            IsLinked = false;
            SceneObject.Destroy(SceneObject);
        }
    }

    protected override void OnDestroy() => tweenCaseCollection.Kill();

    /// <summary>The rope no longer exists: destroyed with its block, or its block's ropes taken off.</summary>
    private static bool IsGone(RopeBehavior rope) => rope.SceneObject.IsDestroyed || rope.Owner is not { IsActive: true };

    private TweenCase Add(TweenCase tween)
    {
        tweenCaseCollection.AddTween(tween);
        return tween;
    }
}
