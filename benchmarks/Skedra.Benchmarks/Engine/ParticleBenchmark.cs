using System.Numerics;
using BenchmarkDotNet.Attributes;
using Skedra.Engine;

namespace Skedra.Benchmarks.Engine;

/// <summary>
/// Headless frame cost of 20 looping effects (rate, bursts, gravity, colour and size over lifetime, a child
/// system each) at their steady particle count; the allocated bytes per frame should read zero.
/// </summary>
[MemoryDiagnoser]
public class ParticleBenchmark
{
    private EngineHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        host = EngineHost.Create();
        for (var i = 0; i < 20; i++)
        {
            var root = new SceneObject("Fx" + i);
            root.Transform.Position = new Vector3(i, 0f, 0f);
            root.AddComponent(new ParticleSystem
            {
                RateOverTime = 100f, StartLifetime = new MinMaxFloat(0.5f, 1.5f), StartSpeed = new MinMaxFloat(1f, 3f),
                StartColor = new MinMaxColor(Color.Red, Color.Yellow), GravityModifier = 0.3f, Duration = 1f,
                Bursts = { new ParticleBurst(0f, 20, 30) },
                ColorOverLifetime = new Gradient(new GradientKey(0f, Color.White), new GradientKey(1f, Color.Clear)),
                SizeOverLifetime = AnimationCurve.EaseInOut(0f, 1f, 1f, 0f),
                SimulationSpace = i % 2 == 0 ? ParticleSimulationSpace.World : ParticleSimulationSpace.Local,
                Shape = { Type = (ParticleShapeType)(i % 5) },
            });
            new SceneObject("Sparks", root.Transform).AddComponent(new ParticleSystem { RateOverTime = 50f, StartLifetime = 0.4f });
        }
        host.Frames(300); // arrays reach their steady size
    }

    [Benchmark(Description = "Frame: 20 effects with children")]
    public bool Frame()
    {
        host.Frame(1f / 60f);
        return ParticleSystem.All[0].IsAlive();
    }
}
