using System.Runtime.CompilerServices;
using Raylib_cs;
using Skedra.Engine;
using RlColor = Raylib_cs.Color;

namespace Skedra.Desktop;

/// <summary>
/// Draws the world in two layers. What stands still (background, floor, rails, gates, settled blocks and their
/// shadow) is drawn once into a kept colour + depth target, and again only where it changes. Each frame the kept
/// colour is copied to the window whole, its depth only under the moving things, and those (a dragged or leaving
/// block with a cheap blended shadow, particles) are drawn straight into the window against it: one pass over the
/// window, nothing to wait for between passes. While the still part itself keeps changing (the camera moving, a
/// board being built) the world is drawn whole every frame; so it is where the copy call is missing (a GL without
/// glBlitFramebuffer), the window is multisampled (the kept target is not) or the driver refuses the kept target.
/// </summary>
internal sealed unsafe class WorldLayers : IDisposable
{
    /// <summary>The view must hold this many frames before the still part is kept (a moving camera changes it every frame).</summary>
    private const int SteadyFrames = 2;
    private const int RlQuads = 0x0007;
    /// <summary>A change of the still part covering more of the picture than this redraws all of it.</summary>
    private const float WholeRedrawShare = 0.5f;
    /// <summary>The window's colour around the picture (bars) and under the world when it is drawn whole.</summary>
    public static readonly RlColor WindowColor = new(24, 22, 38, 255);

    private readonly delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> blit = GlCalls.BlitFramebuffer;
    private readonly MotionTracker motion;
    private readonly List<RectInt> current = new(), depthRects = new();
    private readonly StillEntries still = new();
    private readonly KeptTarget kept = new();
    private Shader depthRestore;
    private int originLoc;
    private readonly int[] origin = new int[2];
    private int keptSignature, lastView, steady;
    private bool keptValid, refused;

    public readonly record struct RectInt(int X0, int Y0, int X1, int Y1)
    {
        public int Area => Math.Max(0, X1 - X0) * Math.Max(0, Y1 - Y0);
        public bool Overlaps(RectInt o) => X0 < o.X1 && o.X0 < X1 && Y0 < o.Y1 && o.Y0 < Y1;
        public RectInt Union(RectInt o) => new(Math.Min(X0, o.X0), Math.Min(Y0, o.Y0), Math.Max(X1, o.X1), Math.Max(Y1, o.Y1));
    }

    public WorldLayers(MotionTracker motion)
    {
        this.motion = motion;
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
        if (!Enabled || blit == null || GlCalls.DepthFunc == null || Multisampled || signature == 0 || steady < SteadyFrames || !EnsureKept(layout.Width, layout.Height))
        {
            DrawWhole(cam, layout, scene, particles, drawBackground);
            return;
        }

        current.Clear();
        scene.MovingBounds(cam, layout.Width, layout.Height, current);
        particles.Bounds(cam, layout.Width, layout.Height, current);
        if (!keptValid || signature != keptSignature)
        {
            RedrawKept(cam, layout, scene, drawBackground);
            keptSignature = signature;
        }

        // The window takes the kept picture whole; the moving things are drawn straight over it, tested against the
        // kept depth, which only their own rectangles need. No clear: the copy covers the picture, and the window's
        // depth outside those rectangles is never looked at.
        Rlgl.DrawRenderBatchActive();
        if (!layout.FillsFramebuffer) Raylib.ClearBackground(WindowColor);
        depthRects.Clear();
        foreach (var r in current) Add(r);
        CopyColour(layout);
        RestoreDepth(layout);

        if (current.Count > 0)
        {
            var viewport = (layout.X, layout.BottomY, layout.Width, layout.Height);
            scene.Draw(cam, viewport, SceneRenderer.Part.Moving);
            particles.Draw(cam, viewport);
        }
        LayeredFrames++;
    }

