using System.Numerics;
using Skedra.Engine;

namespace Skedra.Game.Frame.Particles;

/// <summary>
/// The game's one-shot effects, authored in code: each builder configures a system (and its child
/// systems) for a short, soft burst that fades and shrinks out. Catalogue effects are registered as
/// templates; the mechanics' in-place effects call the builders on systems of their own objects.
/// </summary>
public static class ParticleEffects
{
    public const string BLOCK_DESTRUCTION = "Block Destruction";
    public const string WIN_CONFETTI = "Win Confetti";
    public const string COIN_SPARKLE = "Coin Sparkle";

    private const string SparkleChild = "Sparkle";

    /// <summary>A soft round sprite, alpha-blended and unlit; additive for glints.</summary>
    public static Material SoftMaterial { get; } = new("particle soft") { Shader = "Particle", Blend = BlendMode.Transparent };
    public static Material GlowMaterial { get; } = new("particle glow") { Shader = "Particle", Blend = BlendMode.Additive };

    /// <summary>Registers the catalogue effects' templates with the engine.</summary>
    public static void RegisterTemplates(TemplateRegistry templates)
    {
        templates.Register(BLOCK_DESTRUCTION, o => BlockDestruction(o.AddComponent<ParticleSystem>(), new Color(0.3f, 0.6f, 1f)));
        templates.Register(WIN_CONFETTI, o => WinConfetti(o.AddComponent<ParticleSystem>()));
        templates.Register(COIN_SPARKLE, o => CoinSparkle(o.AddComponent<ParticleSystem>()));
    }

    /// <summary>The catalogue of the game scene.</summary>
    public static Particle[] GameCatalogue() => new[]
    {
        new Particle(BLOCK_DESTRUCTION, BLOCK_DESTRUCTION),
        new Particle(WIN_CONFETTI, WIN_CONFETTI),
        new Particle(COIN_SPARKLE, COIN_SPARKLE),
    };

    /// <summary>The catalogue of the menu scene (rewards and purchases).</summary>
    public static Particle[] MenuCatalogue() => new[]
    {
        new Particle(WIN_CONFETTI, WIN_CONFETTI),
        new Particle(COIN_SPARKLE, COIN_SPARKLE),
    };

    // ---- catalogue effects ----

    /// <summary>
    /// A leaving block's cell breaking up at the gate: chunky bits in the block's colour and a few
    /// light glints thrown up and out, falling back as they shrink.
    /// </summary>
    public static ParticleSystem BlockDestruction(ParticleSystem system, Color blockColor)
    {
        OneShot(system, 0.25f);
        system.StartLifetime = new MinMaxFloat(0.4f, 0.7f);
        system.StartSpeed = new MinMaxFloat(2.2f, 4.2f);
        system.StartSize = new MinMaxFloat(0.16f, 0.3f);
        system.StartRotation = new MinMaxFloat(0f, 360f);
        system.AngularVelocity = new MinMaxFloat(-240f, 240f);
        system.GravityModifier = 0.9f;
        system.Drag = 2.2f;
        system.Shape.Type = ParticleShapeType.Cone;
        system.Shape.Angle = 50f;
        system.Shape.Radius = 0.35f;
        system.Shape.Rotation = Mathx.Euler(-90f, 0f, 0f); // cone axis up
        system.Bursts.Add(new ParticleBurst(0f, 18, 24));
        system.SizeOverLifetime = Shrink();
        system.ColorOverLifetime = FadeOut(0.55f);
        system.Material = SoftMaterial;
        system.MaxParticles = 32;

        var sparkle = Child(system, SparkleChild);
        OneShot(sparkle, 0.2f);
        sparkle.StartLifetime = new MinMaxFloat(0.25f, 0.4f);
        sparkle.StartSpeed = new MinMaxFloat(3f, 5f);
        sparkle.StartSize = new MinMaxFloat(0.08f, 0.13f);
        sparkle.Drag = 4f;
        sparkle.Shape.Type = ParticleShapeType.Sphere;
        sparkle.Shape.Radius = 0.2f;
        sparkle.Bursts.Add(new ParticleBurst(0f, 8, 10));
        sparkle.SizeOverLifetime = Shrink();
        sparkle.ColorOverLifetime = FadeOut(0.3f);
        sparkle.Material = GlowMaterial;
        sparkle.MaxParticles = 16;

        TintBlockDestruction(system, blockColor);
        return system;
    }

