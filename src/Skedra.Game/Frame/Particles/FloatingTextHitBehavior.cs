/*
 * Plays a hit text in two chained stages: Activate sets an enlarged, tilted pose, then after Delay
 * two tweens straighten and shrink it. When the rotation ends, a delayed call starts that hides
 * the object and reports completion. With the defaults this takes 0.1 + 0.3 + 0.4 = 0.8 seconds.
 */
using System.Numerics;
using Skedra.Engine;
using Skedra.Engine.UI;
using Skedra.Game.Frame.Tweening;

namespace Skedra.Game.Frame.Particles;

/// <summary>Lands tilted left or right, straightens up while it shrinks to size, then hides itself.</summary>
public sealed class FloatingTextHitBehavior : FloatingTextBaseBehavior
{
    private Vector3 defaultScale = Vector3.One;
    private TweenCase? rotateCase;
    private TweenCase? scaleCase;
    private TweenCase? disableCase;

    public Text? FloatingText { get => TextRef; set => TextRef = value; }
    public float Delay { get; set; } = 0.1f;
    public float DisableDelay { get; set; } = 0.4f;
    public float StartScale { get; set; } = 1.6f;
    public float Time { get; set; } = 0.3f;
    public Ease.Type Easing { get; set; } = Ease.Type.BackOut;
    public float ScaleTime { get; set; } = 0.3f;
    public Ease.Type ScaleEasing { get; set; } = Ease.Type.QuadOut;

    protected override void Awake() => defaultScale = Transform.LocalScale;

    public override void Activate(string text, float scaleMultiplier, Color color)
    {
        if (TextRef != null)
        {
            TextRef.Value = text;
            TextRef.Color = color;
        }
        rotateCase.KillActive();
        scaleCase.KillActive();
        // The earlier run may be in either stage, so the pending hide call is killed along with
        // the tweens; otherwise it could switch off the text just restarted.
        disableCase.KillActive();
        Transform.LocalScale = defaultScale * (StartScale * scaleMultiplier);
        // An even chance picks the side of the 18 degree tilt; the 70 degree pitch matches the
        // tween's target, so only the tilt unwinds.
        Transform.LocalEulerAngles = new Vector3(70f, 0f, Random.Shared.NextSingle() >= 0.5f ? 18f : -18f);
        rotateCase = Transform.DOLocalRotate(new Vector3(70f, 0f, 0f), Time, Delay).SetEasing(Easing).OnComplete(() =>
        {
            disableCase = Tween.DelayedCall(DisableDelay, () =>
            {
                SceneObject.SetActive(false);
                InvokeCompleteEvent();
            });
        });
        scaleCase = Transform.DOScale(defaultScale, ScaleTime, Delay).SetEasing(ScaleEasing);
    }
}
