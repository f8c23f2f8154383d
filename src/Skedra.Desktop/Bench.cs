using System.Diagnostics;
using System.Globalization;
using Skedra.Engine;

namespace Skedra.Desktop;

/// <summary>
/// The window's frame rate in one run: the bench camera over an empty picture, then over a full 10 x 12 board of
/// rounded blocks (standing still, so mostly from the frame cache, and drawn afresh every frame), at the same
/// window size, unthrottled. Prints the rates and their ratios to the empty window.
/// </summary>
internal static class Bench
{
    public static int Run(RaylibBackend backend, DesktopOptions options)
    {
        var frames = options.Frames ?? 600;
        Raylib_cs.Raylib.SetTargetFPS(0);
        var empty = Measure(backend, BenchScenes.Empty, frames, null);
        var passesBefore = backend.Scene.ShadowPasses;
        var hitsBefore = backend.FrameCache.Hits;
        var board = Measure(backend, BenchScenes.Board, frames, options.ScreenshotPath);
        var passes = backend.Scene.ShadowPasses - passesBefore;
        var hits = backend.FrameCache.Hits - hitsBefore;
        // The worst case: the world drawn every frame, as while a block is dragged.
        backend.FrameCache.Enabled = false;
        var redrawn = Measure(backend, BenchScenes.Board, frames, null);
        backend.FrameCache.Enabled = true;
        var ci = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(ci, $"bench: window {backend.Layout.FramebufferWidth}x{backend.Layout.FramebufferHeight}, {frames} frames each"));
        Console.WriteLine(string.Create(ci, $"bench: empty window  {empty:F1} frames/s"));
        Console.WriteLine(string.Create(ci, $"bench: 10x12 board   {board:F1} frames/s, standing still ({hits} of {frames + 30} frames shown from the frame cache)"));
        Console.WriteLine(string.Create(ci, $"bench: 10x12 board   {redrawn:F1} frames/s, drawn afresh every frame ({backend.Scene.LastDrawCount} renderers in {backend.Scene.LastDrawCalls} draw calls)"));
        Console.WriteLine(string.Create(ci, $"bench: shadow passes {passes} over {frames + 31} board frames, multisampling {(options.NoMsaa ? "off" : "on")}"));
        Console.WriteLine(string.Create(ci, $"bench: ratio         {board / empty:F3} standing still, {redrawn / empty:F3} drawn afresh (goal at least 0.8)"));
        return 0;
    }

    private static double Measure(RaylibBackend backend, string scene, int frames, string? screenshot)
    {
        EngineHost.Current.Scenes.LoadSceneImmediate(scene);
        var ok = true;
        for (var i = 0; i < 30; i++) backend.Step(1f / 60f, null, ref ok); // warm up: uploads, shader caches
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++) backend.Step(1f / 60f, null, ref ok);
        sw.Stop();
        if (screenshot != null) backend.Step(1f / 60f, screenshot, ref ok);
        return frames / sw.Elapsed.TotalSeconds;
    }
}