    /// <summary>Gives a block-destruction effect a block's colour: bits in it, glints a light tint of it.</summary>
    public static void TintBlockDestruction(ParticleSystem system, Color blockColor)
    {
        system.StartColor = new MinMaxColor(Shade(blockColor, 0.85f), Lighten(blockColor, 0.25f));
        var sparkle = system.Transform.Find(SparkleChild)?.SceneObject.GetComponent<ParticleSystem>();
        if (sparkle != null) sparkle.StartColor = new MinMaxColor(Lighten(blockColor, 0.6f), Color.White);
    }

    /// <summary>Celebration: confetti in the board's colours shot up, tumbling and drifting down.</summary>
    public static ParticleSystem WinConfetti(ParticleSystem system)
    {
        OneShot(system, 0.5f);
        system.StartLifetime = new MinMaxFloat(1.4f, 2.2f);
        system.StartSpeed = new MinMaxFloat(5f, 8f);
        system.StartSize = new MinMaxFloat(0.12f, 0.22f);
        system.StartRotation = new MinMaxFloat(0f, 360f);
        system.AngularVelocity = new MinMaxFloat(-360f, 360f);
        system.GravityModifier = 0.45f;
        system.Drag = 1.4f;
        system.Shape.Type = ParticleShapeType.Cone;
        system.Shape.Angle = 35f;
        system.Shape.Radius = 0.5f;
        system.Shape.Rotation = Mathx.Euler(-90f, 0f, 0f);
        system.StartColor = new MinMaxColor(new Color(1f, 0.35f, 0.45f), new Color(0.3f, 0.75f, 1f));
        system.Bursts.Add(new ParticleBurst(0f, 30, 36));
        system.Bursts.Add(new ParticleBurst(0.2f, 20, 24));
        system.ColorOverLifetime = FadeOut(0.8f);
        system.Material = SoftMaterial;
        system.MaxParticles = 96;

        var gold = Child(system, "Gold");
        OneShot(gold, 0.5f);
        gold.StartLifetime = new MinMaxFloat(1.2f, 1.8f);
        gold.StartSpeed = new MinMaxFloat(4.5f, 7f);
        gold.StartSize = new MinMaxFloat(0.1f, 0.18f);
        gold.StartRotation = new MinMaxFloat(0f, 360f);
        gold.AngularVelocity = new MinMaxFloat(-300f, 300f);
        gold.GravityModifier = 0.45f;
        gold.Drag = 1.4f;
        gold.Shape.Type = ParticleShapeType.Cone;
        gold.Shape.Angle = 30f;
        gold.Shape.Radius = 0.5f;
        gold.Shape.Rotation = Mathx.Euler(-90f, 0f, 0f);
        gold.StartColor = new MinMaxColor(new Color(1f, 0.82f, 0.25f), new Color(0.55f, 0.95f, 0.45f));
        gold.Bursts.Add(new ParticleBurst(0.1f, 20, 26));
        gold.ColorOverLifetime = FadeOut(0.8f);
        gold.Material = SoftMaterial;
        gold.MaxParticles = 48;
        return system;
    }

    /// <summary>A small golden twinkle where a coin lands or is granted.</summary>
    public static ParticleSystem CoinSparkle(ParticleSystem system)
    {
        OneShot(system, 0.15f);
        system.StartLifetime = new MinMaxFloat(0.3f, 0.5f);
        system.StartSpeed = new MinMaxFloat(1.2f, 2.2f);
        system.StartSize = new MinMaxFloat(0.06f, 0.12f);
        system.Drag = 3f;
        system.Shape.Type = ParticleShapeType.Circle;
        system.Shape.Radius = 0.15f;
        system.StartColor = new MinMaxColor(new Color(1f, 0.86f, 0.35f), new Color(1f, 0.97f, 0.75f));
        system.Bursts.Add(new ParticleBurst(0f, 10, 12));
        system.SizeOverLifetime = Shrink();
        system.ColorOverLifetime = FadeOut(0.4f);
        system.Material = GlowMaterial;
        system.MaxParticles = 16;
        return system;
    }

    // ---- in-place effects of the mechanics and power-ups ----

