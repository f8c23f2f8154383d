/*
 * Runs a one-shot popup on a reusable object: Activate restarts a scale tween and a move tween
 * together, and the end of the move, not of the scale, hides the object and reports completion.
 */
using System.Numerics;
using Skedra.Engine;
using Skedra.Game.Frame.Tweening;

namespace Skedra.Game.Frame.Particles;

/// <summary>Pops up from nothing and drifts by <see cref="Offset"/>, then hides itself.</summary>
public sealed class FloatingTextBehavior : FloatingTextBaseBehavior
{
    private Vector3 defaultScale = Vector3.One;
    private TweenCase? scaleCase;
    private TweenCase? moveCase;

    public Vector3 Offset { get; set; } = new(0f, 1f, 0f);
    public float Time { get; set; } = 1f;
    public Ease.Type Easing { get; set; } = Ease.Type.SineOut;
    public float ScaleTime { get; set; } = 0.25f;
    public AnimationCurve ScaleAnimationCurve { get; set; } = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    protected override void Awake() => defaultScale = Transform.LocalScale;

    public override void Activate(string text, float scaleMultiplier, Color color)
    {
        if (TextRef != null)
        {
            TextRef.Value = text;
            TextRef.Color = color;
        }
        // A reused copy may still have tweens from its last run; left alive, they would fight the
        // new ones, and the old move's callback could hide the text early.
        scaleCase.KillActive();
        moveCase.KillActive();
        Transform.LocalScale = Vector3.Zero;
        scaleCase = Transform.DOScale(defaultScale * scaleMultiplier, ScaleTime).SetCurveEasing(ScaleAnimationCurve);
        // The end point is taken from the current position, so the object must be placed before
        // Activate: from y = 2, the default Offset ends at y = 3.
        moveCase = Transform.DOMove(Transform.Position + Offset, Time).SetEasing(Easing).OnComplete(() =>
        {
            SceneObject.SetActive(false);
            InvokeCompleteEvent();
        });
    }
}
