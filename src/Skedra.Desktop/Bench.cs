using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Skedra.Engine;

namespace Skedra.Desktop;

/// <summary>
/// The window's frame rate in one run, at one window size, unthrottled, every case with the same warm-up and the
/// same number of timed frames: the bench camera over an empty picture, then over a full 10 x 12 board of rounded
/// blocks standing still (mostly shown from the frame cache), drawn afresh every frame (cache off), and with one
/// block dragged to and fro (what a drag costs: the cache misses, the block is drawn on its own, the shadow is
/// redrawn every frame). The empty picture is measured both with and without the cache, so each board case is
/// compared with an empty window drawn the same way. Prints the rates and their ratios.
/// </summary>
internal static class Bench
{
    private const int WarmUpFrames = 30;
    private static readonly List<double> Cpu = new();

    public static int Run(RaylibBackend backend, DesktopOptions options)
    {
        var frames = options.Frames ?? 600;
        Raylib_cs.Raylib.SetTargetFPS(0);
        var empty = Measure(backend, BenchScenes.Empty, frames, null);
        backend.FrameCache.Enabled = false;
        var emptyAfresh = Measure(backend, BenchScenes.Empty, frames, null);
        backend.FrameCache.Enabled = true;

        var hitsBefore = backend.FrameCache.Hits;
        var still = Measure(backend, BenchScenes.Board, frames, options.ScreenshotPath);
        var hits = backend.FrameCache.Hits - hitsBefore;

        backend.FrameCache.Enabled = false;
        var afresh = Measure(backend, BenchScenes.Board, frames, null);
        backend.FrameCache.Enabled = true;
        var renderers = backend.Scene.LastDrawCount;
        var calls = backend.Scene.LastDrawCalls;
        var triangles = backend.Scene.LastTriangles;

        var passesBefore = backend.Scene.ShadowPasses;
        var dragged = Measure(backend, BenchScenes.Board, frames, null, DragOneBlock);
        var passes = backend.Scene.ShadowPasses - passesBefore;

        var ci = CultureInfo.InvariantCulture;
        // Processor time (every renderer thread) per frame: steadier than the rate on a busy machine.
        string C(int i) => string.Create(ci, $"{Cpu[i]:F2} ms processor time a frame");
        Console.WriteLine(string.Create(ci, $"bench: window {backend.Layout.FramebufferWidth}x{backend.Layout.FramebufferHeight}, {frames} frames each after {WarmUpFrames} to warm up, multisampling {(options.NoMsaa ? "off" : "on")}"));
        Console.WriteLine(string.Create(ci, $"bench: empty window  {empty:F1} frames/s from the frame cache ({C(0)}), {emptyAfresh:F1} frames/s drawn afresh ({C(1)})"));
        Console.WriteLine(string.Create(ci, $"bench: 10x12 board   {still:F1} frames/s, standing still ({hits} of {frames + WarmUpFrames} frames shown from the frame cache; {C(2)})"));
        Console.WriteLine(string.Create(ci, $"bench: 10x12 board   {afresh:F1} frames/s, drawn afresh every frame ({renderers} renderers, {calls} draw calls, {triangles} triangles; {C(3)})"));
        Console.WriteLine(string.Create(ci, $"bench: 10x12 board   {dragged:F1} frames/s, one block dragged ({passes} shadow passes in {frames + WarmUpFrames} frames; {C(4)})"));
        Console.WriteLine(string.Create(ci, $"bench: ratio         {still / empty:F3} standing still, {afresh / emptyAfresh:F3} drawn afresh, {dragged / emptyAfresh:F3} dragged (goal at least 0.8)"));
        return 0;
    }

    // Slides the block in the middle of the board to and fro by half a cell, a new place every frame.
    private static void DragOneBlock(int frame)
    {
        var block = SceneObject.Find($"Block {BenchScenes.Width / 2},{BenchScenes.Height / 2}");
        if (block == null) return;
        var home = new Vector3(BenchScenes.Width / 2, 0f, BenchScenes.Height / 2);
        block.Transform.Position = home + new Vector3(0.5f * MathF.Sin(frame * 0.1f), 0f, 0f);
    }

    /// <summary>Processor time of the whole process (all renderer threads) per timed frame of the last case, in ms.</summary>
    private static double Measure(RaylibBackend backend, string scene, int frames, string? screenshot, Action<int>? perFrame = null)
    {
        EngineHost.Current.Scenes.LoadSceneImmediate(scene);
        var ok = true;
        var n = 0;
        for (var i = 0; i < WarmUpFrames; i++) // uploads, shader caches; a dragged block has left its batch
        {
            perFrame?.Invoke(n++);
            backend.Step(1f / 60f, null, ref ok);
        }
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
        {
            perFrame?.Invoke(n++);
            backend.Step(1f / 60f, null, ref ok);
        }
        sw.Stop();
        Cpu.Add((Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalMilliseconds / frames);
        if (screenshot != null) backend.Step(1f / 60f, screenshot, ref ok);
        return frames / sw.Elapsed.TotalSeconds;
    }
}