    /// <summary>Ice breaking off a block: pale blue shards that tumble and fall.</summary>
    public static ParticleSystem IceBreak(ParticleSystem system)
    {
        OneShot(system, 0.2f);
        system.StartLifetime = new MinMaxFloat(0.6f, 0.9f);
        system.StartSpeed = new MinMaxFloat(1.5f, 3.2f);
        system.StartSize = new MinMaxFloat(0.16f, 0.3f);
        system.StartRotation = new MinMaxFloat(0f, 360f);
        system.AngularVelocity = new MinMaxFloat(-400f, 400f);
        system.GravityModifier = 0.8f;
        system.Drag = 1.5f;
        system.Shape.Type = ParticleShapeType.Sphere;
        system.Shape.Radius = 0.45f;
        // Blue enough to read against the pale floor.
        system.StartColor = new MinMaxColor(new Color(0.45f, 0.72f, 1f, 0.95f), new Color(0.8f, 0.92f, 1f, 0.95f));
        system.Bursts.Add(new ParticleBurst(0f, 24, 30));
        system.SizeOverLifetime = Shrink();
        system.ColorOverLifetime = FadeOut(0.6f);
        system.Material = SoftMaterial;
        system.MaxParticles = 32;
        return system;
    }

    /// <summary>One thaw step of the ice: a small frosty puff.</summary>
    public static ParticleSystem IceTurn(ParticleSystem system)
    {
        OneShot(system, 0.15f);
        system.StartLifetime = new MinMaxFloat(0.35f, 0.5f);
        system.StartSpeed = new MinMaxFloat(0.4f, 1f);
        system.StartSize = new MinMaxFloat(0.12f, 0.2f);
        system.Drag = 2f;
        system.Shape.Type = ParticleShapeType.Sphere;
        system.Shape.Radius = 0.4f;
        system.StartColor = new MinMaxColor(new Color(0.85f, 0.95f, 1f, 0.8f), new Color(1f, 1f, 1f, 0.7f));
        system.Bursts.Add(new ParticleBurst(0f, 8, 10));
        system.SizeOverLifetime = Shrink();
        system.ColorOverLifetime = FadeOut(0.3f);
        system.Material = SoftMaterial;
        system.MaxParticles = 16;
        return system;
    }

    /// <summary>A key reaching its lock: a ring of golden glints.</summary>
    public static ParticleSystem KeyCollect(ParticleSystem system)
    {
        CoinSparkle(system);
        system.Shape.Radius = 0.25f;
        system.StartSpeed = new MinMaxFloat(1.6f, 2.4f);
        return system;
    }

    /// <summary>A key lifting off its block: a small, quick puff of golden glints rising with it.</summary>
    public static ParticleSystem KeyRelease(ParticleSystem system)
    {
        CoinSparkle(system);
        system.Shape.Radius = 0.2f;
        system.StartSpeed = new MinMaxFloat(0.8f, 1.6f);
        system.GravityModifier = -0.2f; // drifts up after the key
        return system;
    }

    /// <summary>A lock opening: grey metal bits and a few warm sparks.</summary>
    public static ParticleSystem ChainDestroy(ParticleSystem system)
    {
        OneShot(system, 0.2f);
        system.StartLifetime = new MinMaxFloat(0.5f, 0.8f);
        system.StartSpeed = new MinMaxFloat(1.5f, 3f);
        system.StartSize = new MinMaxFloat(0.08f, 0.16f);
        system.StartRotation = new MinMaxFloat(0f, 360f);
        system.AngularVelocity = new MinMaxFloat(-300f, 300f);
        system.GravityModifier = 1f;
        system.Drag = 1.2f;
        system.Shape.Type = ParticleShapeType.Sphere;
        system.Shape.Radius = 0.3f;
        system.StartColor = new MinMaxColor(new Color(0.55f, 0.58f, 0.62f), new Color(0.82f, 0.84f, 0.88f));
        system.Bursts.Add(new ParticleBurst(0f, 14, 18));
        system.SizeOverLifetime = Shrink();
        system.ColorOverLifetime = FadeOut(0.6f);
        system.Material = SoftMaterial;
        system.MaxParticles = 24;

        var sparks = Child(system, SparkleChild);
        CoinSparkle(sparks);
        sparks.StartSpeed = new MinMaxFloat(2.5f, 4f);
        return system;
    }

