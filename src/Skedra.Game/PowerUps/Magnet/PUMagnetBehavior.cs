using System.Numerics;
using Skedra.Engine;
using Skedra.Game.Board;
using Skedra.Game.Frame.Audio;
using Skedra.Game.Frame.Tweening;

namespace Skedra.Game.PowerUps.Magnet;

/// <summary>
/// The magnet: selected, then a tap on a block pulls every block of that block's own colour (a layer's colour
/// does not count) off the board into a magnet that rises below it, the tapped one first, one after another.
/// The clock waits until the last has arrived.
/// </summary>
public sealed class PUMagnetBehavior : PUBehavior
{
    public const string TIMER_REASON = "magnet";
    public const float MAGNET_HEIGHT = 1.5f;
    public const float FLIGHT_HEIGHT = 2.5f;
    public const float DELAY_STEP = 0.05f;
    /// <summary>Seconds past the last expected arrival after which the pull counts as over whatever the tweens did.</summary>
    public const float GUARD_MARGIN = 1f;

    public float startDelay = 0.8f;
    /// <summary>World units per second along the way to the magnet (quick enough that a pull across a big board stays short).</summary>
    public float moveSpeed = 7f;
    public Ease.Type moveEasingType = Ease.Type.SineIn;
    public Ease.Type scaleEasingType = Ease.Type.QuadIn;
    public string magnetEffectSound = GameSounds.MAGNET;

    private readonly List<TweenCase> cases = [];
    private readonly List<LevelBlockBehavior> inFlight = [];
    private float guardAt;
    private int pending;

    public MagnetVisualsBehavior? MagnetVisuals { get; private set; }

    public bool IsPlaying { get; private set; }

    public override bool IsSelectable => true;

    public override void Init()
    {
        MagnetVisuals ??= new SceneObject("Magnet Visuals", Transform).AddComponent<MagnetVisualsBehavior>();
        MagnetVisuals.Init();
        IsPlaying = false;
    }

    public override bool Activate() => !IsPlaying;

    /// <summary>Where the magnet stands for a board's bounds: centred, one unit nearer the player than the board's near edge.</summary>
    public static Vector3 MagnetPosition(Box3 bounds) => new(bounds.Center.X, MAGNET_HEIGHT, bounds.Center.Z - bounds.Size.Z / 2f - 1f);

    /// <summary>The end of each block's flight, and the control point of its curve, for the magnet's position.</summary>
    public static (Vector3 End, Vector3 Control) FlightPoints(Vector3 magnet) =>
        (new Vector3(magnet.X, FLIGHT_HEIGHT, magnet.Z + 1.2f), new Vector3(magnet.X, FLIGHT_HEIGHT, magnet.Z + 2.2f));

    /// <summary>The tapped block, then every other block on the board of its own colour, in board order.</summary>
    public static List<LevelBlockBehavior> SelectBlocks(LevelBlockBehavior tapped, IEnumerable<LevelBlockBehavior> board)
    {
        var selected = new List<LevelBlockBehavior> { tapped };
        foreach (var block in board)
        {
            if (block != tapped && !block.IsCollected && block.OwnColor == tapped.OwnColor) selected.Add(block);
        }
        return selected;
    }

    public override bool ApplyToElement(object? tapped, Vector3 position)
    {
        var level = LevelController.LevelRepresentation;
        if (tapped is not LevelBlockBehavior block || block.IsCollected || level == null || MagnetVisuals == null || IsPlaying) return false;
        IsPlaying = true;
        IsBusy = true;
        LevelController.GameplayTimer.Pause(TIMER_REASON);
        var blocks = SelectBlocks(block, level.ActiveBlocks.ToArray());
        var magnet = MagnetPosition(level.LevelBounds);
        MagnetVisuals.PlayAnimation(magnet);
        var (end, control) = FlightPoints(magnet);
        pending = 0;
        float delay = startDelay;
        float last = 0f;
        foreach (var pulled in blocks)
        {
            if (!LevelController.RemoveFromBoard(pulled)) continue;
            pulled.DisableEffects();
            inFlight.Add(pulled);
            pending++;
            float time = Vector3.Distance(pulled.Transform.Position, end) / MathF.Max(0.01f, moveSpeed);
            last = MathF.Max(last, delay + time);
            var t = pulled.Transform;
            cases.Add(t.DOScale(0f, time, delay).SetEasing(scaleEasingType));
            cases.Add(t.DOBezierMove(end, control, time, delay).SetEasing(moveEasingType).OnComplete(() => OnArrived(pulled)));
            if (!string.IsNullOrEmpty(magnetEffectSound))
            {
                var sound = magnetEffectSound;
                cases.Add(Tween.DelayedCall(delay, () => BoardFeedback.PlaySound?.Invoke(sound)));
            }
            delay += DELAY_STEP;
        }
        guardAt = Time.GameTime + last + GUARD_MARGIN;
        if (pending == 0) Finish();
        return true;
    }

    private void OnArrived(LevelBlockBehavior block)
    {
        if (!block.IsDestroyed) block.SceneObject.SetActive(false);
        inFlight.Remove(block);
        pending--;
        if (pending <= 0) Finish();
    }

    /// <summary>Every pulled block has arrived (or the guard ran out): the magnet sinks, the clock runs on.</summary>
    private void Finish()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        foreach (var c in cases) c.KillActive();
        cases.Clear();
        // Blocks whose flight was cut short go now.
        foreach (var block in inFlight) if (!block.IsDestroyed) block.SceneObject.SetActive(false);
        inFlight.Clear();
        MagnetVisuals?.StopAnimation();
        IsBusy = false;
        LevelController.GameplayTimer.Resume(TIMER_REASON);
        LevelController.CompleteIfCleared();
    }

    /// <summary>A check of its own, not a tween: a lost flight cannot keep the clock held.</summary>
    protected override void Update()
    {
        if (IsPlaying && Time.GameTime >= guardAt) Finish();
    }

    protected override void OnDestroy()
    {
        foreach (var c in cases) c.KillActive();
    }
}
