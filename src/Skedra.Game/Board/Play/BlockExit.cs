using System.Numerics;
using Skedra.Engine;
using Skedra.Game.Frame.Tweening;

namespace Skedra.Game.Board;

/// <summary>
/// One block leaving through a gate: the clip at the gate's mouth, the burst along it and the slide out, all
/// ended together when the slide completes. A finished exit is kept (<see cref="LevelState"/>) and the next one
/// reuses it with its slide, its burst's list and its completion hook, so a block leaving allocates nothing once
/// one has left before.
/// </summary>
internal sealed class BlockExit
{
    private readonly Slide slide = new();
    private readonly BlockDestructionParticle particles = new();
    private LevelRepresentation? level;
    private LevelBlockBehavior? block;
    private Action? callback;
    private Action<BlockExit, LevelRepresentation, LevelBlockBehavior, Action?>? finished;

    private BlockExit() => slide.OnComplete(Finish);

    /// <summary>A kept exit whose slide has left the tween table, or a new one.</summary>
    public static BlockExit Take(Stack<BlockExit> kept) =>
        // A slide that completed this very pass is still in its table until the pass ends: it cannot start again yet.
        kept.TryPeek(out var exit) && !exit.slide.IsRegistered ? kept.Pop() : new BlockExit();

    /// <summary>Clips the block at the gate's mouth and plays the burst along the gate.</summary>
    public void Begin(LevelRepresentation level, LevelBlockBehavior block, GateBehavior gate, GateDirection direction, Action? callback)
    {
        this.level = level;
        this.block = block;
        this.callback = callback;
        BlockClip.Apply(block.MeshRenderer, gate.Transform.Position + direction.ClipOffset, direction.DirectionNormal);
        particles.Play(block, direction);
    }

    /// <summary>
    /// Slides the block to <paramref name="target"/>; when it gets there the block is put away and
    /// <paramref name="onFinished"/> is told (with the level and the caller's callback), after which the exit may be kept.
    /// </summary>
    public void SlideTo(Vector3 target, float duration, Ease.Type ease, Action<BlockExit, LevelRepresentation, LevelBlockBehavior, Action?> onFinished)
    {
        finished = onFinished;
        slide.Start(block!.Transform, target, duration, ease);
    }

    private void Finish()
    {
        var (level, block, callback, finished) = (this.level!, this.block!, this.callback, this.finished!);
        this.level = null;
        this.block = null;
        this.callback = null;
        this.finished = null;
        // The slide has written its last position: a kept exit holds nothing of the board it served.
        slide.Forget();
        block.SceneObject.SetActive(false);
        block.DisableEffects();
        BlockClip.Remove(block.MeshRenderer);
        particles.Stop();
        finished(this, level, block, callback);
    }

    /// <summary>The move of a block's position, started again for every exit instead of made anew.</summary>
    private sealed class Slide : TweenCase
    {
        private Transform? target;
        private Vector3 from;
        private Vector3 to;

        public bool IsRegistered => ActiveID >= 0;

        public void Start(Transform transform, Vector3 destination, float seconds, Ease.Type ease)
        {
            target = transform;
            parentObject = transform.SceneObject;
            from = transform.Position;
            to = destination;
            state = 0f;
            delay = 0f;
            currentDelay = 0f;
            duration = seconds;
            isPaused = false;
            isCompleted = false;
            isUnscaled = false;
            updateMethodIndex = (int)UpdateMethod.Update;
            easeFunction = Ease.GetFunction(ease);
            StartTween();
        }

        public void Forget()
        {
            target = null;
            parentObject = null;
        }

        public override bool Validate() => parentObject != null && !parentObject.IsDestroyed;

        public override void Invoke(float deltaTime) => target!.Position = Vector3.Lerp(from, to, Interpolate(state));

        public override void DefaultComplete() => target!.Position = to;
    }
}
