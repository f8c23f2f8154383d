using System.Numerics;
using Skedra.Engine;
using Skedra.Game.Frame.Particles;
using Skedra.Game.Frame.Tweening;

namespace Skedra.Game.PowerUps.Magnet;

/// <summary>
/// The magnet below the board: "Appear" rises it from under the floor with a swing and starts its field;
/// "Disappear" stops the field and sinks it; at the end it goes back to "Default" and hides.
/// </summary>
public sealed class MagnetVisualsBehavior : Component
{
    public const string APPEAR = "Appear";
    public const string DISAPPEAR = "Disappear";
    public const string DEFAULT = "Default";
    public const float RISE = 1.6f;
    public const float APPEAR_DURATION = 0.45f;
    public const float DISAPPEAR_DURATION = 0.35f;

    private Transform? body;
    private ParticleSystem? field;
    private TweenCase? motion;

    public string State { get; private set; } = DEFAULT;

    public void Init()
    {
        if (body == null)
        {
            body = new SceneObject("Body", Transform).Transform;
            PUBoardLook.Piece(body, "Bridge", PUBoardLook.MagnetBridge, PUBoardLook.MagnetRed, new Vector3(0f, 0.62f, 0f));
            PUBoardLook.Piece(body, "Left Leg", PUBoardLook.MagnetLeg, PUBoardLook.MagnetRed, new Vector3(-0.48f, 0.1f, 0f));
            PUBoardLook.Piece(body, "Right Leg", PUBoardLook.MagnetLeg, PUBoardLook.MagnetRed, new Vector3(0.48f, 0.1f, 0f));
            PUBoardLook.Piece(body, "Left Tip", PUBoardLook.MagnetTipMesh, PUBoardLook.MagnetTip, new Vector3(-0.48f, -0.36f, 0f));
            PUBoardLook.Piece(body, "Right Tip", PUBoardLook.MagnetTipMesh, PUBoardLook.MagnetTip, new Vector3(0.48f, -0.36f, 0f));
            // Legs towards the board (away from the player), so the blocks fly into its mouth.
            body.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
            field = ParticleEffects.MagnetField(new SceneObject("Field", Transform).AddComponent<ParticleSystem>());
            field.Transform.LocalPosition = new Vector3(0f, 0f, 0.6f);
        }
        motion.KillActive();
        State = DEFAULT;
        SceneObject.SetActive(false);
    }

    public void PlayAnimation(Vector3 position)
    {
        if (body == null) return;
        motion.KillActive();
        State = APPEAR;
        Transform.Position = position;
        body.LocalPosition = new Vector3(0f, -RISE, 0f);
        body.LocalScale = new Vector3(0.6f);
        SceneObject.SetActive(true);
        var b = body;
        motion = b.DOLocalMove(Vector3.Zero, APPEAR_DURATION).SetEasing(Ease.Type.BackOut).OnComplete(ActivateParticle);
        b.DOScale(1f, APPEAR_DURATION).SetEasing(Ease.Type.BackOut);
    }

    /// <summary>Called by "Appear" once the magnet is up.</summary>
    public void ActivateParticle() => field?.Play();

    public void StopAnimation()
    {
        if (body == null) return;
        field?.Stop();
        motion.KillActive();
        State = DISAPPEAR;
        var b = body;
        motion = b.DOLocalMove(new Vector3(0f, -RISE, 0f), DISAPPEAR_DURATION).SetEasing(Ease.Type.BackIn).OnComplete(OnDisappeared);
        b.DOScale(0.6f, DISAPPEAR_DURATION).SetEasing(Ease.Type.SineIn);
    }

    /// <summary>The end of "Disappear".</summary>
    public void OnDisappeared()
    {
        State = DEFAULT;
        SceneObject.SetActive(false);
    }

    protected override void OnDestroy() => motion.KillActive();
}
