using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Skedra.Engine;
using EngineColor = Skedra.Engine.Color;
using RlColor = Raylib_cs.Color;

namespace Skedra.Desktop;

/// <summary>
/// Draws the world in two layers. What stands still (background, floor, rails, gates, settled blocks and their
/// shadow) is drawn once into a kept colour + depth target, and again only when it changes. Each frame the
/// rectangles where moving things were and are are restored from it into a working target (colour and depth),
/// the moving things are drawn there against that depth (a dragged or leaving block with a cheap blended
/// shadow, particles), and the working picture is copied to the window once. While the still part itself keeps
/// changing (the camera moving, a board being built) the world is drawn straight to the window every frame.
/// Where the copy call is missing (a GL without glBlitFramebuffer) or the window is multisampled (the targets are
/// not), it is always drawn straight.
/// </summary>
internal sealed unsafe class WorldLayers : IDisposable
{
    private const uint GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9, GlColorBufferBit = 0x4000, GlDepthBufferBit = 0x100, GlNearest = 0x2600;
    /// <summary>The view must hold this many frames before the still part is kept (a moving camera changes it every frame).</summary>
    private const int SteadyFrames = 2;
    /// <summary>Moving rectangles covering more of the picture than this restore the whole of it.</summary>
    private const float WholeRestoreShare = 0.5f;

    private readonly delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> blit;
    private readonly MotionTracker motion;
    private readonly List<RectInt> previous = new(), current = new(), restore = new();
    private readonly StillEntries still = new();
    private RenderTexture2D kept, working;
    private int keptSignature, lastView, steady;
    private bool keptValid;

    public readonly record struct RectInt(int X0, int Y0, int X1, int Y1)
    {
        public int Area => Math.Max(0, X1 - X0) * Math.Max(0, Y1 - Y0);
        public bool Overlaps(RectInt o) => X0 < o.X1 && o.X0 < X1 && Y0 < o.Y1 && o.Y0 < Y1;
        public RectInt Union(RectInt o) => new(Math.Min(X0, o.X0), Math.Min(Y0, o.Y0), Math.Max(X1, o.X1), Math.Max(Y1, o.Y1));
    }

