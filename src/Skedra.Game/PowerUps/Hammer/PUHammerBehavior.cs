using System.Numerics;
using Skedra.Engine;
using Skedra.Game.Board;
using Skedra.Game.Frame.Audio;
using Skedra.Game.Frame.Particles;

namespace Skedra.Game.PowerUps.Hammer;

/// <summary>
/// The hammer: selected, then a tap on a block smashes it whatever holds it (ice, chains, ropes). The block
/// leaves the board at once, as through a gate (its key flies, ice counts it); it bursts when the hammer lands,
/// and the level clock waits for that.
/// </summary>
public sealed class PUHammerBehavior : PUBehavior
{
    public const string TIMER_REASON = "hammer";
    public const float HIT_HEIGHT = 1.1f;

    private ParticleSystem? hitParticle;

    public HammerAnimationBehavior? HammerAnimation { get; private set; }

    /// <summary>Sound of the strike besides the block's own; empty for none.</summary>
    public string hammerHitSound = GameSounds.HAMMER_HIT;

    public override bool IsSelectable => true;

    public override void Init()
    {
        if (HammerAnimation == null)
        {
            HammerAnimation = new SceneObject("Hammer Animation", Transform).AddComponent<HammerAnimationBehavior>();
            var particles = new SceneObject("Hit Particle", Transform);
            hitParticle = ParticleEffects.HammerHit(particles.AddComponent<ParticleSystem>(), Color.White);
        }
        HammerAnimation.Init();
    }

    public override bool Activate() => true;

    public override bool ApplyToElement(object? tapped, Vector3 position)
    {
        if (tapped is not LevelBlockBehavior block || block.IsCollected || HammerAnimation == null) return false;
        if (!LevelController.RemoveFromBoard(block)) return false;
        IsBusy = true;
        LevelController.GameplayTimer.Pause(TIMER_REASON);
        var centre = PUBoardLook.BlockCentre(block) + new Vector3(0f, HIT_HEIGHT, 0f);
        if (hitParticle != null && block.ColorData != null) ParticleEffects.HammerHit(hitParticle, block.ColorData.Color);
        HammerAnimation.PlayHitAnimation(centre, block, () => OnHit(block, centre));
        return true;
    }

    private void OnHit(LevelBlockBehavior block, Vector3 centre)
    {
        if (hitParticle != null)
        {
            hitParticle.Transform.Position = centre;
            hitParticle.Play();
        }
        if (!block.IsDestroyed)
        {
            block.SceneObject.SetActive(false);
            block.DisableEffects();
        }
        LevelController.GameplayTimer.Resume(TIMER_REASON);
        BoardFeedback.PlaySound?.Invoke(BoardFeedback.SOUND_BLOCK_DESTROY);
        if (!string.IsNullOrEmpty(hammerHitSound)) BoardFeedback.PlaySound?.Invoke(hammerHitSound);
        IsBusy = false;
        LevelController.CompleteIfCleared();
    }

    public override void ResetBehavior()
    {
        // A level that ends mid-swing lets the swing finish on its own; the clock is held by the end anyway.
    }
}
