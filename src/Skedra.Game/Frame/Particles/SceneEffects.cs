using Skedra.Engine;

namespace Skedra.Game.Frame.Particles;

/// <summary>A scene's one-shot effects: its particle service with the scene's catalogue and its floating-text registry.</summary>
public static class SceneEffects
{
    public const string OBJECT_NAME = "Particles";

    /// <summary>Builds and initialises both controllers in the active scene.</summary>
    public static ParticlesController Build(Particle[] catalogue, FloatingTextCase[]? floatingTexts = null)
    {
        var templates = EngineHost.Current.Templates;
        if (!templates.Contains(ParticleEffects.BLOCK_DESTRUCTION))
        {
            ParticleEffects.RegisterTemplates(templates);
        }

        var obj = new SceneObject(OBJECT_NAME);
        var particles = obj.AddComponent<ParticlesController>();
        particles.Particles = catalogue;
        particles.Init();
        // The game spawns no floating text yet; the registry stands ready for the effects that will.
        var texts = obj.AddComponent<FloatingTextController>();
        texts.FloatingTextCases = floatingTexts ?? [];
        texts.Init();
        return particles;
    }
}
