using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Skedra.Engine;
using Skedra.Game.Frame.Particles;

namespace Skedra.Desktop;

/// <summary>
/// The window's frame rate in one run, at one window size, unthrottled, every case with the same warm-up and the
/// same number of timed frames, on the game's own board (<see cref="BenchScenes"/>): the game's camera over an
/// empty picture, then the full board standing still (shown from the kept still picture), drawn whole every
/// frame, one block dragged to and fro by the pointer, one block dragged out through its gate (the exit timed
/// from the press until it has gone, again and again), and bursts of the exit's particles; and a bare loop sending
/// the board's last whole frame again (the peer: the same draw calls without the engine); then a board of the same
/// size mixing every mechanic, standing still, with a block dragged and with a block leaving. The empty picture is
/// measured layered and drawn whole, so each case is compared with an empty window drawn the same way. Prints the
/// rates, processor time and allocations per frame, and the ratios.
/// </summary>
internal static class Bench
{
    private const int WarmUpFrames = 30;
    private const int ExitFrames = 45;

    private readonly record struct Figures(double Rate, double CpuMs, double BytesPerFrame);

    public static int Run(RaylibBackend backend, DesktopOptions options)
    {
        var frames = options.Frames ?? 600;
        Raylib_cs.Raylib.SetTargetFPS(0);
        var layers = backend.Layers;
        Measure(backend, BenchScenes.Board, WarmUpFrames); // shaders, uploads and code paths warm before the first case
        var empty = Measure(backend, BenchScenes.Empty, frames);
        layers.Enabled = false;
        var emptyAfresh = Measure(backend, BenchScenes.Empty, frames);
        layers.Enabled = true;

        var layeredBefore = layers.LayeredFrames;
        var still = Measure(backend, BenchScenes.Board, frames, screenshot: options.ScreenshotPath);
        var hits = layers.LayeredFrames - layeredBefore;

        layers.Enabled = false;
        var afresh = Measure(backend, BenchScenes.Board, frames);
        var peer = MeasurePeer(backend, frames);
        layers.Enabled = true;
        var renderers = backend.Scene.LastDrawCount;
        var calls = backend.Scene.LastDrawCalls;
        var triangles = backend.Scene.LastTriangles;

        var passesBefore = backend.Scene.ShadowPasses;
        var keptBefore = (layers.StillRedraws, layers.PartialRedraws);
        var wholeBefore = layers.WholeFrames;
        var dragged = Measure(backend, BenchScenes.Board, frames, DragScript());
        var passes = backend.Scene.ShadowPasses - passesBefore;
        var draggedWhole = layers.WholeFrames - wholeBefore;

        var draggedRedraws = Redraws(layers, keptBefore);

        var left = 0;
        keptBefore = (layers.StillRedraws, layers.PartialRedraws);
        var leaving = MeasureExits(backend, BenchScenes.Board, frames, ref left);
        var leavingRedraws = Redraws(layers, keptBefore);
        var particles = Measure(backend, BenchScenes.Board, frames, perFrame: Burst);

        // The board of every mechanic: more renderers, labels, ropes and effects that animate on their own.
        keptBefore = (layers.StillRedraws, layers.PartialRedraws);
        var mechanicsStill = Measure(backend, BenchScenes.Mechanics, frames);
        var mechanicsRenderers = ActiveRenderers();
        var mechanicsMoving = backend.Scene.Motion?.MovingCount ?? 0;
        var mechanicsStillRedraws = Redraws(layers, keptBefore);
        keptBefore = (layers.StillRedraws, layers.PartialRedraws);
        var mechanicsDragged = Measure(backend, BenchScenes.Mechanics, frames, DragScript());
        var mechanicsDraggedRedraws = Redraws(layers, keptBefore);
        var mechanicsLeft = 0;
        keptBefore = (layers.StillRedraws, layers.PartialRedraws);
        var mechanicsLeaving = MeasureExits(backend, BenchScenes.Mechanics, frames, ref mechanicsLeft);
        var mechanicsLeavingRedraws = Redraws(layers, keptBefore);

        var ci = CultureInfo.InvariantCulture;
        string F(Figures f) => string.Create(ci, $"{f.Rate,7:F1} frames/s, {f.CpuMs:F2} ms processor time, {f.BytesPerFrame:F0} bytes allocated a frame");
        Console.WriteLine(string.Create(ci, $"bench: window {backend.Layout.FramebufferWidth}x{backend.Layout.FramebufferHeight}, {frames} frames each after {WarmUpFrames} to warm up, multisampling {(options.NoMsaa ? "off" : "on")}"));
        Console.WriteLine($"bench: empty window, layered       {F(empty)}");
        Console.WriteLine($"bench: empty window, drawn whole   {F(emptyAfresh)}");
        Console.WriteLine($"bench: board standing still        {F(still)} ({hits} of {frames + WarmUpFrames} frames from the kept still picture)");
        Console.WriteLine($"bench: board drawn whole           {F(afresh)} ({renderers} renderers, {calls} draw calls, {triangles} triangles)");
        Console.WriteLine($"bench: bare loop, same draw calls  {F(peer)} (the board's last whole frame sent again, no engine, no interface)");
        Console.WriteLine($"bench: one block dragged           {F(dragged)} ({passes} shadow passes and {draggedWhole} frames drawn whole in {frames + WarmUpFrames}; {draggedRedraws})");
        Console.WriteLine($"bench: one block leaving           {F(leaving)} ({left} exits; {leavingRedraws})");
        Console.WriteLine($"bench: bursts of particles         {F(particles)}");
        Console.WriteLine($"bench: mechanics board still       {F(mechanicsStill)} ({mechanicsRenderers} renderers, {mechanicsMoving} moving at the end; {mechanicsStillRedraws})");
        Console.WriteLine($"bench: mechanics, block dragged    {F(mechanicsDragged)} ({mechanicsDraggedRedraws})");
        Console.WriteLine($"bench: mechanics, block leaving    {F(mechanicsLeaving)} ({mechanicsLeft} exits; {mechanicsLeavingRedraws})");
        Console.WriteLine(string.Create(ci, $"bench: ratio to the empty window   {still.Rate / empty.Rate:F3} standing still, {afresh.Rate / emptyAfresh.Rate:F3} drawn whole ({afresh.Rate / peer.Rate:F3} of the bare loop), {dragged.Rate / empty.Rate:F3} dragged, {leaving.Rate / empty.Rate:F3} leaving, {particles.Rate / empty.Rate:F3} particles; mechanics {mechanicsStill.Rate / empty.Rate:F3} still, {mechanicsDragged.Rate / empty.Rate:F3} dragged, {mechanicsLeaving.Rate / empty.Rate:F3} leaving"));
        // On a machine shared with other work the rates swing; processor time a frame is the steadier measure.
        Console.WriteLine(string.Create(ci, $"bench: ratio by processor time  {empty.CpuMs / still.CpuMs:F3} standing still, {emptyAfresh.CpuMs / afresh.CpuMs:F3} drawn whole ({peer.CpuMs / afresh.CpuMs:F3} of the bare loop), {empty.CpuMs / dragged.CpuMs:F3} dragged, {empty.CpuMs / leaving.CpuMs:F3} leaving, {empty.CpuMs / particles.CpuMs:F3} particles; mechanics {empty.CpuMs / mechanicsStill.CpuMs:F3} still, {empty.CpuMs / mechanicsDragged.CpuMs:F3} dragged, {empty.CpuMs / mechanicsLeaving.CpuMs:F3} leaving"));
        return 0;
    }