    /// <summary>A bomb going off: a bright flash, a warm fireball and a lingering puff of smoke.</summary>
    public static ParticleSystem BombExplosion(ParticleSystem system)
    {
        OneShot(system, 0.2f);
        system.StartLifetime = new MinMaxFloat(0.4f, 0.7f);
        system.StartSpeed = new MinMaxFloat(3f, 6f);
        system.StartSize = new MinMaxFloat(0.3f, 0.55f);
        system.Drag = 4f;
        system.Shape.Type = ParticleShapeType.Sphere;
        system.Shape.Radius = 0.3f;
        system.StartColor = new MinMaxColor(new Color(1f, 0.85f, 0.4f), new Color(1f, 0.5f, 0.12f));
        system.Bursts.Add(new ParticleBurst(0f, 28, 34));
        system.SizeOverLifetime = new AnimationCurve(new Keyframe(0f, 0.6f), new Keyframe(0.25f, 1.2f), new Keyframe(1f, 0.2f));
        system.ColorOverLifetime = new Gradient(
            new GradientKey(0f, new Color(1f, 1f, 0.9f, 1f)),
            new GradientKey(0.35f, new Color(1f, 0.7f, 0.45f, 0.95f)),
            new GradientKey(1f, new Color(0.5f, 0.22f, 0.15f, 0f)));
        // Blended, not added: added over a light block the fire would wash out to white.
        system.Material = SoftMaterial;
        system.MaxParticles = 48;

        var smoke = Child(system, "Smoke");
        OneShot(smoke, 0.3f);
        smoke.StartLifetime = new MinMaxFloat(0.9f, 1.3f);
        smoke.StartSpeed = new MinMaxFloat(0.6f, 1.4f);
        smoke.StartSize = new MinMaxFloat(0.4f, 0.7f);
        smoke.StartRotation = new MinMaxFloat(0f, 360f);
        smoke.AngularVelocity = new MinMaxFloat(-40f, 40f);
        smoke.GravityModifier = -0.08f; // drifts up
        smoke.Drag = 1f;
        smoke.Shape.Type = ParticleShapeType.Sphere;
        smoke.Shape.Radius = 0.4f;
        smoke.StartColor = new MinMaxColor(new Color(0.35f, 0.33f, 0.36f, 0.55f), new Color(0.55f, 0.53f, 0.56f, 0.45f));
        smoke.Bursts.Add(new ParticleBurst(0.05f, 10, 12));
        smoke.SizeOverLifetime = AnimationCurve.Linear(0f, 0.7f, 1f, 1.4f);
        smoke.ColorOverLifetime = FadeOut(0.9f);
        smoke.Material = SoftMaterial;
        smoke.MaxParticles = 16;

        var flash = Child(system, "Flash");
        OneShot(flash, 0.05f);
        flash.StartLifetime = 0.15f;
        flash.StartSpeed = 0f;
        flash.StartSize = 1.6f;
        flash.Shape.Type = ParticleShapeType.Point;
        flash.StartColor = new Color(1f, 0.95f, 0.8f, 0.9f);
        flash.Bursts.Add(new ParticleBurst(0f, 1));
        flash.SizeOverLifetime = AnimationCurve.Linear(0f, 0.6f, 1f, 1.2f);
        flash.ColorOverLifetime = FadeOut(0f);
        flash.Material = GlowMaterial;
        flash.MaxParticles = 1;
        return system;
    }

    /// <summary>Scissors cutting a rope: short fibres in the rope's colour.</summary>
    public static ParticleSystem RopeCut(ParticleSystem system, Color ropeColor)
    {
        OneShot(system, 0.15f);
        system.StartLifetime = new MinMaxFloat(0.4f, 0.6f);
        system.StartSpeed = new MinMaxFloat(1f, 2.2f);
        system.StartSize = new MinMaxFloat(0.05f, 0.1f);
        system.StartRotation = new MinMaxFloat(0f, 360f);
        system.AngularVelocity = new MinMaxFloat(-500f, 500f);
        system.GravityModifier = 0.7f;
        system.Drag = 2f;
        system.Shape.Type = ParticleShapeType.Sphere;
        system.Shape.Radius = 0.1f;
        system.StartColor = new MinMaxColor(Shade(ropeColor, 0.8f), Lighten(ropeColor, 0.3f));
        system.Bursts.Add(new ParticleBurst(0f, 10, 12));
        system.SizeOverLifetime = Shrink();
        system.ColorOverLifetime = FadeOut(0.5f);
        system.Material = SoftMaterial;
        system.MaxParticles = 16;
        return system;
    }

