using System.Numerics;
using Raylib_cs;
using Skedra.Engine;
using Skedra.Engine.UI;
using EngineColor = Skedra.Engine.Color;

namespace Skedra.Desktop;

/// <summary>
/// Runs the engine in the window. Each frame: the picture's size goes to the engine's screen, the mouse and
/// keys to its input, then <see cref="EngineHost.Frame"/> runs; then the picture is drawn: background, the
/// cameras' meshes, the particles, and the interface from the canvases on top.
/// </summary>
internal sealed class RaylibBackend : IDisposable
{
    private readonly DesktopOptions options;
    private readonly RaylibInputSource input = new();
    private readonly GpuMeshCache meshes = new();
    private readonly TextureCache textures = new();
    private readonly RenderTargets targets = new();
    private readonly SceneRenderer scene;
    private readonly ParticleRenderer particles;
    private readonly MotionTracker motion = new();
    private readonly WorldLayers layers;
    private readonly InterfaceRenderer ui;
    private readonly FontLibrary fonts;
    private readonly UIDrawList drawList = new();
    private readonly RaylibAudioBackend audio;

    public RaylibBackend(DesktopOptions options)
    {
        this.options = options;
        scene = new SceneRenderer(meshes, textures) { Motion = motion };
        layers = new WorldLayers(motion) { Multisampled = !options.NoMsaa, Enabled = !options.FullRedraw };
        particles = new ParticleRenderer(textures);
        fonts = FontLibrary.Load();
        TextMeasurement.Init(fonts);
        ui = new InterfaceRenderer(fonts, textures, targets);
        audio = new RaylibAudioBackend();
        Audio.Init(audio);
        EngineHost.Current.InputSource = input;
        Raylib.SetExitKey(KeyboardKey.Null);
    }

    public ViewportLayout Layout { get; private set; }
    /// <summary>The window's own mouse and keys (a script or the bench may stand in for them).</summary>
    public IInputSource WindowInput => input;
    public int FramesDrawn { get; private set; }
    public SceneRenderer Scene => scene;
    public ParticleRenderer Particles => particles;
    public WorldLayers Layers => layers;

    /// <summary>The normal loop: until the window closes, or for the scripted number of frames.</summary>
    public int Run()
    {
        var scripted = options.Frames.HasValue;
        var script = LoadScript();
        if (options.ScriptPath != null && script == null) return 2;
        Raylib.SetTargetFPS(scripted || script != null ? 0 : 60);
        var host = EngineHost.Current;
        var ok = true;
        while (!Raylib.WindowShouldClose() && !host.QuitRequested)
        {
            var last = scripted ? FramesDrawn + 1 >= options.Frames!.Value : script is { Finished: true } || script is { QuitRequested: true };
            var shot = last ? options.ScreenshotPath : null;
            // A fixed step keeps scripted runs repeatable.
            Step(scripted || script != null ? 1f / 60f : Raylib.GetFrameTime(), shot, ref ok, script);
            if (last) break;
        }
        host.Quit();
        Log.Info($"Render: {layers.LayeredFrames} frames from the kept still picture ({layers.StillRedraws} times drawn afresh, {layers.PartialRedraws} times in part), {layers.WholeFrames} drawn whole.");
        if (script?.Failure != null) ok = false;
        return ok ? 0 : 1;
    }

    private ScriptRunner? LoadScript()
    {
        if (options.ScriptPath == null) return null;
        try
        {
            var runner = new ScriptRunner(InputScript.Load(options.ScriptPath));
            EngineHost.Current.InputSource = runner;
            return runner;
        }
        catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Skedra: {e.Message}");
            return null;
        }
    }

    /// <summary>One frame: engine update, then drawing; writes a screenshot when given a path.</summary>
    public void Step(float dt, string? screenshotPath, ref bool ok, ScriptRunner? script = null)
    {
        var host = EngineHost.Current;
        if (script?.PendingResize is { } size)
        {
            Raylib.SetWindowSize(size.Width, size.Height);
            script.PendingResize = null;
        }
        Layout = ViewportLayout.Fit(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        if (host.Screen.Width != Layout.Width || host.Screen.Height != Layout.Height) host.Screen.Resize(Layout.Width, Layout.Height);
        input.Layout = Layout;
        host.Screen.Dpi = 96f * Raylib.GetWindowScaleDPI().Y;
        host.Frame(dt);
        audio.Update();

        Raylib.BeginDrawing();
        DrawPicture();
        if (screenshotPath != null && !Screenshot.Write(screenshotPath)) ok = false;
        if (script != null)
        {
            foreach (var scripted in script.PendingScreenshots)
                if (!Screenshot.Write(scripted)) ok = false;
            script.PendingScreenshots.Clear();
        }
        Raylib.EndDrawing();
        meshes.EndFrame();
        FramesDrawn++;
    }

    private void DrawPicture()
    {
        var layout = Layout;
        var cam = Camera.Main;

        targets.FreeReleased();
        foreach (var c in new Each<Camera>(Camera.AllCameras))
            if (c.TargetTexture is { IsReleased: false } && c.IsActiveAndEnabled) DrawIntoTexture(c);

        Begin2D(layout);
        // The world clears the window itself: a picture copied whole from the kept one needs no clear.
        if (cam != null) layers.Draw(cam, layout, scene, particles, DrawBackground);
        else
        {
            Raylib.ClearBackground(WorldLayers.WindowColor);
            DrawBackground(layout.Width, layout.Height);
        }

        Begin2D(layout);
        ui.Draw(drawList.Build(), layout);
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, layout.FramebufferWidth, layout.FramebufferHeight);
    }

    private void DrawIntoTexture(Camera c)
    {
        var rt = targets.Get(c.TargetTexture!);
        Raylib.BeginTextureMode(rt);
        Raylib.ClearBackground(SceneRenderer.ToRaylib(c.BackgroundColor));
        scene.Draw(c, (0, 0, rt.Texture.Width, rt.Texture.Height), SceneRenderer.Part.Whole, rt.Id);
        Raylib.EndTextureMode();
    }

    /// <summary>2D drawing in picture pixels, origin top-left, inside the picture's viewport.</summary>
    public static void Begin2D(ViewportLayout layout)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(layout.X, layout.BottomY, layout.Width, layout.Height);
        Rlgl.SetMatrixProjection(GlConventions.ToRaylib(GlConventions.Ortho2D(layout.Width, layout.Height)));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
    }

    /// <summary>A calm vertical gradient from a lighter top to the main camera's colour at the bottom.</summary>
    public static void DrawBackground(int w, int h)
    {
        var bg = Camera.Main?.BackgroundColor ?? Skedra.Game.Board.BoardLook.Background;
        var top = EngineColor.Lerp(bg, EngineColor.White, 0.35f);
        var bottom = EngineColor.Lerp(bg, EngineColor.Black, 0.08f);
        Raylib.DrawRectangleGradientV(0, 0, w, h, SceneRenderer.ToRaylib(top), SceneRenderer.ToRaylib(bottom));
    }

    public void Dispose()
    {
        Audio.Reset();
        TextMeasurement.Reset();
        ui.Dispose();
        fonts.Dispose();
        layers.Dispose();
        particles.Dispose();
        scene.Dispose();
        targets.Dispose();
        textures.Dispose();
        meshes.Dispose();
        audio.Dispose();
        Raylib.CloseWindow();
    }
}
