/*
 * Runs the particle recipes on an engine host and checks how they behave over time. Each one-shot
 * comes from a table of builders, must stay dead until played, shows a bounded number of particles
 * two frames later and dies out unaided. The remaining tests cover the block tint and the magnet
 * stream, which goes on until stopped. Each test creates its own host and steps it at 1/60 s.
 */
using Skedra.Engine;
using Skedra.Game.Frame.Particles;

namespace Skedra.Game.Tests.Frame.Particles;

public class ParticleEffectsTests
{
    /// <summary>
    /// Builders that need a colour are wrapped in lambdas with a sample one, so that the rows share
    /// one signature. A new one-shot is covered only once it has a row here.
    /// </summary>
    public static TheoryData<string, Func<ParticleSystem, ParticleSystem>> OneShots => new()
    {
        { "block destruction", s => ParticleEffects.BlockDestruction(s, new Color(0.9f, 0.2f, 0.2f)) },
        { "win confetti", ParticleEffects.WinConfetti },
        { "coin sparkle", ParticleEffects.CoinSparkle },
        { "ice break", ParticleEffects.IceBreak },
        { "ice turn", ParticleEffects.IceTurn },
        { "key collect", ParticleEffects.KeyCollect },
        { "key release", ParticleEffects.KeyRelease },
        { "chain destroy", ParticleEffects.ChainDestroy },
        { "bomb explosion", ParticleEffects.BombExplosion },
        { "rope cut", s => ParticleEffects.RopeCut(s, new Color(0.8f, 0.6f, 0.3f)) },
        { "hammer hit", s => ParticleEffects.HammerHit(s, new Color(0.2f, 0.7f, 0.3f)) },
        { "layer exit", s => ParticleEffects.LayerExit(s, new Color(0.5f, 0.3f, 0.9f)) },
    };

    /// <summary>Every one-shot effect stays quiet until played, bursts, and then ends by itself.</summary>
    [Theory]
    [MemberData(nameof(OneShots))]
    public void One_shot_effects_burst_when_played_and_end_on_their_own(string name, Func<ParticleSystem, ParticleSystem> build)
    {
        Log.ConsoleEnabled = false;
        var host = EngineHost.Create(new EngineOptions { RethrowExceptions = true });
        var system = TemplateRegistry.Build(name, o => build(o.AddComponent<ParticleSystem>())).GetComponent<ParticleSystem>()!;
        // Idle frames before Play would reveal a system that starts by itself on waking.
        host.Frames(3, 1f / 60f);
        Assert.False(system.IsAlive(true));

        system.Play();
        host.Frames(2, 1f / 60f);
        // An effect may be spread over child systems, so their particles are added up. The range
        // catches an empty burst as well as an overcrowded one.
        var all = system.SceneObject.GetComponentsInChildren<ParticleSystem>();
        var alive = all.Sum(s => s.ParticleCount);
        Assert.InRange(alive, 6, 120);

        // Leaves early once the system and its children are dead, and gives up after 180 frames,
        // which are three seconds.
        for (var i = 0; i < 60 * 3 && system.IsAlive(true); i++) host.Frame(1f / 60f);
        Assert.False(system.IsAlive(true)); // gone within three seconds
    }

    [Fact]
    public void Block_destruction_bits_take_the_block_colour()
    {
        Log.ConsoleEnabled = false;
        var host = EngineHost.Create(new EngineOptions { RethrowExceptions = true });
        var red = new Color(0.9f, 0.1f, 0.1f);
        // Built white and tinted afterwards, so the red found below can only come from
        // TintBlockDestruction.
        var system = TemplateRegistry.Build("cell", o => ParticleEffects.BlockDestruction(o.AddComponent<ParticleSystem>(), Color.White)).GetComponent<ParticleSystem>()!;
        ParticleEffects.TintBlockDestruction(system, red);
        system.Play();
        host.Frames(2, 1f / 60f);
        foreach (var p in system.Particles.ToArray())
        {
            // The bounds are loose around 0.9, 0.1, 0.1 to leave room for varied shades, yet
            // untinted white would fail on green and blue.
            Assert.True(p.StartColor.R > 0.7f && p.StartColor.G < 0.4f && p.StartColor.B < 0.4f, $"{p.StartColor} is not the block's red");
        }
    }

    [Fact]
    public void The_magnet_field_streams_until_stopped()
    {
        Log.ConsoleEnabled = false;
        var host = EngineHost.Create(new EngineOptions { RethrowExceptions = true });
        var system = TemplateRegistry.Build("magnet", o => ParticleEffects.MagnetField(o.AddComponent<ParticleSystem>())).GetComponent<ParticleSystem>()!;
        system.Play();
        host.Frames(120, 1f / 60f);
        Assert.True(system.ParticleCount > 5);
        system.Stop();
        // Particles already in the air get one second to die after the stop.
        host.Frames(60, 1f / 60f);
        Assert.False(system.IsAlive());
    }
}