    /// <summary>The hammer landing: a flat ring of dust tinted with the block's colour.</summary>
    public static ParticleSystem HammerHit(ParticleSystem system, Color blockColor)
    {
        OneShot(system, 0.15f);
        system.StartLifetime = new MinMaxFloat(0.35f, 0.55f);
        system.StartSpeed = new MinMaxFloat(2.5f, 4f);
        system.StartSize = new MinMaxFloat(0.15f, 0.28f);
        system.Drag = 5f;
        system.Shape.Type = ParticleShapeType.Circle;
        system.Shape.Radius = 0.3f;
        system.Shape.Rotation = Mathx.Euler(90f, 0f, 0f); // ring on the floor
        system.StartColor = new MinMaxColor(Lighten(blockColor, 0.5f), new Color(0.95f, 0.95f, 0.95f, 0.85f));
        system.Bursts.Add(new ParticleBurst(0f, 16, 20));
        system.SizeOverLifetime = AnimationCurve.Linear(0f, 0.8f, 1f, 1.3f);
        system.ColorOverLifetime = FadeOut(0.4f);
        system.Material = SoftMaterial;
        system.MaxParticles = 24;
        return system;
    }

    /// <summary>The magnet at work: a steady stream of cool glints until it is stopped.</summary>
    public static ParticleSystem MagnetField(ParticleSystem system)
    {
        system.Looping = true;
        system.PlayOnAwake = false;
        system.Duration = 1f;
        system.RateOverTime = 28f;
        system.StartLifetime = new MinMaxFloat(0.4f, 0.6f);
        system.StartSpeed = new MinMaxFloat(0.8f, 1.6f);
        system.StartSize = new MinMaxFloat(0.05f, 0.1f);
        system.Shape.Type = ParticleShapeType.Sphere;
        system.Shape.Radius = 0.6f;
        system.SimulationSpace = ParticleSimulationSpace.World;
        system.StartColor = new MinMaxColor(new Color(0.55f, 0.8f, 1f), new Color(0.9f, 0.95f, 1f));
        system.SizeOverLifetime = Shrink();
        system.ColorOverLifetime = FadeOut(0.3f);
        system.Material = GlowMaterial;
        system.MaxParticles = 48;
        return system;
    }

    /// <summary>A layer peeling off at the gate: a short trail of the layer's colour.</summary>
    public static ParticleSystem LayerExit(ParticleSystem system, Color layerColor)
    {
        BlockDestruction(system, layerColor);
        system.Bursts.Clear();
        system.Bursts.Add(new ParticleBurst(0f, 14, 18));
        return system;
    }

    // ---- helpers ----

    private static void OneShot(ParticleSystem system, float duration)
    {
        system.Looping = false;
        system.PlayOnAwake = false;
        system.Duration = duration;
        system.RateOverTime = 0f;
        system.SimulationSpace = ParticleSimulationSpace.World;
        system.Bursts.Clear();
    }

    private static ParticleSystem Child(ParticleSystem parent, string name)
    {
        var existing = parent.Transform.Find(name)?.SceneObject.GetComponent<ParticleSystem>();
        if (existing != null) return existing;
        return new SceneObject(name, parent.Transform).AddComponent<ParticleSystem>();
    }

    private static AnimationCurve Shrink() => new(new Keyframe(0f, 1f), new Keyframe(0.6f, 0.8f), new Keyframe(1f, 0f));

    /// <summary>Full colour until <paramref name="holdUntil"/> of the lifetime, then fading to clear.</summary>
    private static Gradient FadeOut(float holdUntil) => new(
        new GradientKey(0f, Color.White),
        new GradientKey(holdUntil, Color.White),
        new GradientKey(1f, new Color(1f, 1f, 1f, 0f)));

    public static Color Lighten(Color c, float amount) => new(c.R + (1f - c.R) * amount, c.G + (1f - c.G) * amount, c.B + (1f - c.B) * amount, c.A);
    public static Color Shade(Color c, float factor) => new(c.R * factor, c.G * factor, c.B * factor, c.A);
}
