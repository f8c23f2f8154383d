/*
 * Animates a container inside the object while the object itself can follow a target. Activate
 * resets the container and starts the scale, fade and move tweens; the end of the move hides the
 * object, detaches it and reports completion. FixToTarget stores a target that LateUpdate then
 * copies to the root's position each frame.
 */
using System.Numerics;
using Skedra.Engine;
using Skedra.Engine.UI;
using Skedra.Game.Frame.Tweening;

namespace Skedra.Game.Frame.Particles;

/// <summary>An icon and a text that pop, rise and fade; optionally pinned to a moving target.</summary>
public sealed class FloatingTextUpgradesBehavior : FloatingTextBaseBehavior
{
    private Transform? followTarget;
    private Vector3 followOffset;
    private TweenCase? scaleCase;
    private TweenCase? fadeCase;
    private TweenCase? moveCase;

    public Transform? ContainerTransform { get; set; }
    public CanvasGroup? ContainerCanvasGroup { get; set; }
    public Image? IconImage { get; set; }
    public Text? FloatingText { get => TextRef; set => TextRef = value; }
    public Vector3 Offset { get; set; } = new(0f, 80f, 0f);
    public float Time { get; set; } = 0.8f;
    public Ease.Type Easing { get; set; } = Ease.Type.QuadOut;
    public float ScaleTime { get; set; } = 0.25f;
    public AnimationCurve ScaleAnimationCurve { get; set; } = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public float FadeTime { get; set; } = 0.8f;
    public Ease.Type FadeEasing { get; set; } = Ease.Type.QuadIn;

    public override void Activate(string text, float scaleMultiplier, Color color)
    {
        if (TextRef != null)
        {
            TextRef.Value = text;
            TextRef.Color = color;
        }
        // Drops the target of the previous use, so FixToTarget has to be called after Activate;
        // called before, its target is lost here.
        followTarget = null;
        scaleCase.KillActive();
        fadeCase.KillActive();
        moveCase.KillActive();
        // Without a container the tweens run on the object's own transform.
        var container = ContainerTransform ?? Transform;
        if (ContainerCanvasGroup != null)
        {
            ContainerCanvasGroup.Alpha = 1f;
            fadeCase = ContainerCanvasGroup.DOFade(0f, FadeTime).SetEasing(FadeEasing);
        }
        container.LocalScale = Vector3.Zero;
        scaleCase = container.DOScale(new Vector3(scaleMultiplier), ScaleTime).SetCurveEasing(ScaleAnimationCurve);
        container.LocalPosition = Vector3.Zero;
        // Only the move ends the run, so a FadeTime longer than Time is cut off when the object is
        // hidden.
        moveCase = container.DOLocalMove(Offset, Time).SetEasing(Easing).OnComplete(() =>
        {
            SceneObject.SetActive(false);
            // Detaches the finished copy, keeping its world position, so it does not stay under a
            // parent that a caller gave it.
            Transform.SetParent(null, true);
            InvokeCompleteEvent();
        });
    }

    public void SetIconAndColor(string? sprite, Color color)
    {
        if (IconImage != null)
        {
            IconImage.SpriteName = sprite;
            IconImage.Color = color;
        }
        if (TextRef != null) TextRef.Color = color;
    }

    public void FixToTarget(Transform target, Vector3 offset)
    {
        followTarget = target;
        followOffset = offset;
    }

    protected override void LateUpdate()
    {
        if (followTarget == null) return;
        // The target can be destroyed while the text is still playing; the text then stays at its
        // last position and finishes its animation.
        if (followTarget.SceneObject.IsDestroyed) { followTarget = null; return; }
        Transform.Position = followTarget.Position + followOffset;
    }
}
