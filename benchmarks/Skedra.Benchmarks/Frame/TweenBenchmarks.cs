/*
 * Times the tween holder alone: Setup starts the tweens and fetches the holder for the Update
 * phase, and UpdatePass calls it directly, so no host frame is part of the figure.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Skedra.Engine;
using Skedra.Game.Frame.Tweening;

namespace Skedra.Benchmarks.Frame;

/// <summary>One pass of the per-frame phase with 1,000 running world-position tweens.</summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    private TweensHolder holder = null!;

    [Params(1000)]
    public int Tweens { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        EngineHost.Create();
        Tween.Init(Tweens + 10, 30, 0, false);
        for (var i = 0; i < Tweens; i++)
        {
            var obj = new SceneObject("block " + i);
            obj.Transform.Position = new Vector3(i, 0f, 0f);
            // Long enough never to finish while measured.
            obj.Transform.DOMove(new Vector3(i, 5f, 10f), 1e7f).SetEasing(Ease.Type.CubicOut);
        }
        holder = Tween.GetHolder(UpdateMethod.Update);
        holder.Update(0.016f, 0.016f); // warm: first pass
    }

    /// <summary>
    /// Each pass adds 0.016, so a duration of 1e7 lasts about 625 million passes and the tween
    /// count stays constant.
    /// </summary>
    [Benchmark]
    public void UpdatePass() => holder.Update(0.016f, 0.016f);

    /// <summary>
    /// The tween state is static, so it is dropped once measuring ends.
    /// </summary>
    [GlobalCleanup]
    public void Cleanup() => Tween.UnloadStatic();
}
