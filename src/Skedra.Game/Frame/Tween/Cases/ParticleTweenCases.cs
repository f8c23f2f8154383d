/*
 * Waits for a particle system to die out by polling it on each pass and completing the tween
 * itself, as the duration is practically endless.
 */
using Skedra.Engine;

namespace Skedra.Game.Frame.Tweening;

public static class ParticleTweenCases
{
    /// <summary>Completes once the system and its children have no live particles left.</summary>
    public static TweenCase WaitForEnd(this ParticleSystem tweenObject, float delay = 0f, bool unscaledTime = false, UpdateMethod updateMethod = UpdateMethod.Update)
        => new ParticleWaitCase(tweenObject).Begin(delay, float.MaxValue, unscaledTime, updateMethod);

    /// <summary>
    /// Unlike the animation wait, this case turns invalid when its component is destroyed.
    /// </summary>
    public sealed class ParticleWaitCase : ComponentTweenCase<ParticleSystem, bool>
    {
        public ParticleWaitCase(ParticleSystem tweenObject) : base(tweenObject, false) => startValue = true;

        public override void Invoke(float deltaTime)
        {
            if (!tweenObject.IsAlive(true)) Complete();
        }

        public override void DefaultComplete() { }
    }
}