    /// <summary>How often the kept still picture was drawn afresh since <paramref name="before"/>: whole, and only where it changed.</summary>
    private static string Redraws(WorldLayers layers, (int Whole, int Part) before) =>
        $"still picture drawn afresh {layers.StillRedraws - before.Whole} times whole, {layers.PartialRedraws - before.Part} in part";

    /// <summary>The pointer holds the free single and drags it to and fro along the bottom rows.</summary>
    private static ScriptRunner DragScript()
    {
        var d = BenchScenes.Dragged;
        var script = $"press-cell {d.X} {d.Y}\n";
        for (var i = 0; i < 40; i++) script += $"move-cell {d.X + 5} {d.Y + 0.4f} 20\nmove-cell {d.X} {d.Y} 20\n";
        return new ScriptRunner(InputScript.Parse(script.Replace(',', '.'), "bench drag"));
    }

    /// <summary>
    /// The peer: the board's last whole frame sent again by a bare loop (clear, background, the same meshes with the
    /// same shaders, uniforms and shadow), with no engine frame, no scene walk and no interface.
    /// </summary>
    private static Figures MeasurePeer(RaylibBackend backend, int frames)
    {
        var cam = Camera.Main!;
        var layout = backend.Layout;
        var viewport = (layout.X, layout.BottomY, layout.Width, layout.Height);
        void Frame()
        {
            Raylib_cs.Raylib.BeginDrawing();
            Raylib_cs.Raylib.ClearBackground(new Raylib_cs.Color(24, 22, 38, 255));
            RaylibBackend.Begin2D(layout);
            RaylibBackend.DrawBackground(layout.Width, layout.Height);
            backend.Scene.Replay(cam, viewport);
            Raylib_cs.Raylib.EndDrawing();
        }
        for (var i = 0; i < WarmUpFrames; i++) Frame();
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++) Frame();
        sw.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - allocated;
        return new Figures(frames / sw.Elapsed.TotalSeconds, (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalMilliseconds / frames, (double)bytes / frames);
    }

