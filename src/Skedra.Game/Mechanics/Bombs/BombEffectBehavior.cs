using System.Numerics;
using Skedra.Engine;
using Skedra.Game.Board;
using Skedra.Game.Frame.Audio;
using Skedra.Game.Frame.Particles;

namespace Skedra.Game.Mechanics;

/// <summary>
/// A bomb on a block with its own clock: it counts from the start of play (or at once when play has
/// started), stands still while hidden (under ice), pauses when its block passes a gate or the game ends,
/// and at zero ends the game as lost. Its fuse burns while it counts; in the last seconds each second left
/// makes bomb and badge throb red, and at zero it goes off in a burst of fire and smoke.
/// </summary>
public sealed class BombEffectBehavior : BlockEffectBehavior
{
    public const string TEMPLATE = "Bomb Effect";

    /// <summary>The interface delay before the lose page once the bomb has gone off.</summary>
    public const float LOSE_DELAY = 0.35f;

    /// <summary>Seconds left from which the bomb's badge turns red.</summary>
    public const float URGENT_SECONDS = 5f;

    /// <summary>The bomb's size over its block, as made; it reads as a bomb even on a small board.</summary>
    private const float SIZE = 1.2f;

    /// <summary>How long one throb of the last seconds lasts.</summary>
    public const float THROB_DURATION = 0.45f;

    private static readonly Color Urgent = new(0.86f, 0.16f, 0.14f, 0.95f);
    /// <summary>The shell's glow in the last seconds, between throbs and at a throb's height.</summary>
    private static readonly Color UrgentGlow = new(1f, 0.62f, 0.58f);
    private static readonly Color ThrobGlow = new(1f, 0.3f, 0.24f);

    private MeshRenderer? body;
    private Transform? spark;
    private float throb;
    private string? throbbedAt;

    public GameplayTimer? Timer { get; private set; }

    public override int EffectSortingOrder => 2;

    /// <summary>Whole seconds left, minutes × 60 + seconds of the remaining time, as the label shows them.</summary>
    public static string Label(TimeSpan left) => ((int)left.TotalMinutes * 60 + left.Seconds).ToString(System.Globalization.CultureInfo.InvariantCulture);

    public string LabelText { get; private set; } = "";

    public override void OnCreated(LevelBlockBehavior block)
    {
        int seconds = EffectData?.BombDuration ?? 0;
        body = MechanicLook.Piece(Transform, "Bomb", MechanicLook.BombBody, MechanicLook.Painted, MechanicLook.TopCentre(block.Figure) + new Vector3(0f, 0.1f * OrderID, 0f));
        body.Transform.LocalScale = Vector3.One * SIZE;
        spark = MechanicLook.Piece(body.Transform, "Fuse Spark", MechanicLook.SparkBall, MechanicLook.Spark, MechanicLook.FuseTip).Transform;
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
        // Up and to the right of the bomb, so it never hides it.
        label.LocalAnchor = MechanicLook.TopCentre(block.Figure) + new Vector3(0.5f, 1f + 0.1f * OrderID, 0f);
        label.Read = () => IsActive ? LabelText : null;
        // The last seconds turn the badge red, and it swells with each second.
        label.Tint = () => IsUrgent ? Urgent : null;
        label.Scale = () => 1f + 0.4f * Throb;
    }

    /// <summary>In the last seconds of a bomb that still counts.</summary>
    public bool IsUrgent => Timer is { CurrentTime: <= URGENT_SECONDS } && IsActive;

    /// <summary>How far into a throb of the last seconds it is: 1 as a second ticks away, falling to 0.</summary>
    public float Throb => throb * throb;

    protected override void Update()
    {
        if (!IsActive)
        {
            return;
        }

        float dt = Time.DeltaTime;
        Timer?.Update(dt);
        if (!IsActive || body == null)
        {
            return; // it went off in this update
        }

        bool counting = Timer is { IsActive: true };
        if (spark != null && counting)
        {
            // A burning fuse flickers.
            float t = Time.GameTime;
            spark.LocalScale = Vector3.One * (0.85f + 0.2f * MathF.Sin(t * 31f) * MathF.Sin(t * 13f + 1f) + 0.1f * MathF.Sin(t * 7f));
        }

        if (!IsUrgent)
        {
            return;
        }

        if (counting && LabelText != throbbedAt)
        {
            throbbedAt = LabelText;
            throb = 1f;
        }

        throb = MathF.Max(0f, throb - dt / THROB_DURATION);
        body.Transform.LocalScale = Vector3.One * (SIZE * (1f + 0.14f * Throb));
        body.Tint = Color.Lerp(UrgentGlow, ThrobGlow, Throb);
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

        if (body != null)
        {
            MechanicParticles.Burst("Bomb Explosion", body.Transform.TransformPoint(new Vector3(0f, 0.3f, 0f)), ParticleEffects.BombExplosion);
            body.SceneObject.SetActive(false);
        }

        BoardFeedback.Sound(GameSounds.BOMB_EXPLOSION);
        BoardFeedback.Hard();
        LevelController.Flow?.GameOver(true, LOSE_DELAY);
        DisableEffect();
    }
}