    /// <summary>
    /// Draws the kept picture afresh where what stands still changed: only the changed renderers' old and new
    /// rectangles when they are small and the contact shadow kept its place, else all of it.
    /// </summary>
    private void RedrawKept(Camera cam, ViewportLayout layout, SceneRenderer scene, Action<int, int> drawBackground)
    {
        var whole = new RectInt(0, 0, layout.Width, layout.Height);
        Record(cam, layout, scene);
        RectInt? rect = whole;
        if (keptValid)
        {
            rect = still.Changed();
            if (rect is { } r && r.Area > WholeRedrawShare * whole.Area) rect = whole;
        }
        if (rect is not { } drawn)
        {
            still.Commit();
            return;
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
    }

    private void DrawKept(Camera cam, ViewportLayout layout, SceneRenderer scene, Action<int, int> drawBackground, RectInt? scissor)
    {
        Raylib.BeginTextureMode(kept.Target);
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

    private void Add(RectInt r)
    {
        for (var i = 0; i < depthRects.Count; i++)
        {
            if (!depthRects[i].Overlaps(r)) continue;
            r = r.Union(depthRects[i]);
            depthRects.RemoveAt(i);
            i = -1; // the grown rectangle may now meet ones already passed
        }
        depthRects.Add(r);
    }

    /// <summary>Copies the kept picture's colour to the window's picture.</summary>
    private void CopyColour(ViewportLayout layout)
    {
        Rlgl.BindFramebuffer(GlCalls.ReadFramebuffer, kept.Id);
        Rlgl.BindFramebuffer(GlCalls.DrawFramebuffer, 0);
        blit(0, 0, layout.Width, layout.Height, layout.X, layout.BottomY, layout.X + layout.Width, layout.BottomY + layout.Height, GlCalls.ColorBufferBit, GlCalls.Nearest);
        Rlgl.BindFramebuffer(GlCalls.ReadFramebuffer, 0);
    }

    /// <summary>
    /// Writes the kept depth into the window's under the moving things, as quads drawn in the window's own pass (a
    /// copy of depth between framebuffers would make a software renderer wait for the window).
    /// </summary>
    private void RestoreDepth(ViewportLayout layout)
    {
        if (depthRects.Count == 0) return;
        RaylibBackend.Begin2D(layout); // drawing the kept picture afresh left its own viewport behind
        Raylib.BeginShaderMode(depthRestore);
        origin[0] = layout.X;
        origin[1] = layout.BottomY;
        Raylib.SetShaderValue(depthRestore, originLoc, origin, ShaderUniformDataType.IVec2);
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        GlCalls.DepthFunc(GlCalls.Always);
        Rlgl.SetTexture(kept.DepthTexture);
        Rlgl.Begin(RlQuads);
        Rlgl.Color4ub(255, 255, 255, 255);
        foreach (var r in depthRects)
        {
            // Begin2D's pixels count from the top.
            float x0 = r.X0, x1 = r.X1, top = layout.Height - r.Y1, bottom = layout.Height - r.Y0;
            Rlgl.Vertex2f(x0, top);
            Rlgl.Vertex2f(x0, bottom);
            Rlgl.Vertex2f(x1, bottom);
            Rlgl.Vertex2f(x1, top);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        GlCalls.DepthFunc(GlCalls.LessOrEqual);
        Rlgl.DisableDepthTest();
        Rlgl.ColorMask(true, true, true, true);
        Raylib.EndShaderMode();
    }

    private void DrawWhole(Camera cam, ViewportLayout layout, SceneRenderer scene, ParticleRenderer particles, Action<int, int> drawBackground)
    {
        keptValid = false;
        still.Clear();
        Raylib.ClearBackground(WindowColor);
        drawBackground(layout.Width, layout.Height);
        var viewport = (layout.X, layout.BottomY, layout.Width, layout.Height);
        scene.Draw(cam, viewport, SceneRenderer.Part.Whole);
        particles.Draw(cam, viewport);
        WholeFrames++;
    }

    /// <summary>Makes the kept picture at the picture's size; false where it cannot be had (then the world is drawn whole).</summary>
    private bool EnsureKept(int w, int h)
    {
        if (refused) return false;
        if (kept.Fits(w, h)) return true;
        keptValid = false;
        if (depthRestore.Id == 0)
        {
            depthRestore = Raylib.LoadShaderFromMemory(null, Shaders.DepthRestoreFragment);
            originLoc = Raylib.GetShaderLocation(depthRestore, "origin");
        }
        refused = !Raylib.IsShaderValid(depthRestore) || !kept.Create(w, h);
        return !refused;
    }

    /// <summary>
    /// What the still picture depends on: the camera, lights, picture size, and every renderer that stands still
    /// (its presence, placement, mesh, material, tint). 0 means "draw whole" (cameras drawing into textures). With a
    /// motion tracker, the renderers are taken as its last <see cref="MotionTracker.Update"/> found them.
    /// </summary>
    public static int Signature(Camera cam, ViewportLayout layout, MotionTracker? motion)
    {
        foreach (var c in new Each<Camera>(Camera.AllCameras)) if (c.TargetTexture != null && c.IsActiveAndEnabled) return 0;
        var h = new HashCode();
        h.Add(ViewSignature(cam, layout));
        if (motion != null) h.Add(motion.StillHash);
        else
        {
            var still = new HashCode();
            foreach (var r in new Each<MeshRenderer>(MeshRenderer.All)) still.Add(StillSignature(r));
            h.Add(still.ToHashCode());
        }
        var s = h.ToHashCode();
        return s == 0 ? 1 : s;
    }

    /// <summary>What one renderer standing still looks like: presence, placement, mesh, material, tint, clip plane.</summary>
    public static int StillSignature(MeshRenderer r)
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

    public void Dispose()
    {
        kept.Dispose();
        if (depthRestore.Id != 0) Raylib.UnloadShader(depthRestore);
    }
}
