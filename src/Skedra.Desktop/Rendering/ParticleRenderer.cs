/*
 * Draws particle systems through rlgl's immediate mode and reports the screen area they cover.
 * Draw and Bounds apply the same filter: living particles, an active system and a layer in the
 * camera's culling mask. Draw gathers the systems into a shared list, sorts it, then sends one run
 * of quads per system, each with its own texture and blend mode. Bounds needs no earlier Draw, as
 * it projects the particles itself.
 */
using System.Numerics;
using Raylib_cs;
using Skedra.Engine;
using EngineBlend = Skedra.Engine.BlendMode;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;

namespace Skedra.Desktop;

/// <summary>
/// Draws every living particle as a camera-facing quad after the opaque world: systems in sorting order, then
/// far to near; alpha blended (additive when the material says so), depth tested but not written. Without a
/// texture a particle is a soft round dot.
/// </summary>
internal sealed class ParticleRenderer : IDisposable
{
    private const int RlQuads = 0x0007;
    private readonly TextureCache textures;
    private readonly RlTexture dot;
    private readonly List<(ParticleSystem System, float Depth)> order = new();

    public ParticleRenderer(TextureCache textures)
    {
        this.textures = textures;
        // White, so the vertex colour alone tints it.
        var image = Raylib.GenImageGradientRadial(64, 64, 0.35f, new RlColor(255, 255, 255, 255), new RlColor(255, 255, 255, 0));
        dot = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(dot, TextureFilter.Bilinear);
    }

    /// <summary>
    /// Particles sent by the last Draw; fully transparent ones are not counted.
    /// </summary>
    public int LastParticleCount { get; private set; }

    /// <summary>The picture rectangle (pixels, origin bottom-left) of each system with living particles.</summary>
    public void Bounds(Camera camera, int width, int height, List<WorldLayers.RectInt> into)
    {
        var right = camera.Transform.Right;
        var up = camera.Transform.Up;
        foreach (var ps in new Each<ParticleSystem>(ParticleSystem.All))
        {
            if (ps.ParticleCount == 0 || !ps.IsActiveAndEnabled) continue;
            if ((camera.CullingMask & (1 << ps.SceneObject.Layer)) == 0) continue;
            var box = ScreenBox.Empty;
            var toWorld = ps.ParticleToWorld;
            foreach (ref readonly var p in ps.Particles)
            {
                var centre = Vector3.Transform(p.Position, toWorld);
                // A quad turned any way stays inside the circle through its corners.
                var reach = (right + up) * (p.Size * 0.75f);
                // The four points stand 0.75 of the size out along right and up. For size 2 that
                // is a square of half side 1.5, around a circle of radius about 1.41.
                box.Add(camera.WorldToScreenPoint(centre - reach));
                box.Add(camera.WorldToScreenPoint(centre + reach));
                box.Add(camera.WorldToScreenPoint(centre + (right - up) * (p.Size * 0.75f)));
                box.Add(camera.WorldToScreenPoint(centre - (right - up) * (p.Size * 0.75f)));
            }
            if (box.ToRect(width, height) is { } rect) into.Add(rect);
        }
    }

    public void Draw(Camera camera, (int X, int Y, int Width, int Height) viewport)
    {
        order.Clear();
        var view = GlConventions.View(camera);
        foreach (var ps in new Each<ParticleSystem>(ParticleSystem.All))
        {
            if (ps.ParticleCount == 0 || !ps.IsActiveAndEnabled) continue;
            if ((camera.CullingMask & (1 << ps.SceneObject.Layer)) == 0) continue;
            // One depth per system, taken at its transform: particles inside a system are not
            // sorted.
            order.Add((ps, Vector3.Transform(ps.Transform.Position, view).Z));
        }
        LastParticleCount = 0;
        if (order.Count == 0) return;
        order.Sort(static (a, b) =>
        {
            var o = a.System.SortingOrder.CompareTo(b.System.SortingOrder);
            // With equal sorting orders, depth 8 is drawn before depth 3.
            return o != 0 ? o : b.Depth.CompareTo(a.Depth);
        });

        // Flushes what is queued, which would otherwise be drawn with the matrices set below.
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(viewport.X, viewport.Y, viewport.Width, viewport.Height);
        Rlgl.SetMatrixProjection(GlConventions.ToRaylib(GlConventions.Projection(camera)));
        Rlgl.SetMatrixModelView(GlConventions.ToRaylib(view));
        Rlgl.EnableDepthTest();
        // Without depth writes a quad's soft rim cannot hide particles drawn after it.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        var right = camera.Transform.Right;
        var up = camera.Transform.Up;

        foreach (var (ps, _) in order)
        {
            var m = ps.Material;
            var tex = m?.Texture != null ? textures.Get(m.Texture) : dot;
            var tint = m?.Color ?? Engine.Color.White;
            Raylib.BeginBlendMode(m?.Blend == EngineBlend.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
            Rlgl.SetTexture(tex.Id);
            Rlgl.Begin(RlQuads);
            var toWorld = ps.ParticleToWorld;
            foreach (ref readonly var p in ps.Particles)
            {
                var c = SceneRenderer.ToRaylib(p.Color * tint);
                if (c.A == 0) continue;
                var centre = Vector3.Transform(p.Position, toWorld);
                var (s, co) = MathF.SinCos(p.Rotation * Mathx.Deg2Rad);
                var half = p.Size * 0.5f;
                // The camera's axes turned by the rotation: at 90 degrees r points along up and u
                // along minus right, a counter-clockwise turn on screen.
                var r = (right * co + up * s) * half;
                var u = (up * co - right * s) * half;
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Corner(centre - r - u, 0, 1);
                Corner(centre + r - u, 1, 1);
                Corner(centre + r + u, 1, 0);
                Corner(centre - r + u, 0, 0);
                LastParticleCount++;
            }
            Rlgl.End();
            // Flushes while this system's blend mode still holds.
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetTexture(0);
            Raylib.EndBlendMode();
        }

        // The viewport and matrices stay as set here, so 2D drawing afterwards must set its own,
        // as RaylibBackend.Begin2D does.
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
    }

    private static void Corner(Vector3 p, float u, float v)
    {
        // rlgl gives a vertex the current texture coordinate, so this must come first.
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>
    /// Only the dot is owned here; the texture cache is disposed by RaylibBackend.
    /// </summary>
    public void Dispose() => Raylib.UnloadTexture(dot);
}
