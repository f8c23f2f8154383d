using System.Numerics;
using Skedra.Engine;
using Skedra.Game.Board;
using Skedra.Game.Frame.Audio;

namespace Skedra.Game.Mechanics;

/// <summary>
/// A bomb on a block with its own clock: it counts from the start of play (or at once when play has
/// started), stands still while hidden (under ice), pauses when its block passes a gate or the game ends,
/// and at zero ends the game as lost.
/// </summary>
public sealed class BombEffectBehavior : BlockEffectBehavior
{
    public const string TEMPLATE = "Bomb Effect";

    /// <summary>The interface delay before the lose page once the bomb has gone off.</summary>
    public const float LOSE_DELAY = 0.35f;

    /// <summary>Seconds left from which the bomb's badge turns red.</summary>
    public const float URGENT_SECONDS = 5f;

    private static readonly Color Urgent = new(0.86f, 0.16f, 0.14f, 0.95f);

    private Transform? body;

    public GameplayTimer? Timer { get; private set; }

    public override int EffectSortingOrder => 2;

    /// <summary>Whole seconds left, minutes × 60 + seconds of the remaining time, as the label shows them.</summary>
    public static string Label(TimeSpan left) => ((int)left.TotalMinutes * 60 + left.Seconds).ToString(System.Globalization.CultureInfo.InvariantCulture);

    public string LabelText { get; private set; } = "";

    public override void OnCreated(LevelBlockBehavior block)
    {
        int seconds = EffectData?.BombDuration ?? 0;
        body = MechanicLook.Piece(Transform, "Bomb", MechanicLook.BombBody, MechanicLook.Bomb, MechanicLook.TopCentre(block.Figure) + new Vector3(0f, 0.1f * OrderID, 0f)).Transform;
        Timer = new GameplayTimer();
        Timer.SetMaxTime(seconds);
        Timer.OnTimeSpanChanged.Add(left => LabelText = Label(left));
        Timer.OnTimerFinished.Add(Explode);
        LabelText = seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (LevelController.GameplayTimer.IsActive)
        {
            Timer.Start();
        }

        var label = AddComponent<CounterLabel>();
        label.LocalAnchor = MechanicLook.TopCentre(block.Figure) + new Vector3(0f, 0.75f + 0.1f * OrderID, 0f);
        label.Read = () => IsActive ? LabelText : null;
        // The last seconds turn the badge red.
        label.Tint = () => Timer is { CurrentTime: <= URGENT_SECONDS } ? Urgent : null;
    }

    protected override void Update()
    {
        if (IsActive)
        {
            Timer?.Update(Time.DeltaTime);
        }
    }

    public override void OnGameStarted() => Timer?.Start();

    public override void OnGameEnded() => Timer?.Pause(GameplayTimer.REASON_DEFAULT);

    public override void OnRevived() => Timer?.Resume(GameplayTimer.REASON_DEFAULT);

    public override bool OnGateEntered(GateBehavior gate, GateDirection gateDirection)
    {
        Timer?.Pause(GameplayTimer.REASON_DEFAULT);
        return base.OnGateEntered(gate, gateDirection);
    }

    public override void OnDisabled(LevelBlockBehavior block)
    {
        Timer?.Pause(GameplayTimer.REASON_DEFAULT);
        Timer = null;
    }

    private void Explode()
    {
        if (!IsActive)
        {
            return;
        }

        BoardFeedback.Sound(GameSounds.BOMB_EXPLOSION);
        BoardFeedback.Hard();
        body?.SceneObject.SetActive(false);
        LevelController.Flow?.GameOver(true, LOSE_DELAY);
        DisableEffect();
    }
}