    /// <summary>A burst of the exit's sparks at a different cell every ten frames.</summary>
    private static void Burst(int frame)
    {
        if (frame % 10 != 0) return;
        var cell = new Vector3(1 + frame / 10 % 8, 0.5f, 1 + frame / 80 % 10);
        ParticlesController.PlayParticle(ParticleEffects.BLOCK_DESTRUCTION)?.SetPosition(cell);
    }

    /// <summary>Exits timed from the press until the block has gone; the board is built again, untimed, between them.</summary>
    private static Figures MeasureExits(RaylibBackend backend, string scene, int frames, ref int exits)
    {
        var ok = true;
        var sw = new Stopwatch();
        var cpu = TimeSpan.Zero;
        long bytes = 0;
        var timed = 0;
        var l = BenchScenes.Leaving;
        while (timed < frames)
        {
            EngineHost.Current.Scenes.LoadSceneImmediate(scene);
            EngineHost.Current.InputSource = new ScriptRunner(InputScript.Parse($"wait {WarmUpFrames}\npress-cell {l.X} {l.Y}\nmove-cell {l.X + 2} {l.Y} 6\nrelease\n", "bench exit"));
            for (var i = 0; i < WarmUpFrames; i++) backend.Step(1f / 60f, null, ref ok);
            var before = ActiveRenderers();
            var cpuStart = Process.GetCurrentProcess().TotalProcessorTime;
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            sw.Start();
            for (var i = 0; i < ExitFrames && timed < frames; i++, timed++) backend.Step(1f / 60f, null, ref ok);
            sw.Stop();
            bytes += GC.GetAllocatedBytesForCurrentThread() - allocated;
            cpu += Process.GetCurrentProcess().TotalProcessorTime - cpuStart;
            if (ActiveRenderers() < before) exits++;
        }
        EngineHost.Current.InputSource = backend.WindowInput;
        return new Figures(timed / sw.Elapsed.TotalSeconds, cpu.TotalMilliseconds / timed, (double)bytes / timed);
    }

    private static int ActiveRenderers()
    {
        var n = 0;
        foreach (var r in MeshRenderer.All) if (r.IsActiveAndEnabled) n++;
        return n;
    }

    private static Figures Measure(RaylibBackend backend, string scene, int frames, ScriptRunner? script = null, Action<int>? perFrame = null, string? screenshot = null)
    {
        EngineHost.Current.Scenes.LoadSceneImmediate(scene);
        EngineHost.Current.InputSource = (IInputSource?)script ?? backend.WindowInput;
        var ok = true;
        var n = 0;
        for (var i = 0; i < WarmUpFrames; i++) // uploads, shader caches; a dragged block has left its batch
        {
            perFrame?.Invoke(n++);
            backend.Step(1f / 60f, null, ref ok);
        }
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
        {
            perFrame?.Invoke(n++);
            backend.Step(1f / 60f, null, ref ok);
        }
        sw.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - allocated;
        var cpuMs = (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalMilliseconds / frames;
        if (screenshot != null) backend.Step(1f / 60f, screenshot, ref ok);
        EngineHost.Current.InputSource = backend.WindowInput;
        return new Figures(frames / sw.Elapsed.TotalSeconds, cpuMs, (double)bytes / frames);
    }
}