    public WorldLayers(MotionTracker motion)
    {
        this.motion = motion;
        blit = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)GlProc("glBlitFramebuffer");
        if (blit == null) Log.Info("World layers: glBlitFramebuffer not found; the world is drawn whole every frame.");
    }

    /// <summary>Off: the world is drawn whole, straight to the window, every frame (the comparison and the bench's full redraw).</summary>
    public bool Enabled { get; set; } = true;
    public bool Multisampled { get; set; }

    /// <summary>Frames drawn whole, times the still picture was drawn afresh, frames from the kept picture.</summary>
    public int WholeFrames { get; private set; }
    public int StillRedraws { get; private set; }
    /// <summary>Times the still picture was drawn afresh only where it changed.</summary>
    public int PartialRedraws { get; private set; }
    public int LayeredFrames { get; private set; }
    /// <summary>Pixels restored from the kept picture in the last layered frame.</summary>
    public int LastRestoredPixels { get; private set; }

    /// <summary>Draws the world of <paramref name="cam"/> into the picture's viewport of the window.</summary>
    public void Draw(Camera cam, ViewportLayout layout, SceneRenderer scene, ParticleRenderer particles, Action<int, int> drawBackground)
    {
        motion.Update();
        var signature = Signature(cam, layout, motion);
        // A change of the view (camera, lights, size) redraws everything: wait until it holds still. A change of
        // what stands still (a block starting to move, settling, leaving) redraws the kept picture where it changed.
        var view = ViewSignature(cam, layout);
        steady = view == lastView ? steady + 1 : 0;
        lastView = view;
        if (!Enabled || blit == null || Multisampled || signature == 0 || steady < SteadyFrames)
        {
            DrawWhole(cam, layout, scene, particles, drawBackground);
            return;
        }

        EnsureTargets(layout.Width, layout.Height);
        current.Clear();
        scene.MovingBounds(cam, layout.Width, layout.Height, current);
        particles.Bounds(cam, layout.Width, layout.Height, current);
        RectInt? changed = null;
        if (!keptValid || signature != keptSignature)
        {
            changed = RedrawKept(cam, layout, scene, drawBackground);
            keptSignature = signature;
        }
        Restore(layout, changed);

        if (current.Count > 0)
        {
            Raylib.BeginTextureMode(working);
            scene.Draw(cam, (0, 0, layout.Width, layout.Height), SceneRenderer.Part.Moving, working.Id);
            particles.Draw(cam, (0, 0, layout.Width, layout.Height));
            Raylib.EndTextureMode();
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(GlReadFramebuffer, working.Id);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, 0);
        blit(0, 0, layout.Width, layout.Height, layout.X, layout.BottomY, layout.X + layout.Width, layout.BottomY + layout.Height, GlColorBufferBit, GlNearest);
        Rlgl.BindFramebuffer(GlReadFramebuffer, 0);
        Swap();
        LayeredFrames++;
    }

    private void Swap()
    {
        // This frame's rectangles are the next frame's old ones.
        previous.Clear();
        previous.AddRange(current);
    }

    /// <summary>
    /// Draws the kept picture afresh where what stands still changed: only the changed renderers' old and new
    /// rectangles when they are small and the contact shadow kept its place, else all of it. Returns the
    /// rectangle drawn (null: nothing changed after all).
    /// </summary>
    private RectInt? RedrawKept(Camera cam, ViewportLayout layout, SceneRenderer scene, Action<int, int> drawBackground)
    {
        var whole = new RectInt(0, 0, layout.Width, layout.Height);
        Record(cam, layout, scene);
        RectInt? rect = whole;
        if (keptValid)
        {
            rect = still.Changed();
            if (rect is { } r && r.Area > WholeRestoreShare * whole.Area) rect = whole;
        }
        if (rect is not { } drawn)
        {
            still.Commit();
            return null;
        }

        var shadow = scene.Shadow;
        DrawKept(cam, layout, scene, drawBackground, drawn == whole ? null : drawn);
        if (scene.Shadow != shadow)
        {
            // The shadow moved as a whole (its region or ground): every shadowed pixel may differ.
            if (drawn != whole) DrawKept(cam, layout, scene, drawBackground, null);
            drawn = whole;
            Record(cam, layout, scene);
        }
        still.Commit();
        keptValid = true;
        if (drawn == whole) StillRedraws++;
        else PartialRedraws++;
        return drawn;
    }

    private void DrawKept(Camera cam, ViewportLayout layout, SceneRenderer scene, Action<int, int> drawBackground, RectInt? scissor)
    {
        Raylib.BeginTextureMode(kept);
        if (scissor is { } s)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(s.X0, s.Y0, s.X1 - s.X0, s.Y1 - s.Y0);
        }
        Raylib.ClearBackground(new RlColor(0, 0, 0, 255));
        drawBackground(layout.Width, layout.Height);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        scene.Draw(cam, (0, 0, layout.Width, layout.Height), SceneRenderer.Part.Still, kept.Id, scissor);
        Raylib.EndTextureMode();
    }

    /// <summary>Notes every renderer standing still now, with its signature and the rectangle it covers.</summary>
    private void Record(Camera cam, ViewportLayout layout, SceneRenderer scene)
    {
        still.Begin();
        foreach (var r in new Each<MeshRenderer>(MeshRenderer.All))
        {
            if (motion.IsMoving(r)) continue;
            still.Add(r, StillSignature(r), scene.StillBounds(cam, r, layout.Width, layout.Height));
        }
    }

    /// <summary>Restores where moving things were and are, and where the kept picture was just drawn afresh.</summary>
    private void Restore(ViewportLayout layout, RectInt? changed)
    {
        restore.Clear();
        if (changed is { } c) Add(c);
        foreach (var r in previous) Add(r);
        foreach (var r in current) Add(r);
        var total = 0;
        foreach (var r in restore) total += r.Area;
        if (total > WholeRestoreShare * layout.Width * layout.Height)
        {
            restore.Clear();
            restore.Add(new RectInt(0, 0, layout.Width, layout.Height));
            total = layout.Width * layout.Height;
        }
        foreach (var r in restore) Copy(kept.Id, working.Id, r, GlColorBufferBit | GlDepthBufferBit);
        LastRestoredPixels = total;
    }

    private void Add(RectInt r)
    {
        for (var i = 0; i < restore.Count; i++)
        {
            if (!restore[i].Overlaps(r)) continue;
            r = r.Union(restore[i]);
            restore.RemoveAt(i);
            i = -1; // the grown rectangle may now meet ones already passed
        }
        restore.Add(r);
    }

    private void Copy(uint from, uint to, RectInt r, uint mask)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(GlReadFramebuffer, from);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, to);
        blit(r.X0, r.Y0, r.X1, r.Y1, r.X0, r.Y0, r.X1, r.Y1, mask, GlNearest);
        Rlgl.BindFramebuffer(GlReadFramebuffer, 0);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, 0);
    }

    private void DrawWhole(Camera cam, ViewportLayout layout, SceneRenderer scene, ParticleRenderer particles, Action<int, int> drawBackground)
    {
        keptValid = false;
        still.Clear();
        previous.Clear();
        drawBackground(layout.Width, layout.Height);
        var viewport = (layout.X, layout.BottomY, layout.Width, layout.Height);
        scene.Draw(cam, viewport, SceneRenderer.Part.Whole);
        particles.Draw(cam, viewport);
        WholeFrames++;
    }

    private void EnsureTargets(int w, int h)
    {
        if (kept.Id != 0 && kept.Texture.Width == w && kept.Texture.Height == h) return;
        if (kept.Id != 0) { Raylib.UnloadRenderTexture(kept); Raylib.UnloadRenderTexture(working); }
        kept = Raylib.LoadRenderTexture(w, h);
        working = Raylib.LoadRenderTexture(w, h);
        keptValid = false;
    }

    /// <summary>
    /// What the still picture depends on: the camera, lights, picture size, and every renderer that stands still
    /// (its presence, placement, mesh, material, tint). 0 means "draw whole" (cameras drawing into textures).
    /// </summary>
    public static int Signature(Camera cam, ViewportLayout layout, MotionTracker? motion)
    {
        foreach (var c in new Each<Camera>(Camera.AllCameras)) if (c.TargetTexture != null && c.IsActiveAndEnabled) return 0;
        var h = new HashCode();
        h.Add(ViewSignature(cam, layout));
        foreach (var r in new Each<MeshRenderer>(MeshRenderer.All))
        {
            if (motion != null && motion.IsMoving(r)) continue;
            h.Add(StillSignature(r));
        }
        var s = h.ToHashCode();
        return s == 0 ? 1 : s;
    }

    /// <summary>What one renderer standing still looks like: presence, placement, mesh, material, tint, clip plane.</summary>
    private static int StillSignature(MeshRenderer r)
    {
        var h = new HashCode();
        h.Add(RuntimeHelpers.GetHashCode(r));
        h.Add(r.Transform.Version);
        h.Add(r.SceneObject.Layer);
        h.Add(r.IsActiveAndEnabled);
        h.Add(r.Tint);
        h.Add(r.CastShadows);
        h.Add(r.SortingOrder);
        if (r.Mesh is { } mesh) { h.Add(RuntimeHelpers.GetHashCode(mesh)); h.Add(mesh.Version); }
        if (r.Material is { } m)
        {
            h.Add(RuntimeHelpers.GetHashCode(m)); h.Add(m.Color); h.Add(m.Shader); h.Add(m.Blend); h.Add(m.Smoothness); h.Add(m.Emission);
            if (m.Texture is { } t) { h.Add(RuntimeHelpers.GetHashCode(t)); h.Add(t.Version); }
        }
        var p = r.Properties;
        h.Add(p.GetFloat("_ClippingEnabled"));
        h.Add(p.GetVector("_ClipPlanePosition"));
        h.Add(p.GetVector("_ClipPlaneNormal"));
        return h.ToHashCode();
    }

    /// <summary>What every pixel of the world depends on: picture size, camera and lights.</summary>
    private static int ViewSignature(Camera cam, ViewportLayout layout)
    {
        var h = new HashCode();
        h.Add(layout);
        h.Add(RuntimeHelpers.GetHashCode(cam));
        h.Add(cam.Transform.Version);
        h.Add(cam.FieldOfView); h.Add(cam.NearClip); h.Add(cam.FarClip); h.Add(cam.Orthographic); h.Add(cam.OrthographicSize);
        h.Add(cam.BackgroundColor); h.Add(cam.Aspect); h.Add(cam.CullingMask);
        foreach (var l in new Each<Light>(Light.All))
        {
            h.Add(RuntimeHelpers.GetHashCode(l)); h.Add(l.Transform.Version); h.Add(l.Type); h.Add(l.Color); h.Add(l.Intensity); h.Add(l.CastsShadows); h.Add(l.Enabled);
        }
        return h.ToHashCode();
    }

    private static IntPtr GlProc(string name)
    {
        try
        {
            if (OperatingSystem.IsLinux()) return glXGetProcAddress(name);
            if (OperatingSystem.IsWindows()) return wglGetProcAddress(name);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        return IntPtr.Zero;
    }

    [DllImport("libGL.so.1", EntryPoint = "glXGetProcAddressARB")]
    private static extern IntPtr glXGetProcAddress([MarshalAs(UnmanagedType.LPStr)] string name);

    [DllImport("opengl32.dll")]
    private static extern IntPtr wglGetProcAddress([MarshalAs(UnmanagedType.LPStr)] string name);

    public void Dispose()
    {
        if (kept.Id != 0) { Raylib.UnloadRenderTexture(kept); Raylib.UnloadRenderTexture(working); }
    }
}
