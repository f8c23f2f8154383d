/*
 * Builds a scene once in Setup, warms it, and then times single host frames of 1/60 s. Spinner
 * gives each object cheap Update and FixedUpdate work, while one extra Spinner runs all the
 * routines.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using Skedra.Engine;

namespace Skedra.Benchmarks.Engine;

/// <summary>Headless frame cost: 2,000 active objects with an updating component, 200 running routines.</summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    private EngineHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        host = EngineHost.Create();
        var runner = new SceneObject("Routines").AddComponent<Spinner>();
        for (var i = 0; i < 2000; i++)
        {
            // Obj0, Obj10 and so on are roots; the nine after each go under whichever root
            // host.Roots() lists last.
            var parent = i % 10 == 0 ? null : host.Roots().Last().Transform;
            new SceneObject("Obj" + i, parent).AddComponent<Spinner>();
        }
        // Half resume every frame and half wait 0.05 s, about three frames at 1/60 s.
        for (var i = 0; i < 200; i++) runner.StartRoutine(i % 2 == 0 ? EveryFrame() : Timed());
        host.Frames(120); // warm: starts, list growth, first waits
    }

    private static IEnumerator EveryFrame()
    {
        while (true) yield return null;
    }

    private static readonly WaitForSeconds Tick = new(0.05f);

    private static IEnumerator Timed()
    {
        while (true) yield return Tick;
    }

    [Benchmark(Description = "Frame: 2000 objects, 200 routines")]
    public void Frame() => host.Frame(1f / 60f);

    private sealed class Spinner : Component
    {
        private float angle;
        protected override void Update() => angle += Time.DeltaTime;
        protected override void FixedUpdate() => angle -= 0.001f;
    }
}
